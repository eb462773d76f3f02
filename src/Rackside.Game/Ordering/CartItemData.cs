namespace Rackside.Game;

/// <summary>A cart line waiting for the cart to come on screen (designed outfits added elsewhere).</summary>
public partial class CartItemData
{
    public ClotheDataType ProductType;
    public int AmountToBuy;
    public float TotalPrice;
}
