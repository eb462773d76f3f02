/*
 * Pairs a furniture product's kind with its storage, which may be unset.
 */
namespace Rackside.Game;

public partial class FurnitureProduct
{
    public ClotheDataType ProductType;
    public Storage? product;
}
