namespace Rackside.Game;

/// <summary>What a gift box holds. The numbers are the order the content templates are kept in.</summary>
public enum GiftType
{
    ProductGift = 0,
    Speed2X = 1,
    Movement2X = 2,
    Restoker = 3,
    BlankGift = 4,
    FreeCash = 5,
    FreePowerUps = 6,
    Cashier = 7,
    VipCustomer = 8,
}
