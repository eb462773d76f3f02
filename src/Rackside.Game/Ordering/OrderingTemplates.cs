/*
 * Builds the ordering screens and world objects in code and makes them available under resource
 * paths. Register hands the builder methods to Resources, and other code then gets the objects by
 * path. Each builder creates a root, adds the behaviour components and stores the labels, buttons
 * and panels it makes in their fields, since those components do not search for them. Positions
 * are relative to the parent, so moving a panel moves its contents. The delivery system also loads
 * the truck by path, so the truck's path must be registered before that builder runs.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// Templates of the ordering screens: the laptop shop with the cart, a cart line, the delivery queue and its
/// widget, the top bar, the truck and the delivery system. Panels are laid out on the 1920 × 1080 reference.
/// </summary>
public static class OrderingTemplates
{
    public const string DeliveryCanvasPath = TemplatePaths.DeliveryCanvas;
    public const string LaptopPath = TemplatePaths.Laptop;

    /// <summary>
    /// Run this before anything loads one of these paths. Methods are passed, not finished objects.
    /// The truck's entry stands above the delivery system's, whose builder loads the truck; keep
    /// that order.
    /// </summary>
    public static void Register()
    {
        Resources.Register(ShopCanvas.TemplatePath, BuildShopCanvas);
        Resources.Register(StorePanelUI.CartItemTemplate, BuildCartItem);
        Resources.Register(DeliveryManager.TemplatePath, BuildDeliveryManager);
        Resources.Register(DeliveryCanvasPath, BuildDeliveryWidget);
        Resources.Register(TopBarCanvas.TemplatePath, BuildTopBar);
        Resources.Register(TruckDelivery.TemplatePath, TruckDelivery.BuildTemplate);
        Resources.Register(ItemSpawner.TemplatePath, BuildDeliverySystem);
        Resources.Register(LaptopPath, BuildLaptop);
        Resources.Register(PriceControllerUI.TemplatePath, PricingTemplates.BuildPriceEditor);
    }

    // ----- Shop screen -----

    private static GameObject BuildShopCanvas()
    {
        var root = UiKit.Canvas("ShopCanvas", 40);
        var shop = root.AddComponent<ShopCanvas>();

        var screen = UiKit.FillPanel(root.transform, "ShopPanel", Theme.Backdrop);
        shop.shopPanel = screen.gameObject;
        // The sheet is centred on the reference screen: (1920 - 1800) / 2 = 60 at the sides and
        // (1080 - 1000) / 2 = 40 above and below.
        var sheet = UiKit.Panel(screen.transform, "Sheet", 60, 40, 1800, 1000, Theme.Sheet, 28);
        UiKit.Label(sheet.transform, "ShopTitle", 40, 20, 360, 80, "Laptop Shop", Theme.TitleSize, TextAnchor.MiddleLeft, true);
        shop.closeBtn = UiKit.Button(sheet.transform, "CloseBtn", 1690, 20, 90, 80, "X", Theme.Danger, Theme.HeadSize);

        // Names go into object names such as "Tab_Order", captions are what the player reads.
        // Index i ties a name, caption, tab, mark and panel together, so a new main tab needs an
        // entry in both arrays and larger counts in the three arrays and the loop.
        string[] mainNames = { "Order", "Growth", "Currency" };
        string[] mainCaptions = { "Order Stock", "Store Growth", "Bank" };
        var mainTabs = new Button[3];
        var mainMarks = new GameObject[3];
        var mainPanels = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // Tabs step by 330 with a width of 310, leaving 20 between them: they start at 430,
            // 760 and 1090. The last ends at 1400, well before the close button at 1690.
            mainTabs[i] = UiKit.Button(sheet.transform, "Tab_" + mainNames[i], 430 + i * 330, 20, 310, 80, mainCaptions[i], Theme.CardLight, Theme.HeadSize);
            mainMarks[i] = UiKit.Panel(mainTabs[i].transform, "Mark", 20, 70, 270, 8, Theme.Gold, 4).gameObject;
            mainPanels[i] = UiKit.Rect(sheet.transform, "Panel_" + mainNames[i], 30, 120, 1740, 860).gameObject;
        }
        // The main tabs must stay first in this list: the presses at the end treat entry 0 as the
        // main group and the rest as inner groups. The inner groups follow in main tab order, so
        // group i + 1 belongs to main tab i.
        var groups = new List<ButtonsToggle> { Toggle(root, mainTabs, mainMarks, mainPanels) };

        // Order catalogue: products, furniture and tools on the left, the cart on the right.
        var order = mainPanels[0].transform;
        string[] orderCaptions = { "Products", "Furniture", "Tools", "Designs" };
        string[] orderPages = { "Store_Products", "Store_Furniture", "Store_Tools", "Store_Designs" };
        var subTabs = new Button[4];
        var subMarks = new GameObject[4];
        var subPages = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            // Four tabs at a step of 280 end at 3 * 280 + 260 = 1100, inside the 1160 wide page; a
            // fifth would run to 1380, over the cart.
            subTabs[i] = UiKit.Button(order, "SubTab_" + orderCaptions[i], i * 280, 0, 260, 68, orderCaptions[i], Theme.Card, Theme.BodySize);
            subMarks[i] = UiKit.Panel(subTabs[i].transform, "Mark", 20, 60, 220, 6, Theme.Gold, 3).gameObject;
            // A page starts 16 under the 68 high tabs and fills the panel: 84 + 776 = 860. Its
            // width of 1160 leaves a gap of 20 before the cart at 1180.
            subPages[i] = UiKit.Rect(order, orderPages[i], 0, 84, 1160, 776).gameObject;
        }
        groups.Add(Toggle(root, subTabs, subMarks, subPages));
        // Each builder is tied to its page by index, so reordering the captions and page names
        // means reordering these calls too.
        BuildProductList(subPages[0].transform);
        BuildFurnitureList(subPages[1].transform);
        BuildTools(subPages[2].transform);
        CustomizationTemplates.BuildDesignsPage(subPages[3].transform);
        // The cart hangs on the Order panel itself, not on one of the four pages, so it stays in
        // view while the player switches between products, furniture, tools and designs.
        BuildCart(order);

        // Store growth: licences, shop sections, services and the design licences.
        var growth = mainPanels[1].transform;
        string[] growthCaptions = { "Licenses", "Sections", "Services", "Design" };
        var gTabs = new Button[growthCaptions.Length];
        var gMarks = new GameObject[growthCaptions.Length];
        var gPages = new GameObject[growthCaptions.Length];
        for (int i = 0; i < growthCaptions.Length; i++)
        {
            gTabs[i] = UiKit.Button(growth, "SubTab_" + growthCaptions[i], i * 280, 0, 260, 68, growthCaptions[i], Theme.Card, Theme.BodySize);
            gMarks[i] = UiKit.Panel(gTabs[i].transform, "Mark", 20, 60, 220, 6, Theme.Gold, 3).gameObject;
            // With no cart beside them, the growth pages take the panel's full width of 1740.
            gPages[i] = UiKit.Rect(growth, "Growth_" + growthCaptions[i], 0, 84, 1740, 776).gameObject;
        }
        groups.Add(Toggle(root, gTabs, gMarks, gPages));
        GrowthTemplates.BuildLicensePage(gPages[0].transform);
        GrowthTemplates.BuildSectionPage(gPages[1].transform);
        GrowthTemplates.BuildServicePage(gPages[2].transform);
        BagDesignTemplates.BuildDesignPage(gPages[3].transform);

        // Currency: the bank entries paid by rewarded adverts.
        var currency = mainPanels[2].transform;
        var bankTab = UiKit.Button(currency, "SubTab_Bank", 0, 0, 260, 68, "Free Money", Theme.Card, Theme.BodySize);
        var bankMark = UiKit.Panel(bankTab.transform, "Mark", 20, 60, 220, 6, Theme.Gold, 3).gameObject;
        var bankPage = UiKit.Rect(currency, "Bank", 0, 84, 1740, 776).gameObject;
        // A single tab still gets its own toggle group, so this panel is handled like the others
        // and can take more tabs by extending the three arrays.
        groups.Add(Toggle(root, new[] { bankTab }, new[] { bankMark }, new[] { bankPage }));
        BuildBank(bankPage.transform);

        shop.btnToggles = groups.ToArray();
        // Pointers the tutorial shows: products tab, first add-to-cart, furniture tab, buy, close.
        var handSpots = new Vector2[] { new(170, 150), new(1000, 330), new(450, 150), new(1420, 960), new(1700, 110) };
        // The index of a hand is its meaning, in the order listed above, so new spots belong at
        // the end. Spots are in sheet coordinates. Hand 3 points at Buy, which starts at 30 + 1180
        // + 230 = 1440 across and ends at 120 + 756 + 84 = 960 down; the hand sits at (1420, 960),
        // its arrow pointing up at the button. Moving a button means moving its hand here as well.
        shop.tutHands = new GameObject[handSpots.Length];
        for (int i = 0; i < handSpots.Length; i++)
        {
            var hand = UiKit.Panel(sheet.transform, "TutHand_" + i, handSpots[i].X, handSpots[i].Y, 70, 70, Theme.Gold, 35);
            // The hand may overlap the button it points at, so it must not catch the tap meant for
            // that button.
            hand.raycastTarget = false;
            UiKit.Label(hand.transform, "Arrow", 0, 0, 70, 70, "^", Theme.HeadSize, TextAnchor.MiddleCenter, true, Theme.Sheet);
            hand.gameObject.SetActive(false);
            shop.tutHands[i] = hand.gameObject;
        }
        // The inner groups are set to their first tab before the main group, so the shop starts on
        // Order Stock with Products chosen, and the other main tabs have a page ready when first
        // opened. The screen is switched off only afterwards, and only the panel: ShopCanvas sits
        // on the root, which is not switched off here.
        for (int i = 1; i < groups.Count; i++) groups[i].ButtonPress(0);
        groups[0].ButtonPress(0);
        screen.gameObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Adds one more ButtonsToggle to the shared root. Entry i of the three arrays belongs
    /// together, so they must have equal length. As several toggles sit on the same object, callers
    /// keep the returned reference to tell them apart.
    /// </summary>
    private static ButtonsToggle Toggle(GameObject root, Button[] buttons, GameObject[] marks, GameObject[] panels)
    {
        var t = root.AddComponent<ButtonsToggle>();
        t.buttons = buttons;
        t.highlighters = marks;
        t.panels = panels;
        return t;
    }

    private static void BuildProductList(Transform page)
    {
        var content = UiKit.ScrollList(page, "ProductList", 0, 0, 1160, 776, 12, out _);
        var panel = page.gameObject.AddComponent<ProductPanelUI>();
        // One blank card per product of each licence, so licences with 3 and 5 products give 8
        // cards, and a product listed by two licences takes two. The cards carry only an index
        // here; their product texts are empty, and ProductPanelUI receives them through its
        // products list.
        int total = Catalog.Default.Licenses.Sum(l => l.Products.Count);
        for (int i = 0; i < total; i++) panel.products.Add(BuildProductEntry(content, i));
    }

    private static ProductsUI BuildProductEntry(Transform parent, int index)
    {
        var card = UiKit.Panel(parent, "ProductEntry_" + index, 0, 0, 1130, 156, Theme.Card, 18);
        // The list's layout reads this height, not the panel's. The 156 is repeated in the card,
        // here and in the locked cover, so change all of them together.
        card.gameObject.AddComponent<LayoutElement>().preferredHeight = 156;
        var t = card.transform;
        var e = card.gameObject.AddComponent<ProductsUI>();
        var iconBg = UiKit.Panel(t, "IconBg", 14, 14, 128, 128, Color.white, 14);
        iconBg.raycastTarget = false;
        e.iconImg = UiKit.Icon(iconBg.transform, "Icon", 4, 4, 120);
        e.nameText = UiKit.Label(t, "Name", 160, 12, 470, 48, "", Theme.HeadSize, TextAnchor.MiddleLeft, true);
        e.brandImg = UiKit.Rect(t, "Brand", 160, 68, 112, 56).gameObject.AddComponent<Image>();
        e.brandImg.preserveAspect = true;
        e.brandImg.raycastTarget = false;
        e.genderImg = UiKit.Icon(t, "Gender", 284, 68, 56);
        UiKit.Label(t, "BoxCaption", 356, 64, 110, 32, "In box", Theme.SmallSize, TextAnchor.MiddleLeft, false, Theme.MutedOnDark);
        e.countInBoxText = UiKit.Label(t, "CountInBox", 356, 96, 110, 40, "", Theme.BodySize, TextAnchor.MiddleLeft, true);
        UiKit.Label(t, "UnitCaption", 476, 64, 150, 32, "Unit price", Theme.SmallSize, TextAnchor.MiddleLeft, false, Theme.MutedOnDark);
        e.unitPriceText = UiKit.Label(t, "UnitPrice", 476, 96, 150, 40, "", Theme.BodySize, TextAnchor.MiddleLeft, true);
        // The amount controls sit in a row with gaps of 6: minus ends at 710, the number spans 716
        // to 796 and plus starts at 802. The price and cart button column ends at 890 + 224 =
        // 1114, 16 short of the card's edge.
        e.minusBtn = UiKit.Button(t, "MinusBtn", 640, 43, 70, 70, "-", Theme.CardLight, Theme.TitleSize);
        e.amountText = UiKit.Label(t, "Amount", 716, 43, 80, 70, "1", Theme.HeadSize, TextAnchor.MiddleCenter, true);
        e.plusBtn = UiKit.Button(t, "PlusBtn", 802, 43, 70, 70, "+", Theme.CardLight, Theme.TitleSize);
        e.totalPriceText = UiKit.Label(t, "TotalPrice", 890, 10, 224, 52, "", Theme.HeadSize, TextAnchor.MiddleCenter, true, Theme.Gold);
        e.addToCartBtn = UiKit.Button(t, "AddToCartBtn", 890, 70, 224, 70, "Add to Cart", Theme.Confirm, Theme.BodySize);
        // Added after the other controls so that it lies over them, at the card's full size and 86
        // percent opaque: the product stays faintly visible behind the licence text. It starts
        // hidden.
        var locked = UiKit.Panel(t, "Locked", 0, 0, 1130, 156, new Color(0.05f, 0.06f, 0.08f, 0.86f), 18);
        e.Locked = locked.gameObject;
        e.LicenseText = UiKit.Label(locked.transform, "LicenseText", 0, 0, 1130, 156, "", Theme.HeadSize, TextAnchor.MiddleCenter, true, Theme.Gold);
        locked.gameObject.SetActive(false);
        return e;
    }

    private static void BuildFurnitureList(Transform page)
    {
        var content = UiKit.ScrollList(page, "FurnitureList", 0, 0, 1160, 776, 12, out _);
        // Unlike the product cards, these are filled in here, one per catalogue entry in catalogue
        // order, because name, kind and price are known at once.
        foreach (var f in Catalog.Default.Furniture)
        {
            var card = UiKit.Panel(content, "Furniture_" + f.Kind, 0, 0, 1130, 120, Theme.Card, 18);
            card.gameObject.AddComponent<LayoutElement>().preferredHeight = 120;
            var t = card.transform;
            var e = card.gameObject.AddComponent<FurnitureUI>();
            // The catalogue id is cast straight to the enum, so the two numberings must agree.
            // ItemSpawner makes the same cast to find the furniture's template; a mismatch would
            // sell one piece under another's name.
            e.productType = (ClotheDataType)f.Id;
            e.unitPrice = f.Price;
            UiKit.Label(t, "Name", 24, 10, 520, 52, f.Name, Theme.HeadSize, TextAnchor.MiddleLeft, true);
            // The printed price and the unitPrice used for the total come from the same f.Price,
            // so they cannot drift apart.
            UiKit.Label(t, "PiecePrice", 24, 64, 520, 40, UiKit.Money(f.Price) + " per piece", Theme.BodySize, TextAnchor.MiddleLeft, false, Theme.MutedOnDark);
            e.minusBtn = UiKit.Button(t, "MinusBtn", 640, 25, 70, 70, "-", Theme.CardLight, Theme.TitleSize);
            e.amountText = UiKit.Label(t, "Amount", 716, 25, 80, 70, "1", Theme.HeadSize, TextAnchor.MiddleCenter, true);
            e.plusBtn = UiKit.Button(t, "PlusBtn", 802, 25, 70, 70, "+", Theme.CardLight, Theme.TitleSize);
            e.totalPriceText = UiKit.Label(t, "TotalPrice", 890, 4, 224, 46, "", Theme.HeadSize, TextAnchor.MiddleCenter, true, Theme.Gold);
            e.addToCartBtn = UiKit.Button(t, "AddToCartBtn", 890, 52, 224, 62, "Add to Cart", Theme.Confirm, Theme.BodySize);
        }
    }

    private static void BuildTools(Transform page)
    {
        var card = UiKit.Panel(page, "Tool_Mop", 0, 0, 1130, 150, Theme.Card, 18);
        var t = card.transform;
        UiKit.Label(t, "Name", 24, 12, 600, 56, "Mop", Theme.HeadSize, TextAnchor.MiddleLeft, true);
        UiKit.Label(t, "Info", 24, 72, 760, 60, "Cleans dirt spots; wears out after a few cleanings", Theme.BodySize, TextAnchor.MiddleLeft, false, Theme.MutedOnDark);
        // ItemUI goes on the card, not on the button: it hides the button's object while a mop is
        // owned, and the name and price must stay visible. It also writes the price on enabling,
        // which is why the label below starts empty.
        var item = card.gameObject.AddComponent<ItemUI>();
        item.itemType = ItemType.Mop;
        item.purchaseAmmount = Catalog.Default.MopCost;
        item.priceText = UiKit.Label(t, "Price", 890, 10, 224, 60, "", Theme.HeadSize, TextAnchor.MiddleCenter, true, Theme.Gold);
        item.purchaseBtn = UiKit.Button(t, "BuyMopBtn", 890, 76, 224, 62, "Buy", Theme.Confirm, Theme.BodySize);
    }

    private static void BuildCart(Transform order)
    {
        var panel = UiKit.Panel(order, "CartPanel", 1180, 0, 560, 860, Theme.Card, 22);
        var t = panel.transform;
        var cart = panel.gameObject.AddComponent<StorePanelUI>();
        UiKit.Label(t, "CartTitle", 24, 12, 300, 60, "Cart", Theme.TitleSize, TextAnchor.MiddleLeft, true);
        // The rows put in here are made by BuildCartItem, 508 wide against 528 for the list, which
        // leaves 20 to spare. Widen both together.
        cart.cartItemsContainer = UiKit.ScrollList(t, "CartItems", 16, 84, 528, 520, 10, out _);
        UiKit.Label(t, "BoxesCaption", 24, 620, 200, 50, "Boxes", Theme.BodySize, TextAnchor.MiddleLeft, false, Theme.MutedOnDark);
        cart.totalCountText = UiKit.Label(t, "TotalCountText", 330, 620, 206, 50, "0", Theme.HeadSize, TextAnchor.MiddleRight, true);
        UiKit.Label(t, "TotalCaption", 24, 672, 200, 60, "Total", Theme.HeadSize, TextAnchor.MiddleLeft, true);
        // The texts start as an empty cart would read. Count, total and Buy button share the right
        // edge at 536, which leaves a margin of 24 in the 560 wide panel.
        cart.totalPriceText = UiKit.Label(t, "TotalPriceText", 230, 672, 306, 60, "$0.00", Theme.TitleSize, TextAnchor.MiddleRight, true, Theme.Gold);
        cart.ResetBtn = UiKit.Button(t, "ResetBtn", 24, 756, 190, 84, "Clear", Theme.Danger, Theme.HeadSize);
        cart.BuyBtn = UiKit.Button(t, "BuyBtn", 230, 756, 306, 84, "Buy", Theme.Confirm, Theme.HeadSize);
    }

    private static void BuildBank(Transform page)
    {
        // Each offer becomes a card in this order. At a step of 430 the fourth card ends at 1290 +
        // 400 = 1690 of the page's 1740, so a fifth would not fit in the row.
        var offers = new (RewardType kind, int amount)[] { (RewardType.Cash, 50), (RewardType.Cash, 100), (RewardType.Energy, 10), (RewardType.Energy, 25) };
        for (int i = 0; i < offers.Length; i++)
        {
            var (kind, amount) = offers[i];
            // Kind and amount form the object names, for example "Bank_Cash_50" and
            // "WatchAd_Cash_50", so two offers with the same kind and amount would get identical
            // names.
            var card = UiKit.Panel(page, "Bank_" + kind + "_" + amount, i * 430, 20, 400, 420, Theme.Card, 24);
            var t = card.transform;
            var entry = card.gameObject.AddComponent<BankUI>();
            entry.rewardType = kind;
            entry.reward = amount;
            UiKit.Label(t, "Kind", 0, 30, 400, 60, kind == RewardType.Cash ? "Cash" : "Energy", Theme.HeadSize, TextAnchor.MiddleCenter, true, Theme.MutedOnDark);
            entry.rewardText = UiKit.Label(t, "Reward", 0, 110, 400, 120, "", 64, TextAnchor.MiddleCenter, true, kind == RewardType.Cash ? Theme.Gold : Theme.Info);
            entry.watchAdBtn = UiKit.Button(t, "WatchAd_" + kind + "_" + amount, 50, 300, 300, 90, "Watch Ad", Theme.Confirm, Theme.HeadSize);
        }
    }

    private static GameObject BuildCartItem()
    {
        // Built without a parent because it is a template; the row gets its place when a copy is
        // put into the cart list.
        var row = UiKit.Panel(null, "CartItem", 0, 0, 508, 100, Theme.CardLight, 16);
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 100;
        var t = row.transform;
        var line = row.gameObject.AddComponent<CartItem>();
        line.nameText = UiKit.Label(t, "Name", 14, 6, 280, 44, "", Theme.SmallSize, TextAnchor.MiddleLeft, true);
        line.priceText = UiKit.Label(t, "Price", 14, 52, 270, 42, "", Theme.BodySize, TextAnchor.MiddleLeft, true, Theme.Gold);
        line.minusBtn = UiKit.Button(t, "MinusBtn", 296, 20, 62, 62, "-", Theme.Card, Theme.HeadSize);
        line.amountText = UiKit.Label(t, "Amount", 360, 20, 70, 62, "", Theme.HeadSize, TextAnchor.MiddleCenter, true);
        line.plusBtn = UiKit.Button(t, "PlusBtn", 432, 20, 62, 62, "+", Theme.Card, Theme.HeadSize);
        return row.gameObject;
    }

    // ----- Deliveries -----

    private static GameObject BuildDeliveryManager()
    {
        var root = UiKit.Canvas("DeliveryManager", 20);
        var dm = root.AddComponent<DeliveryManager>();
        // The container starts 30 below the 130 high top bar. It is as wide as a delivery widget,
        // and its height of 210 also holds the queue line, which ends at 166 + 34 = 200, below the
        // 170 high card.
        dm.uiContainer = UiKit.Rect(root.transform, "DeliveryContainer", 30, 160, 600, 210);
        // The saver gets the manager directly, so both work on the same deliveries without a
        // search.
        root.AddComponent<DeliverySavingSystem>().deliveryManager = dm;
        // Lives with the shop floor only: the title screen has no world to save.
        root.AddComponent<WorldSaveMoments>();
        return root;
    }

    private static GameObject BuildDeliveryWidget()
    {
        // The product line gets the width of a real product name; the two speed-up buttons sit on the right.
        var card = UiKit.Panel(null, "DeliveryCanvas", 0, 0, 600, 170, Theme.Sheet, 22);
        var t = card.transform;
        var d = card.gameObject.AddComponent<Delivery>();
        UiKit.Label(t, "Title", 20, 8, 340, 40, "Delivery", Theme.BodySize, TextAnchor.MiddleLeft, true, Theme.MutedOnDark);
        d.productText = UiKit.Label(t, "ProductText", 20, 46, 350, 34, "", Theme.SmallSize, TextAnchor.MiddleLeft, false, Color.white);
        d.timerText = UiKit.Label(t, "TimerText", 20, 80, 340, 80, "00:00", 60, TextAnchor.MiddleLeft, true);
        // The button's own caption is empty because two labels inside it do the work: the energy
        // figure from 10 to 70 and the word "Energy" below it from 70 to 120.
        d.speedUpEnergyBtn = UiKit.Button(t, "SpeedUpEnergyBtn", 380, 20, 100, 130, "", Theme.Info, Theme.BodySize);
        UiKit.Label(d.speedUpEnergyBtn.transform, "Caption", 0, 70, 100, 50, "Energy", Theme.SmallSize, TextAnchor.MiddleCenter, false);
        d.energyText = UiKit.Label(d.speedUpEnergyBtn.transform, "EnergyText", 0, 10, 100, 60, "", Theme.TitleSize, TextAnchor.MiddleCenter, true);
        d.speedUpAdBtn = UiKit.Button(t, "SpeedUpAdBtn", 490, 20, 95, 130, "AD", Theme.Confirm, Theme.HeadSize);
        // The rest of the order, waiting behind the one counting down.
        d.queueText = UiKit.Label(t, "QueueText", 20, 166, 565, 34, "", Theme.SmallSize, TextAnchor.MiddleLeft, false, Theme.MutedOnDark);
        // Hidden at first, so a single delivery shows no empty line under its card.
        d.queueText.gameObject.SetActive(false);
        return card.gameObject;
    }

    private static GameObject BuildDeliverySystem()
    {
        var root = new GameObject("DeliverySystem");
        var spawner = root.AddComponent<ItemSpawner>();
        // The licences live beside the product templates they list, on an object that is never switched off:
        // customers, the store room and gifts ask for them from the first frame.
        root.AddComponent<LicenseController>();
        // Each sort of spawned object has its own parent. ItemSpawner depends on the split: it
        // looks for a free fitting room only among the children of Storages, and moves an opened
        // product gift's box from the gift box over to Boxes.
        spawner.boxesParent = Child(root, "Boxes");
        spawner.storageParent = Child(root, "Storages");
        spawner.clotheDataParent = Child(root, "LooseClothes");
        spawner.gifBoxesParent = Child(root, "GiftContents");
        var truck = Resources.Load(TruckDelivery.TemplatePath);
        // Without a truck template the field stays null; ItemSpawner then still creates and fills
        // an ordered box but skips loading it.
        if (truck != null) spawner.truck = EngineObject.Instantiate(truck, root.transform).GetComponent<TruckDelivery>();
        return root;
    }

    /// <summary>
    /// Parenting with false keeps the new object's local position at zero, so the group sits
    /// exactly on the root. Saved furniture and loose clothes are restored by local position under
    /// these groups, so shifting a group would shift all that is restored into it.
    /// </summary>
    private static Transform Child(GameObject root, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        return go.transform;
    }

    private static GameObject BuildLaptop()
    {
        var root = new GameObject("Laptop");
        var dark = new Color(0.15f, 0.16f, 0.19f, 1f);
        // The base is centred at height 0.01 and is 0.02 thick, so its underside rests at zero.
        // Lid and display share a tilt of -12 degrees; the display is smaller and centred 0.01
        // nearer the front, so it stands out from the lid instead of being buried in it. Change
        // the tilt of both together.
        new ModelKit()
            .Box(new Vector3(0f, 0.01f, 0f), new Vector3(0.36f, 0.02f, 0.25f), dark)
            .Box(new Vector3(0f, 0.13f, 0.12f), new Vector3(0.36f, 0.24f, 0.015f), dark, new Vector3(-12f, 0f, 0f))
            .Box(new Vector3(0f, 0.13f, 0.11f), new Vector3(0.32f, 0.2f, 0.005f), new Color(0.3f, 0.6f, 0.95f, 1f), new Vector3(-12f, 0f, 0f))
            .BuildObject("Model", SharedMaterials.VertexColored, root.transform);
        // The aim ray and taps find the laptop through a box around its base and open screen.
        root.layer = LayerMask.NameToLayer("Interactable");
        var body = root.AddComponent<BoxCollider>();
        // Half the height of 0.26 on either side of 0.13 makes the box reach from the underside at
        // 0 up to 0.26, about the top of the lid.
        body.center = new Vector3(0f, 0.13f, 0.05f);
        body.size = new Vector3(0.38f, 0.26f, 0.28f);
        // The screen button is not set here, since it belongs to the gameplay screen;
        // LaptopItem.Start looks it up.
        var item = root.AddComponent<LaptopItem>();
        item.infoName = "Laptop";
        item.instruction = "Order stock and furniture";
        // The touch target reuses the collider's centre and size, so resizing the box changes
        // both. LaptopItem switches the returned object on only while the laptop is aimed at.
        item.touchInputObject = ItemTouchInput.Build(root, item, body.center, body.size);
        return root;
    }

    // ----- Top bar -----

    private static GameObject BuildTopBar()
    {
        var root = UiKit.Canvas("TopBarCanvas", 30);
        var top = root.AddComponent<TopBarCanvas>();
        root.AddComponent<UserReward>();
        var barBg = UiKit.Rect(root.transform, "Bar", 0, 0, 1920, 130);
        // The bar is anchored across the top, so its background follows the window's width instead
        // of staying at 1920. It takes no raycasts, so its empty stretches do not swallow input.
        barBg.SetAnchorsTopStretch(TopBarCanvas.BarHeight);
        var bar = barBg.gameObject.AddComponent<Image>();
        bar.color = new Color(0.06f, 0.07f, 0.1f, 0.78f);
        bar.raycastTarget = false;

        // Level, cash and energy sit in a block of their own, 1100 wide and separate from the
        // background; the day's texts begin where it ends. CurrencyBar only gets the controls
        // inside this block.
        var cb = UiKit.Rect(root.transform, "CurrencyBar", 0, 0, 1100, 130).gameObject.AddComponent<CurrencyBar>();
        var ct = cb.transform;
        var badge = UiKit.Panel(ct, "LevelBadge", 24, 15, 100, 100, Theme.Gold, 50);
        badge.raycastTarget = false;
        cb.storeLevelText = UiKit.Label(badge.transform, "StoreLevelText", 0, 0, 100, 100, "1", Theme.TitleSize, TextAnchor.MiddleCenter, true, Theme.Sheet);
        UiKit.Label(ct, "LevelCaption", 140, 18, 260, 40, "Store Level", Theme.SmallSize, TextAnchor.MiddleLeft, true, Theme.MutedOnDark);
        var track = UiKit.Panel(ct, "LevelBarBg", 140, 64, 260, 30, Theme.Card, 15);
        track.raycastTarget = false;
        var fill = UiKit.Panel(track.transform, "LevelFill", 0, 0, 260, 30, Theme.Confirm, 15);
        // A filled image shows progress by how much of it is drawn, from 0 to 1, so the bar keeps
        // its width of 260: a fill of 0.5 shows 130 of it.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        cb.storeLevelFill = fill;
        cb.cashButton = UiKit.Button(ct, "CashButton", 430, 20, 340, 90, "", Theme.Card, Theme.HeadSize);
        cb.cashText = UiKit.Label(cb.cashButton.transform, "CashText", 20, 0, 300, 90, "$0.00", Theme.TitleSize, TextAnchor.MiddleCenter, true, Theme.Gold);
        cb.energyButton = UiKit.Button(ct, "EnergyButton", 790, 20, 260, 90, "", Theme.Card, Theme.HeadSize);
        UiKit.Label(cb.energyButton.transform, "EnergyCaption", 16, 0, 110, 90, "Energy", Theme.SmallSize, TextAnchor.MiddleLeft, true, Theme.Info);
        cb.energyText = UiKit.Label(cb.energyButton.transform, "EnergyText", 120, 0, 124, 90, "0", Theme.TitleSize, TextAnchor.MiddleCenter, true);

        top.dayText = UiKit.Label(root.transform, "DayText", 1100, 10, 200, 50, "", Theme.BodySize, TextAnchor.MiddleCenter, true);
        top.dayTimerText = UiKit.Label(root.transform, "DayTimerText", 1100, 60, 140, 60, "", Theme.HeadSize, TextAnchor.MiddleRight, true);
        top.amPmText = UiKit.Label(root.transform, "AmPmText", 1246, 60, 60, 60, "", Theme.BodySize, TextAnchor.MiddleLeft, true);

        // The right-hand buttons hang from the window's right edge with a margin, so a narrow window never clips the last.
        var right = UiKit.Rect(root.transform, "TopBarButtons");
        // Four buttons of 120 and three gaps of 14 make 522, and the last button ends at 402 + 120
        // = 522. A fifth would need 5 * 120 + 4 * 14 = 656 here, or the row would pass the margin
        // of 24 at the right edge.
        right.At(1f, 1f, 4 * 120 + 3 * 14, 90, -24, -20);
        var rt = right.transform;
        top.cartButton = UiKit.Button(rt, "CartButton", 0, 0, 120, 90, "Shop", Theme.Confirm, Theme.BodySize);
        // This button and SpeedNormalBtn below share the same spot, so only one of them can be of
        // use at a time and they must be shown in turn. The advert badge is a child of this one
        // and so disappears along with it.
        top.speed2xBtn = UiKit.Button(rt, "Speed2xBtn", 134, 0, 120, 90, "x1.5", Theme.Info, Theme.HeadSize);
        var adIcon = UiKit.Panel(top.speed2xBtn.transform, "AdIcon", 78, -8, 50, 34, Theme.Gold, 10);
        adIcon.raycastTarget = false;
        UiKit.Label(adIcon.transform, "AdText", 0, 0, 50, 34, "AD", Theme.SmallSize - 4, TextAnchor.MiddleCenter, true, Theme.Sheet);
        // Kept as a separate reference so the badge can be hidden while the speed button stays.
        top.speed2xAdIcon = adIcon.gameObject;
        top.speedNormalBtn = UiKit.Button(rt, "SpeedNormalBtn", 134, 0, 120, 90, "x1", Theme.CardLight, Theme.HeadSize);
        top.leaderBoardButton = UiKit.Button(rt, "LeaderBoardButton", 268, 0, 120, 90, "Ranks", Theme.CardLight, Theme.BodySize);
        // It opens the settings panel, so that is what it says.
        top.settingButton = UiKit.Button(rt, "SettingButton", 402, 0, 120, 90, "Settings", Theme.CardLight, Theme.SmallSize);

        // Built before the reward panel, so a reward message lies over an open leaderboard.
        top.LeaderBoardObj = BuildLeaderBoard(root.transform);

        var rewardRoot = UiKit.Rect(root.transform, "RewardPanelRoot", 0, 0, 1920, 1080);
        rewardRoot.SetAnchorsStretch();
        // RewardPanel sits on the full-screen root, which stays on, while only the card inside is
        // switched off; on the hidden card it would be switched off too. The root has no image,
        // and the card takes no raycasts, so neither blocks input.
        var rp = rewardRoot.gameObject.AddComponent<RewardPanel>();
        var card = UiKit.Panel(rewardRoot, "RewardPanel", 660, 420, 600, 200, Theme.Confirm, 30);
        card.raycastTarget = false;
        UiKit.Label(card.transform, "RewardText", 0, 0, 600, 200, "Reward Received!", Theme.TitleSize, TextAnchor.MiddleCenter, true);
        card.gameObject.SetActive(false);
        rp.rewardPanel = card.gameObject;
        return root;
    }

    private static GameObject BuildLeaderBoard(Transform parent)
    {
        var screen = UiKit.Rect(parent, "LeaderBoard", 0, 0, 1920, 1080);
        screen.SetAnchorsStretch();
        var bg = screen.gameObject.AddComponent<Image>();
        bg.color = Theme.Backdrop;
        // The component sits on the same object that is switched off at the end, so it is enabled
        // exactly when the board is shown. The backdrop image covers the whole window behind the
        // card.
        var panel = screen.gameObject.AddComponent<LeaderBoardPanel>();
        var card = UiKit.Panel(screen, "LeaderBoardCard", 510, 90, 900, 900, Theme.Sheet, 28);
        UiKit.Label(card.transform, "LeaderBoardTitle", 40, 20, 600, 80, "Leaderboard", Theme.TitleSize, TextAnchor.MiddleLeft, true);
        panel.closeBtn = UiKit.Button(card.transform, "CloseLeaderBoardBtn", 790, 20, 90, 80, "X", Theme.Danger, Theme.HeadSize);
        // The array and the loop both take their size from LeaderBoardPanel.Rows, so each entry
        // gets a label. Rows step by 74 from 120: a tenth would end at 120 + 9 * 74 + 64 = 850, an
        // eleventh at 924, outside the 900 high card.
        panel.rowTexts = new Text[LeaderBoardPanel.Rows];
        for (int i = 0; i < LeaderBoardPanel.Rows; i++)
        {
            var row = UiKit.Panel(card.transform, "Row_" + i, 40, 120 + i * 74, 820, 64, i % 2 == 0 ? Theme.Card : Theme.CardLight, 14);
            row.raycastTarget = false;
            panel.rowTexts[i] = UiKit.Label(row.transform, "RowText", 20, 0, 780, 64, "", Theme.BodySize, TextAnchor.MiddleLeft);
        }
        screen.gameObject.SetActive(false);
        return screen.gameObject;
    }
}
