/*
 * Keeps a product list, empty at first, and two optional boxes.
 */
namespace Rackside.Game;

public partial class ItemData
{
    public ClothBox? PickableItemBox;
    public ClothBox? ShoeBox;
    public List<ClotheData> products = new();
}
