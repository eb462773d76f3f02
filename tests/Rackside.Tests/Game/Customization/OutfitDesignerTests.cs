/*
 * Plays the design room from the first brush stroke to a delivered box, and checks that designs on
 * disk come back as products. Tests either paint and save through Shop, OpenRoom, Drag and UI
 * clicks, or plant files with WriteDesign before the shop opens, because designs are loaded during
 * opening. A restart is played by disposing one world and starting another over the same data
 * folder, so the folder carries what survives. The world is reached through statics such as DB,
 * PlayerPrefs and EventsManager, and the shared collection keeps these tests from running beside
 * others in it.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Tests.Engine.Storage;
using Rackside.Game;

namespace Rackside.Tests.Game.Customization;

/// <summary>The design room as a player uses it, and saved designs coming back as products in a fresh shop.</summary>
[Collection(WorldCollection.Name)]
public sealed class OutfitDesignerTests
{
    private static TestWorld Shop(string data)
    {
        var world = TestWorld.Game(1, data, GameScenes.Gameplay);
        // Two steps run before a test touches the scene, so start-up work has had its first
        // frames.
        world.Step();
        world.Step();
        return world;
    }

    private static DesignHandler OpenRoom(TestWorld world)
    {
        // The manager is obtained through an event that the running scene answers, so Shop must
        // have been called first. The handler is looked up only after the room has been switched
        // on and stepped.
        var gm = EventsManager.DoFireGetGameplayManager()!;
        gm.ShirtCustomizationSetActive(true);
        world.Step();
        world.Step();
        return gm.shirtCustomization!.GetComponent<DesignHandler>()!;
    }

    /// <summary>Where a point of the turntable (metres from its middle, on the front) is on the window.</summary>
    private static Vector2 OnTee(DesignHandler room, float x, float y)
    {
        // The point sits 2 cm towards negative z from the turntable's middle and is projected
        // through the room's own camera. Presses therefore take the same route as a real pointer
        // and follow the camera if it is moved.
        var p = room.viewCamera!.WorldToScreenPoint(room.designObjectParent!.position + new Vector3(x, y, -0.02f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Opens the room, dabs the tee once and saves it: one design on sale.</summary>
    private static DesignHandler SaveOneDesign(TestWorld world)
    {
        var room = OpenRoom(world);
        // One point means a press and release on the same spot, which is enough for a single dab.
        Drag(world, OnTee(room, 0f, 0f));
        UiAutomation.Click("SaveDesignBtn");
        world.Step();
        world.Step();
        return room;
    }

    private static void Drag(TestWorld world, params Vector2[] points)
    {
        var ui = world.Runtime.Ui;
        // At least one point is required: the first is pressed, the rest are moved to and the last
        // is released. With a single point the loop does not run.
        ui.PointerDown(points[0]);
        for (int i = 1; i < points.Length; i++) ui.PointerMove(points[i]);
        ui.PointerUp(points[^1]);
    }

    private static int Changed(byte[] before, byte[] after)
    {
        int n = 0;
        for (int i = 0; i < before.Length; i += 4)
        {
            // A texel counts once if its red, green or blue differs. The fourth byte is ignored,
            // so a change of opacity alone counts as no change.
            if (before[i] != after[i] || before[i + 1] != after[i + 1] || before[i + 2] != after[i + 2]) n++;
        }
        return n;
    }

    /// <summary>
    /// Null means the kind is not on sale, which the tests use to prove that a design is absent.
    /// </summary>
    private static ClotheData? Product(ClotheDataType kind) => EventsManager.DOFireGetItemSpawner()!.GetProduct(kind);

    /// <summary>
    /// The cloth is found by its child path under the hanger mesh, so renaming either child breaks
    /// every print check in this class.
    /// </summary>
    private static Material? ClothMaterial(ClotheData product) =>
        product.hangerMesh!.transform.Find("Hanger/Cloth")!.GetComponent<MeshRenderer>()!.sharedMaterial;

    [Fact]
    public void Painting_saving_and_a_fresh_start_make_the_design_an_orderable_product_with_its_print()
    {
        using var dir = new TempFolder();
        // Declared outside both worlds so that the reopened shop can be compared with the exact
        // bytes painted in the first one.
        byte[] painted;
        using (var world = Shop(dir.Path))
        {
            var room = OpenRoom(world);
            Assert.True(UiAutomation.IsVisible("SaveDesignBtn"));
            Assert.Same(room.viewCamera, Camera.main);
            var paint = room.paintable!;
            // A copy is needed because painting may write into the same array, and a kept
            // reference would then compare the texture with itself.
            var before = (byte[])paint.texture!.pixels.Clone();

            // A stroke with the brush across the chest changes texels there, not all over the tee.
            Drag(world, OnTee(room, -0.1f, 0f), OnTee(room, -0.05f, 0f), OnTee(room, 0f, 0f), OnTee(room, 0.05f, 0f));
            int brushed = Changed(before, paint.texture.pixels);
            // The lower bound of 200 texels proves that the stroke landed; the upper bound, a
            // twentieth of the texture, proves that it stayed local.
            Assert.InRange(brushed, 200, paint.texture.width * paint.texture.height / 20);
            // A press beside the tee paints nothing.
            var afterStroke = (byte[])paint.texture.pixels.Clone();
            Drag(world, new Vector2(960, 40));
            Assert.Equal(0, Changed(afterStroke, paint.texture.pixels));

            // A star from the pictures tab.
            UiAutomation.Click("Tab_Images");
            world.Step();
            Drag(world, OnTee(room, 0f, 0.08f));
            // The comparison starts from the copy taken after the stroke, so the brushed texels do
            // not help to reach 500.
            Assert.True(Changed(afterStroke, paint.texture.pixels) > 500, "the stamp printed");
            painted = (byte[])paint.texture.pixels.Clone();

            UiAutomation.Click("SaveDesignBtn");
            world.Step();
            // One save leaves three files with the same number: the icon, the painted texture and
            // the material record that points to the texture.
            Assert.True(File.Exists(Path.Combine(dir.Path, "DesignIcons", "Shirt_00.png")));
            Assert.True(File.Exists(Path.Combine(dir.Path, "DesignedMaterials", "Shirt_00.png")));
            var json = File.ReadAllText(Path.Combine(dir.Path, "DesignedMaterials", "Shirt_00materials.json"));
            var list = Json.Deserialize<MaterialList>(json)!;
            var record = Assert.Single(list.materials);
            Assert.Equal("Standard", record.shaderName);
            Assert.Equal("Shirt_00", record.materialName);
            Assert.Equal(Path.Combine(dir.Path, "DesignedMaterials", "Shirt_00.png"), record.texturePath);
            // The raw text is pinned as well as the parsed record: a change of field names or
            // their order could still round-trip in this build and yet alter the saved format.
            Assert.StartsWith("{\"materials\":[{\"shaderName\":", json, StringComparison.Ordinal);
            // The counter moves on by one with each save, so it stands at 1 after Shirt_00 and at
            // 2 after Shirt_01.
            Assert.Equal(1, PlayerPrefs.GetInt("MaterialCounter"));
            var icon = Png.Load(Path.Combine(dir.Path, "DesignIcons", "Shirt_00.png"))!;
            Assert.Equal((61, 77), (icon.width, icon.height));

            // On sale at once, and the turntable has a fresh plain tee.
            var product = Product(ClotheDataType.CustomDesign_TShirt_1);
            Assert.NotNull(product);
            Assert.Equal("Your Design Tee #1", product!.Name);
            Assert.Equal(painted, ClothMaterial(product)!.mainTexture!.pixels);
            // The paintable is read from the room again instead of through the earlier variable,
            // since saving may put a new one there.
            Assert.Equal(0, Changed(before, room.paintable!.texture!.pixels));

            // A second design of the same garment takes the next numbers and the next kind.
            Drag(world, OnTee(room, 0f, -0.05f));
            UiAutomation.Click("SaveDesignBtn");
            world.Step();
            Assert.True(File.Exists(Path.Combine(dir.Path, "DesignIcons", "Shirt_01.png")));
            Assert.True(File.Exists(Path.Combine(dir.Path, "DesignedMaterials", "Shirt_01materials.json")));
            Assert.Equal(2, PlayerPrefs.GetInt("MaterialCounter"));
            Assert.NotNull(Product(ClotheDataType.CustomDesign_TShirt_2));
            Assert.Equal("Shirt", PlayerPrefs.GetString(DesignFiles.LastGarmentKey));
        }

        // The first world has been disposed, so this shop can know the designs only from what was
        // left in the folder.
        using (var world = Shop(dir.Path))
        {
            var product = Product(ClotheDataType.CustomDesign_TShirt_1);
            Assert.NotNull(product);
            Assert.Equal(painted, ClothMaterial(product!)!.mainTexture!.pixels);
            // The cloth on the hanger and the product's own renderer must hold the very same
            // material object, not two equal ones.
            Assert.Same(ClothMaterial(product), product.clotheRenderer!.sharedMaterial);
            Assert.NotNull(Product(ClotheDataType.CustomDesign_TShirt_2));
            Assert.Null(Product(ClotheDataType.CustomDesign_TShirt_3));

            // Ordered on the laptop's designs tab, paid for and delivered like any product.
            var shop = ShopCanvas.ins!;
            shop.ActivePanel(0, 3);
            world.Step();
            Assert.Equal("Your Design Tee #1", UiAutomation.ReadText("Design_0/Name"));
            Assert.Equal("$2.30", UiAutomation.ReadText("Design_0/TotalPrice"));
            UiAutomation.Click("Design_0/AddToCartBtn");
            var cart = StorePanelUI.instance!;
            var line = Assert.Single(cart.cartData);
            Assert.Equal(ClotheDataType.CustomDesign_TShirt_1, line.type);
            float cash = DB.Cash;
            UiAutomation.Click("BuyBtn");
            // The cash falls by the $2.30 shown on the tab and by nothing more.
            Assert.Equal(cash - 2.3f, DB.Cash, 3);
            var spawner = EventsManager.DOFireGetItemSpawner()!;
            // Counted before the delivery, so that this number is also the index of the first box
            // the delivery adds. DeliveryComplete is called directly, which saves waiting for the
            // delivery.
            int boxes = spawner.SpawnedBoxes.Count;
            DeliveryManager.instance!.deliveries[0].DeliveryComplete();
            world.Step();
            var box = spawner.SpawnedBoxes[boxes];
            Assert.Equal(ClotheDataType.CustomDesign_TShirt_1, box.productType);
            // Empty slots are dropped before counting, so the ten are real garments, and each must
            // carry the print.
            var items = box.spawner!.SpawnedItems.Where(i => i != null).ToList();
            Assert.Equal(10, items.Count);
            Assert.All(items, i => Assert.Equal(painted, ClothMaterial(i)!.mainTexture!.pixels));
        }
    }

    [Fact]
    public void Minus_stops_at_nothing_and_an_empty_order_only_warns()
    {
        using var dir = new TempFolder();
        using var world = Shop(dir.Path);
        var room = SaveOneDesign(world);
        Assert.True(UiAutomation.IsVisible("DesignChoice_0"));
        Assert.False(UiAutomation.IsVisible("DesignChoice_1"), "only saved designs are offered");
        var entry = UiAutomation.FindComponent<DesignOutfitSelectionBtn>("DesignChoice_0");
        int sent = 0;
        // Counting the cart events shows whether an order was sent at all, without needing a cart
        // panel.
        void Count(ClotheDataType t, int n, float p) => sent++;
        EventsManager.OnStoreToCart += Count;
        try
        {
            // The amount starts at 1: the first click brings it to 0 and the second must leave it
            // there, not at -1.
            UiAutomation.Click("DesignChoice_0/MinusBtn");
            UiAutomation.Click("DesignChoice_0/MinusBtn");
            Assert.Equal(0, entry.amountToBuy);
            Assert.Equal("0", UiAutomation.ReadText("DesignChoice_0/Amount"));
            UiAutomation.Click("DesignChoice_0/AddToCartBtn");
            Assert.Equal(0, sent);
            // The refused order still puts the amount back to 1, ready for the next try.
            Assert.Equal(1, entry.amountToBuy);
        }
        finally
        {
            // The event is static and outlives this world, so the handler must come off even when
            // an assertion fails.
            EventsManager.OnStoreToCart -= Count;
        }
    }

    [Fact]
    public void Designs_ordered_in_the_room_wait_for_the_cart_and_the_save_button_hides_while_one_is_picked()
    {
        using var dir = new TempFolder();
        using var world = Shop(dir.Path);
        var room = SaveOneDesign(world);
        UiAutomation.Click("DesignChoice_0");
        Assert.False(UiAutomation.IsVisible("SaveDesignBtn"));
        // Plus raises the starting amount from 1 to 2, which is where the later price of 2 × 2.30
        // = 4.60 comes from.
        UiAutomation.Click("DesignChoice_0/PlusBtn");
        UiAutomation.Click("DesignChoice_0/AddToCartBtn");
        Assert.Equal("Item Add to cart", UiAutomation.ReadText("Notice"));
        var cart = StorePanelUI.instance;
        // The cart panel may not exist before the laptop has been opened, so a missing panel
        // counts as an empty cart.
        Assert.True(cart == null || cart.cartData.Count == 0, "nothing in the cart while the laptop is closed");

        UiAutomation.Click("Tab_Paint");
        Assert.True(UiAutomation.IsVisible("SaveDesignBtn"));
        UiAutomation.Click("CloseDesignBtn");
        world.Step();
        Assert.False(room.gameObject.activeInHierarchy);
        Assert.True(ShopCanvas.ins!.IsOpen, "closing the room goes back to the laptop");
        world.Step();
        var line = Assert.Single(StorePanelUI.instance!.cartData);
        Assert.Equal(ClotheDataType.CustomDesign_TShirt_1, line.type);
        Assert.Equal(2, line.amount);
        Assert.Equal(4.6f, line.price, 3);
    }

    // ----- designs on disk, written before the shop opens -----

    private static void WriteDesign(string data, string name, bool corruptJson = false, bool corruptIcon = false, string? texturePath = null, Color? colour = null)
    {
        // Plants the texture, record and icon that a save in the room would leave. Call it before
        // Shop. Each optional argument spoils or alters one part only, so a test can tell which
        // part a fault affects.
        var icons = Path.Combine(data, "DesignIcons");
        var mats = Path.Combine(data, "DesignedMaterials");
        Directory.CreateDirectory(icons);
        Directory.CreateDirectory(mats);
        var tex = new Texture2D(64, 32) { name = name };
        tex.Fill(colour ?? Color.red);
        Assert.True(Png.Save(Path.Combine(mats, name + ".png"), tex));
        var list = new MaterialList();
        list.materials.Add(new MaterialData { shaderName = "Standard", texturePath = texturePath ?? Path.Combine(mats, name + ".png"), materialName = name });
        // The broken record stops in the middle of an object, so parsing fails instead of giving
        // an empty list.
        File.WriteAllText(Path.Combine(mats, name + "materials.json"), corruptJson ? "{\"materials\":[{\"shaderName\":" : Json.Serialize(list));
        if (corruptIcon) File.WriteAllBytes(Path.Combine(icons, name + ".png"), [0x89, 0x50, 1, 2, 3]);
        else Assert.True(Png.Save(Path.Combine(icons, name + ".png"), new Texture2D(61, 77)));
    }

    [Fact]
    public void With_no_designs_saved_the_shop_opens_quietly_with_none_on_sale()
    {
        using var dir = new TempFolder();
        // The capture must exist before the shop opens, because the messages are logged during
        // opening. They are expected at Info level: a missing folder is normal for a new player.
        using var log = new LogCapture("does not exist");
        using var world = Shop(dir.Path);
        Assert.True(log.Has(LogLevel.Info, "DesignedMaterials folder does not exist."));
        Assert.True(log.Has(LogLevel.Info, "DesignIcons folder does not exist at: " + Path.Combine(dir.Path, "DesignIcons")));
        Assert.Null(Product(ClotheDataType.CustomDesign_TShirt_1));
    }

    [Fact]
    public void A_bad_file_costs_only_its_own_design_its_picture_or_its_cloth()
    {
        using var dir = new TempFolder();
        WriteDesign(dir.Path, "Shirt_00", colour: Color.red);
        WriteDesign(dir.Path, "Shirt_01", corruptJson: true);
        WriteDesign(dir.Path, "Shirt_02", corruptIcon: true, colour: Color.blue);
        // This is a valid picture, so its refusal can only come from where it lies.
        File.WriteAllBytes(dir.File("stolen.png"), Png.Encode(new Texture2D(4, 4)));
        WriteDesign(dir.Path, "Shirt_03", texturePath: dir.File("stolen.png"));
        using var log = new LogCapture("Shirt_0");
        using var refused = new LogCapture("Texture refused");
        using var world = Shop(dir.Path);

        Assert.True(log.Has(LogLevel.Warning, "Failed to deserialize JSON data or no materials found."));
        Assert.True(log.Has(LogLevel.Warning, "Failed to load sprite from file: "));
        Assert.True(refused.Has(LogLevel.Warning, "outside the DesignedMaterials folder"));

        var loader = EngineObject.FindObjectOfType<LoadCustomDesignData>()!;
        Assert.Equal(4, loader.DesignCount);
        // All four designs are counted, but only two materials load: the second has no readable
        // record and the fourth has its texture refused.
        Assert.Equal(new[] { "Shirt_00", "Shirt_02" }, loader.savedMaterials.Select(m => m.name));
        // Kinds follow the place in the listing, not the materials that loaded. If the broken
        // second design were skipped, blue would move up to kind 2 and wear the wrong icon.
        var red = Product(ClotheDataType.CustomDesign_TShirt_1)!;
        var plain = Product(ClotheDataType.CustomDesign_TShirt_2)!;
        var blue = Product(ClotheDataType.CustomDesign_TShirt_3)!;
        var refusedOne = Product(ClotheDataType.CustomDesign_TShirt_4)!;
        Assert.Equal(Color.red, ClothMaterial(red)!.mainTexture!.GetPixel(0, 0));
        Assert.Null(ClothMaterial(plain)!.mainTexture);
        Assert.Equal("Shirt_01", plain.icon!.name);
        Assert.Equal(Color.blue, ClothMaterial(blue)!.mainTexture!.GetPixel(0, 0));
        Assert.Equal("DesignIcon_Plain", blue.icon!.name);
        Assert.Null(ClothMaterial(refusedOne)!.mainTexture);
    }

    [Fact]
    public void Designs_pair_up_in_listing_order_and_only_thirty_go_on_sale()
    {
        using var dir = new TempFolder();
        // Writes Shirt_00 to Shirt_30, one more than can be sold. Dividing by 40 gives each a
        // different red that stays below 1.
        for (int i = 0; i < 31; i++) WriteDesign(dir.Path, "Shirt_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), colour: new Color(i / 40f, 0.5f, 0.5f));
        using var log = new LogCapture("Custom data is null");
        using var world = Shop(dir.Path);
        Assert.True(log.Has(LogLevel.Warning, "Custom data is null: design 31"));
        for (int i = 0; i < 30; i++)
        {
            // The kinds for designs are consecutive from 115, so Shirt_00 is 115 and Shirt_29 is
            // 144.
            var product = Product((ClotheDataType)(115 + i));
            Assert.NotNull(product);
            Assert.Equal("Shirt_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), product!.icon!.name);
            Assert.Equal("Shirt_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), ClothMaterial(product)!.name);
            Assert.Equal("Your Design Tee #" + (i + 1), product.Name);
        }
        // The icon list is not cut to thirty. Only the product is missing for the last design,
        // whose kind would be 115 + 30 = 145.
        Assert.Equal(31, EventsManager.DoFireGetIconList()!.Count);
        Assert.Null(Product((ClotheDataType)145));
        Assert.Equal(30, EventsManager.DOFireGetItemSpawner()!.AllItemData.products.Count(p => (int)p.ClotheDataType >= 115));
    }

    [Fact]
    public void Designs_hung_on_a_rack_are_still_there_after_a_restart()
    {
        using var dir = new TempFolder();
        WriteDesign(dir.Path, "Shirt_00", colour: Color.green);
        var kind = ClotheDataType.CustomDesign_TShirt_1;
        using (var run = new Save.ShopRun(dir.Path))
        {
            var rack = run.Piece(ClotheDataType.HangerStandBig);
            run.Stock(rack.HangerContainers[0], kind, 3);
            // The save has to succeed before this world is disposed, since the next one rebuilds
            // the rack from it.
            Assert.True(WorldSave.SaveNow());
        }
        using (var again = new Save.ShopRun(dir.Path))
        {
            var unit = again.Piece(ClotheDataType.HangerStandBig).HangerContainers[0];
            Assert.Equal((kind, 3), (unit.clotheType, unit.GetTotalItemCount()));
            // The unit's count could be right with nothing hanging there, so the garments
            // themselves are counted too. The texture was filled with one colour, so a single
            // texel is enough to recognise the print.
            var hung = unit.GetComponentsInChildren<ClotheData>().Where(c => c.ClotheDataType == kind).ToList();
            Assert.Equal(3, hung.Count);
            Assert.All(hung, c => Assert.Equal(Color.green, ClothMaterial(c)!.mainTexture!.GetPixel(1, 1)));
        }
    }
}
