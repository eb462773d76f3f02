namespace Rackside.Game;

/// <summary>The product catalogue the spawner fills boxes from.</summary>
public partial class ItemData
{
    /// <summary>Box for clothes: an open crate.</summary>
    public ClothBox? PickableItemBox;

    /// <summary>Box for shoes: a box with a lid.</summary>
    public ClothBox? ShoeBox;

    /// <summary>One product template per product kind.</summary>
    public List<ClotheData> products = new();

    /// <summary>The box a product is delivered in, by its wear class.</summary>
    public ClothBox? BoxFor(ClotheData product) => product.wearType == ClotheWearType.Shoes ? ShoeBox : PickableItemBox;
}
