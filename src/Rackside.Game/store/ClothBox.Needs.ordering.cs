/*
 * Adds a cloth box's spawner, product type and box type as plain public fields, assigned without
 * any check.
 */
namespace Rackside.Game;

public partial class ClothBox
{
    public ClothSpawner? spawner;
    public ClotheDataType productType;
    public BoxType boxType;
}
