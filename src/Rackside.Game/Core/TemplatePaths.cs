namespace Rackside.Game;

/// <summary>
/// Where every template of the game lives: the templates register at these paths and the game spawns from them,
/// so a path is written once.
/// </summary>
public static class TemplatePaths
{
    /// <summary>A box of clothes from a delivery.</summary>
    public const string ClothBox = "Gameplay/Boxes/ClothBox";

    /// <summary>A box of shoes from a delivery.</summary>
    public const string ShoeBox = "Gameplay/Boxes/ShoeBox";

    /// <summary>A flat-packed piece of furniture.</summary>
    public const string FurnitureBox = "Gameplay/Boxes/FurnitureBox";

    /// <summary>One product per kind: the folder and the kind's name.</summary>
    public const string ProductsFolder = "Gameplay/Products/";

    /// <summary>One furniture piece per kind: the folder and the kind's name.</summary>
    public const string FurnitureFolder = "Gameplay/Furniture/";

    /// <summary>The shop building with its spots.</summary>
    public const string Environment = "Gameplay/Environment/Environment";

    /// <summary>The player.</summary>
    public const string Player = "Gameplay/Player/Player";

    /// <summary>The player's on-screen controls and context buttons.</summary>
    public const string ControlsCanvas = "Gameplay/Player/UI/ControlsCanvas";

    /// <summary>The laptop the player orders from.</summary>
    public const string Laptop = "Gameplay/Ordering/Laptop";

    /// <summary>The drop point and its item spawner.</summary>
    public const string DeliverySystem = "Gameplay/Delivery/DeliverySystem";

    /// <summary>The delivery truck.</summary>
    public const string Truck = "Gameplay/Delivery/Truck";

    /// <summary>The delivery queue.</summary>
    public const string DeliveryManager = "Gameplay/UI/Delivery/DeliveryManager";

    /// <summary>One delivery's countdown widget.</summary>
    public const string DeliveryCanvas = "Gameplay/UI/Delivery/DeliveryCanvas";

    /// <summary>The laptop's shop screen.</summary>
    public const string ShopCanvas = "Gameplay/UI/ShopCanvas";

    /// <summary>One row of the cart.</summary>
    public const string CartItem = "Gameplay/UI/Shop/Store/CartItem";

    /// <summary>The top bar: cash, energy, store level.</summary>
    public const string TopBarCanvas = "Gameplay/UI/TopBarCanvas";

    /// <summary>The general panel.</summary>
    public const string GenericCanvas = "Gameplay/UI/GenericCanvas";

    /// <summary>The settings panel.</summary>
    public const string SettingCanvas = "Gameplay/UI/SettingCanvas";

    /// <summary>The price editor.</summary>
    public const string PriceControllerCanvas = "Gameplay/UI/PriceControllerCanvas";

    /// <summary>The markers over objects.</summary>
    public const string HudManager = "Gameplay/Hud/HudManager";

    /// <summary>The marker panel.</summary>
    public const string HudCanvas = "Gameplay/Hud/UI/HudCanvas";

    /// <summary>The guided first day.</summary>
    public const string TutorialManager = "Gameplay/UI/Tutorial/TutorialManager";

    /// <summary>The outfit designer room.</summary>
    public const string Customization = "Gameplay/Customization/Customization";

    /// <summary>The shirt designer room.</summary>
    public const string ShirtCustomization = "Gameplay/Customization/ShirtCustomization";

    /// <summary>The saved designs' loader, which turns them into products.</summary>
    public const string DesignData = "Gameplay/Customization/DesignData";

    /// <summary>The top garment every design is sold as.</summary>
    public const string DesignTee = "Gameplay/Customization/DesignTee";

    /// <summary>The plain garments the design room paints ("Gameplay/Customization/Garments/" + name).</summary>
    public const string DesignGarmentsFolder = "Gameplay/Customization/Garments/";

    /// <summary>A saved design's entry in the laptop's designs list.</summary>
    public const string DesignOutfitEntry = "Gameplay/Customization/DesignOutfitEntry";

    /// <summary>The loading screen.</summary>
    public const string LoadingCanvas = "UI/Loading/LoadingCanvas";

    /// <summary>The scene loader that survives loads.</summary>
    public const string LoadingManager = "UI/Loading/Managers/LoadingManager";

    /// <summary>The till's register with its monitor.</summary>
    public const string Register = "Gameplay/Checkout/Register";

    /// <summary>A banknote of change on the counter.</summary>
    public const string Cash = "Gameplay/Change/Cash";

    /// <summary>A coin of change on the counter.</summary>
    public const string Coin = "Gameplay/Change/Coin";

    /// <summary>The open/closed sign by the door.</summary>
    public const string Sign = "Gameplay/Environment/OpClShopItem";

    /// <summary>A shopper.</summary>
    public const string Customer = "Gameplay/AI/Customer/Customer";

    /// <summary>The loot a thief carries off.</summary>
    public const string ThiefBag = "Gameplay/AI/Customer/ThiefBag";

    /// <summary>The bat the player chases a thief with.</summary>
    public const string PlayerBat = "Gameplay/Player/PlayerBat";

    /// <summary>The shop door.</summary>
    public const string Door = "Gameplay/Environment/Door";

    /// <summary>The checkout counter.</summary>
    public const string CheckoutCounter = "Gameplay/Checkout/CheckoutCounter";

    /// <summary>The wrapped gift box that turns up in the shop.</summary>
    public const string GiftBox = "Gameplay/Gifts/GiftBox";

    /// <summary>What a gift box shows inside it, one per gift kind: the folder and the kind's name.</summary>
    public const string GiftContentFolder = "Gameplay/Gifts/Content/";
}
