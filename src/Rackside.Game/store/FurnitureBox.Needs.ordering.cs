/*
 * Gives a furniture box its spawner, product type and box type as public fields without checks.
 */
namespace Rackside.Game;

public partial class FurnitureBox
{
    public ClothSpawner? spawner;
    public ClotheDataType productType;
    public BoxType boxType;
}
