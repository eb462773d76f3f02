namespace Rackside.Game;

/// <summary>
/// The steps of the guided first day, as stored in <see cref="DB.TutorialStep"/>. Each is named for what the
/// player does during it; the action that ends a step sets the next one.
/// </summary>
public static class TutorialSteps
{
    /// <summary>The welcome panel.</summary>
    public const int Welcome = 0;

    /// <summary>Turn the view with any look input.</summary>
    public const int LookAround = 1;

    /// <summary>Walk with any move input.</summary>
    public const int Walk = 2;

    /// <summary>Empty the first product box into the carried stack.</summary>
    public const int EmptyFirstBox = 3;

    /// <summary>Fill the first big rack with 10 products.</summary>
    public const int StockFirstRack = 4;

    /// <summary>Tap a price label on the rack.</summary>
    public const int TapPriceLabel = 5;

    /// <summary>Set the price with the slider, then open the shop at the sign.</summary>
    public const int SetPriceAndOpenShop = 6;

    /// <summary>Enter the checkout counter.</summary>
    public const int EnterCounter = 7;

    /// <summary>Serve the first customer at the counter.</summary>
    public const int ServeFirstCustomer = 8;

    /// <summary>The congratulation panel.</summary>
    public const int Congratulations = 9;

    /// <summary>Open the laptop.</summary>
    public const int OpenLaptop = 10;

    /// <summary>Add a product to the cart.</summary>
    public const int AddProductToCart = 11;

    /// <summary>Choose the furniture tab of the shop screen.</summary>
    public const int OpenFurnitureTab = 12;

    /// <summary>Add a piece of furniture to the cart.</summary>
    public const int AddFurnitureToCart = 13;

    /// <summary>Buy the cart.</summary>
    public const int BuyCart = 14;

    /// <summary>Wait for the delivery to arrive.</summary>
    public const int AwaitDelivery = 15;

    /// <summary>Take from the delivered box (or pick up the furniture box).</summary>
    public const int UnpackDelivery = 16;

    /// <summary>The guided day is over: every feature is open and no tutorial exists.</summary>
    public const int Finished = 17;
}
