/*
 * Plays the store room through PlayerHands, which walks, aims and clicks as a player would, and
 * checks the stock boxes, their buttons and the stored amounts. The usual path is to put products
 * on the stack with Carry, go to a box with WalkToBox, press a button, step the world, and compare
 * the stack, the box and DB. Tests about saved stock run two sessions on one temporary folder: the
 * first must call PlayerPrefs.Save before it ends, and the second starts from what was written.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;
using Rackside.Tests.Game.Playthrough;

namespace Rackside.Tests.Game.Store;

/// <summary>The store room played as a player: walking in, putting surplus into stock boxes and taking it out again.</summary>
[Collection(WorldCollection.Name)]
public sealed class StoreRoomTests
{
    // From the spawn by the door, past the counter's end to the store-room doorway and in.
    private static readonly Vector3[] ToStoreRoom =
    {
        new(-31f, 0f, -6.5f), new(-25f, 0f, -6.5f), new(-22.5f, 0f, -6.5f),
    };

    /// <summary>
    /// Single makes a test fail at once if the world has no store room or more than one.
    /// </summary>
    private static StoreRoomController Room() => EngineObject.FindObjectsOfType<StoreRoomController>().Single();

    /// <summary>
    /// Tests activeInHierarchy, so a box on a hidden shelf does not count as shown. The order of
    /// stockBoxes is kept, which lets tests compare kinds by position.
    /// </summary>
    private static List<StockBox> ShownBoxes(StoreRoomController room) => room.stockBoxes.Where(b => b.gameObject.activeInHierarchy).ToList();

    private static void BuyLicence(int id)
    {
        // As the licence entry's buy button does once the price is paid.
        DB.PurchaseLicense(id);
        // Fired after the purchase is stored, so that whoever answers the event finds the new
        // licence in DB.
        EventsManager.DOFireOnLicensePurchased();
    }

    /// <summary>New products of a kind put onto the player's stack by the stack pick, as if taken from a box.</summary>
    private static void Carry(PlayerHands p, ClotheDataType type, int count)
    {
        var template = EventsManager.DOFireGetItemSpawner()!.GetProduct(type)!;
        for (int i = 0; i < count; i++)
        {
            var copy = EngineObject.Instantiate(template, (Transform?)null);
            copy.transform.position = p.Player.transform.position + new Vector3(0f, 1f, 0.5f);
            // The result is asserted so that a refused pick fails here and not later as a puzzling
            // count. One step follows each pick before the next copy is made.
            Assert.True(copy.pickable!.AddToStack());
            p.Steps(1);
        }
        // Gives the last product time to settle on the stack. With a count of 0 this is all the
        // method does, apart from looking up the template.
        p.RunFor(0.6f);
    }

    private static void WalkToBox(PlayerHands p, StockBox box)
    {
        // The points are walked in order because they lead round the counter and through the
        // doorway; the shelf's own stand point comes last. The final assert proves that the aim
        // hits this box and not a neighbour, which the button clicks afterwards depend on.
        foreach (var point in ToStoreRoom) p.WalkTo(point);
        var shelf = box.GetComponentInParent<StockingShelf>()!;
        p.WalkTo(shelf.standPoint!.position);
        Assert.Same(box.stockItem, p.AimAt(AimPoint(box)));
    }

    /// <summary>
    /// Half the box height above its own position, so that the aim meets the body of the box and
    /// not its origin.
    /// </summary>
    private static Vector3 AimPoint(StockBox box) => box.transform.position + new Vector3(0f, StoreRoomTemplates.BoxSize.Y * 0.5f, 0f);

    /// <summary>
    /// The shelf count follows kinds / 12 + 1 in whole numbers: 4 and 11 give 1, 12 and 16 give 2,
    /// and 28 gives 3. Exactly 12 kinds already open the second shelf, which is the edge the third
    /// case pins down.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, 4, 1)]
    [InlineData(new[] { 0, 2 }, 11, 1)]
    [InlineData(new[] { 1, 2 }, 12, 2)]
    [InlineData(new[] { 0, 1, 2 }, 16, 2)]
    [InlineData(new[] { 0, 1, 2, 3, 4 }, 28, 3)]
    public void Each_licensed_kind_gets_a_box_and_every_twelve_kinds_another_shelf(int[] owned, int kinds, int shelves)
    {
        using var p = new PlayerHands(3);
        var room = Room();
        // Ownership set as wanted: the starting licence is dropped where the case leaves it out.
        if (!owned.Contains(0)) PlayerPrefs.DeleteKey(DB.LicenseKey(0));
        // Licences are stored directly and the event is fired once after the loop, so the room is
        // refreshed for the finished set and not for each licence in turn.
        foreach (int id in owned.Where(i => i != 0)) DB.PurchaseLicense(id);
        EventsManager.DOFireOnLicensePurchased();
        p.Steps(1);

        Assert.Equal(shelves, room.shelf.Count(s => s.gameObject.activeSelf));
        // The open shelves must be the first ones in the list, without a gap.
        Assert.All(room.shelf.Take(shelves), s => Assert.True(s.gameObject.activeSelf));
        // The order the boxes must follow: by licence number first, then by the order of products
        // within each licence.
        var expected = EventsManager.DOFireGetAllLicenseData()!
            .Where(l => owned.Contains(l.licenseID)).OrderBy(l => l.licenseID)
            .SelectMany(l => l.products).Select(c => c.ClotheDataType).ToList();
        // Checks the licence data against the case's own number, so a change in the data shows up
        // here before the boxes are blamed.
        Assert.Equal(kinds, expected.Count);
        var shown = ShownBoxes(room);
        Assert.Equal(expected, shown.Select(b => b.type).ToList());
        // Boxes are used from the front of stockBoxes with none skipped.
        Assert.Equal(room.stockBoxes.Take(kinds), shown);
        // Captioned with what the player reads: "Classic Oxford Shirt", never a template's name.
        Assert.All(shown, b => Assert.Equal(b.product!.Name, b.stockItem!.infoName));
        Assert.All(shown, b => Assert.DoesNotContain("_", b.stockItem!.infoName, StringComparison.Ordinal));
    }

    [Fact]
    public void A_fresh_game_has_the_starting_licence_boxes_labelled_and_empty()
    {
        using var p = new PlayerHands(4);
        var shown = ShownBoxes(Room());
        Assert.Equal(new[] { ClotheDataType.Adinos_MenShirt, ClotheDataType.Adinos_MenShorts, ClotheDataType.Adinos_WomenTShirt, ClotheDataType.Adinos_WomenDress }, shown.Select(b => b.type));
        foreach (var box in shown)
        {
            // Compares references, so the label must show the product's own sprites and not
            // lookalikes.
            Assert.Same(box.product!.brand, box.brandIcon!.sprite);
            Assert.Same(box.product.icon, box.productIcon!.sprite);
            Assert.Same(box.product.gender, box.genderIcon!.sprite);
            Assert.Equal("0", box.amountTxt!.text);
            Assert.True(box.IsEmpty);
        }
    }

    [Fact]
    public void Three_products_put_in_a_box_are_kept_and_the_box_is_refilled_after_a_restart()
    {
        // Both sessions below use this folder. The first writes its amounts there and the second
        // must rebuild the box from them.
        using var dir = new TempFolder();
        const ClotheDataType Shirt = ClotheDataType.Adinos_MenShirt;
        using (var p = new PlayerHands(5, dir.Path))
        {
            var box = Room().GetStockBox(Shirt)!;
            var glow = box.highlightObj!;
            Carry(p, Shirt, 4);
            // Carrying shirts lights up the shirt box alone.
            Assert.True(glow.activeSelf);
            Assert.All(ShownBoxes(Room()).Where(b => b != box), b => Assert.False(b.highlightObj!.activeSelf));
            WalkToBox(p, box);
            var stored = new List<(ClotheData, bool)>();
            void OnStore(ClotheData c, bool add) => stored.Add((c, add));
            // Collects each change reported to the store's product list with its add flag. It is
            // removed in the finally block, so a failed assert does not leave it subscribed.
            EventsManager.OnUpdateStoreClotheList += OnStore;
            try
            {
                // With shirts in hand and an empty box, only putting in makes sense. The take
                // button appears once something is inside, as checked after the loop.
                Assert.True(p.Driver.IsVisible("StockPlaceBtn"));
                Assert.False(p.Driver.IsVisible("StockTakeBtn"));
                Assert.False(p.Driver.IsVisible("PlaceBtn"));
                for (int i = 1; i <= 3; i++)
                {
                    p.Driver.Click("StockPlaceBtn");
                    p.Steps(1);
                    // Each click moves one shirt: the stored amount goes 1, 2, 3 while the stack
                    // goes 3, 2, 1. Starting with four shows that a click never empties the whole
                    // stack into the box.
                    Assert.Equal(i, DB.GetStockAmount(Shirt));
                    Assert.Equal(4 - i, p.Stack.GetCurrentStackCount());
                }
            }
            finally
            {
                EventsManager.OnUpdateStoreClotheList -= OnStore;
            }
            Assert.Equal(3, stored.Count(s => s.Item2));
            Assert.True(p.Driver.IsVisible("StockTakeBtn"));
            p.RunFor(0.4f);
            Assert.Equal(3, box.items!.GetCurrentStackCount());
            Assert.All(box.items.GetStackAsList(), c => Assert.Equal(Vector3.Zero, c.transform.localPosition));
            Assert.Equal("3", box.amountTxt!.text);
            // Reads the raw key to pin the saved format. The default of -1 tells a missing key
            // from a stored zero.
            Assert.Equal(3, PlayerPrefs.GetInt("Stock_amount" + Shirt, -1));
            Assert.True(PlayerPrefs.Save());
        }
        using (var p = new PlayerHands(6, dir.Path))
        {
            var box = Room().GetStockBox(Shirt)!;
            // The pile is complete as soon as the session starts, before any time has run.
            Assert.Equal(3, box.items!.GetCurrentStackCount());
            p.RunFor(0.4f);
            Assert.Equal(3, box.items.GetStackAsList().Count);
            Assert.All(box.items.GetStackAsList(), c => Assert.Equal(Shirt, c.ClotheDataType));
            Assert.Equal("3", box.amountTxt!.text);
            Assert.Equal(3, DB.GetStockAmount(Shirt));
            // Taken out again: the stored count follows the pile down.
            WalkToBox(p, box);
            p.Driver.Click("StockTakeBtn");
            p.Steps(1);
            // The shirt left over in the first session was not kept, so the stack holds only the
            // one just taken.
            Assert.Equal(1, p.Stack.GetCurrentStackCount());
            Assert.Equal(2, DB.GetStockAmount(Shirt));
            Assert.Equal("2", box.amountTxt.text);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void At_a_stock_box_the_aim_instruction_stays_clear_of_its_buttons(int w, int h)
    {
        using var p = new PlayerHands(9);
        const ClotheDataType Shirt = ClotheDataType.Adinos_MenShirt;
        var box = Room().GetStockBox(Shirt)!;
        Carry(p, Shirt, 1);
        try
        {
            // Set before the walk, so the layout is already at the tested size when the buttons
            // appear. The finally block restores it, since the screen is shared static state.
            Screen.SetResolution(w, h);
            WalkToBox(p, box);
            p.Steps(2);
            Rect RectOf(string name) => UiAutomation.Find(name)!.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(p.Driver.IsVisible("AimInstruction"), "no instruction at the stock box");
            Assert.Equal("Put in or take out this kind", UiAutomation.ReadText("AimInstructionText"));
            var line = RectOf("AimInstruction");
            // Overlap matters only for buttons on screen, so hidden ones are skipped here. The
            // next loop checks its buttons whether shown or not, because they may appear beside a
            // longer instruction.
            foreach (var button in new[] { "StockPlaceBtn", "InteractBtn" })
                if (p.Driver.IsVisible(button))
                    Assert.False(RectOf(button).Overlaps(line), $"{button} {RectOf(button)} lies on the aim instruction {line}");
            // However long an instruction grows, the context buttons' top row starts below its line.
            foreach (var button in new[] { "InteractBtn", "PlaceBtn", "OpenCloseBtn", "StockPlaceBtn" })
                Assert.True(RectOf(button).min.Y >= line.max.Y, $"{button} {RectOf(button)} reaches up to the aim instruction's row {line}");
            var text = RectOf("AimInstructionText");
            // The plate must be at least as wide as the words need, yet narrower than the text's
            // own rectangle. Together these show that it is sized to the instruction.
            Assert.True(line.width >= UiAutomation.Find("AimInstructionText")!.GetComponent<Text>()!.preferredWidth, "the plate is narrower than its words");
            Assert.True(line.width < text.width, "the plate did not hug a short instruction");
        }
        finally
        {
            Screen.Reset();
        }
    }

    [Fact]
    public void At_a_stock_box_the_place_and_take_keys_put_in_and_take_out_and_show_on_the_buttons()
    {
        using var p = new PlayerHands(8);
        const ClotheDataType Shirt = ClotheDataType.Adinos_MenShirt;
        var box = Room().GetStockBox(Shirt)!;
        Carry(p, Shirt, 2);
        WalkToBox(p, box);
        // The window presses the button a key's badge names: F is Put In Box here, R Take Out.
        var place = p.Host.Runtime.Ui.ButtonForKey("F");
        Assert.True(place != null && place.name == "StockPlaceBtn", "F presses " + (place != null ? place.name : "nothing"));
        Assert.True(place!.Press());
        p.Steps(2);
        // Starting with two shirts, F leaves one in the box and one on the stack. R then takes it
        // back, giving zero and two.
        Assert.Equal(1, DB.GetStockAmount(Shirt));
        Assert.Equal(1, p.Stack.GetCurrentStackCount());
        var take = p.Host.Runtime.Ui.ButtonForKey("R");
        Assert.True(take != null && take.name == "StockTakeBtn", "R presses " + (take != null ? take.name : "nothing"));
        Assert.True(take!.Press());
        p.Steps(2);
        Assert.Equal(0, DB.GetStockAmount(Shirt));
        Assert.Equal(2, p.Stack.GetCurrentStackCount());
    }

    [Fact]
    public void A_product_offered_to_another_kinds_box_is_refused_with_the_box_it_belongs_in()
    {
        using var p = new PlayerHands(7);
        BuyLicence(3);
        BuyLicence(13);
        p.Steps(1);
        var sweaterBox = Room().GetStockBox(ClotheDataType.Pradu_MenSweater)!;
        Assert.True(sweaterBox.gameObject.activeInHierarchy);
        Carry(p, ClotheDataType.Lavis_MenShirt, 2);
        WalkToBox(p, sweaterBox);
        // The button can be clicked although the kind is wrong; the refusal comes only as the
        // answer to the click.
        p.Driver.Click("StockPlaceBtn");
        p.Steps(1);
        Assert.Equal("Can't Place Here, Use " + EventsManager.DoFireGetProduct(ClotheDataType.Lavis_MenShirt)!.Name + " Box", p.Driver.ReadText("InstructionText"));
        Assert.DoesNotContain("_", p.Driver.ReadText("InstructionText"), StringComparison.Ordinal);
        Assert.True(p.Driver.IsVisible("Instruction"));
        // A refusal must move nothing: both shirts stay on the stack and neither kind gains stock.
        Assert.Equal(2, p.Stack.GetCurrentStackCount());
        Assert.True(sweaterBox.IsEmpty);
        Assert.Equal(0, DB.GetStockAmount(ClotheDataType.Pradu_MenSweater));
        Assert.Equal(0, DB.GetStockAmount(ClotheDataType.Lavis_MenShirt));
    }

    [Theory]
    [InlineData("empty box", 0, 0, "All Products Taken")]
    [InlineData("full stack", 10, 2, "Stack is full")]
    public void Take_says_why_it_cannot(string why, int carried, int inBox, string message)
    {
        // The text only labels the case in the test's name. The discard marks the parameter as
        // used.
        _ = why;
        using var dir = new TempFolder();
        const ClotheDataType Shirt = ClotheDataType.Adinos_MenShirt;
        using (TestWorld.Game(dataFolder: dir.Path))
        {
            TopBarCanvas.InitialCurrency();
            // Prepares the stock in a world of its own. The amount has to be saved before that
            // world closes, since the box is filled when the session below starts.
            DB.SetStockAmount(Shirt, inBox);
            Assert.True(PlayerPrefs.Save());
        }
        using var p = new PlayerHands(8, dir.Path);
        var box = Room().GetStockBox(Shirt)!;
        Assert.Equal(inBox, box.items!.GetCurrentStackCount());
        Carry(p, Shirt, carried);
        WalkToBox(p, box);
        // An empty box shows no take button, so there is nothing to click. The handler is then
        // called directly to reach the message for that case.
        var taking = p.Driver.IsVisible("StockTakeBtn");
        Assert.Equal(inBox > 0, taking);
        if (taking) p.Driver.Click("StockTakeBtn");
        else EngineObject.FindObjectsOfType<StoreRoomInteraction>().Single().OnTakeBtnTapped();
        p.Steps(1);
        Assert.Equal(message, p.Driver.ReadText("InstructionText"));
        // Neither case may change anything. Carrying ten also shows that the tenth product still
        // fits and that the eleventh is the one refused.
        Assert.Equal(carried, p.Stack.GetCurrentStackCount());
        Assert.Equal(inBox, box.items.GetCurrentStackCount());
        Assert.Equal(inBox, DB.GetStockAmount(Shirt));
    }

    [Fact]
    public void Shoes_in_hand_refuse_a_shirt_from_its_box_and_the_box_keeps_it()
    {
        using var dir = new TempFolder();
        const ClotheDataType Shirt = ClotheDataType.Adinos_MenShirt;
        using (TestWorld.Game(dataFolder: dir.Path))
        {
            TopBarCanvas.InitialCurrency();
            DB.PurchaseLicense(1);
            DB.SetStockAmount(Shirt, 1);
            Assert.True(PlayerPrefs.Save());
        }
        using var p = new PlayerHands(9, dir.Path);
        var box = Room().GetStockBox(Shirt)!;
        Carry(p, ClotheDataType.Rebok_BlackSandals, 1);
        Assert.False(box.highlightObj!.activeSelf);
        WalkToBox(p, box);
        // The take button works because the box has stock. The refusal comes from what is already
        // in hand: the stack holds shoes, so a shirt may not join them.
        p.Driver.Click("StockTakeBtn");
        p.Steps(1);
        Assert.Equal("Can only pick Shoes", p.Driver.ReadText("InstructionText"));
        Assert.Equal(1, box.items!.GetCurrentStackCount());
        Assert.Equal(1, DB.GetStockAmount(Shirt));
        // The stack still holds just the sandals, so the shirt was not added and then hidden by a
        // matching count.
        Assert.Equal(ClotheDataType.Rebok_BlackSandals, Assert.Single(p.Stack.GetStackAsList()).ClotheDataType);
    }

    [Fact]
    public void A_licence_bought_while_playing_adds_its_boxes_at_once()
    {
        using var p = new PlayerHands(10);
        var room = Room();
        Assert.Equal(4, ShownBoxes(room).Count);
        BuyLicence(1);
        p.Steps(1);
        var shown = ShownBoxes(room);
        Assert.Equal(9, shown.Count);
        var rebok = EventsManager.DOFireGetLicenseData(1)!.products.Select(c => c.ClotheDataType);
        // The four starting boxes keep their places and the five new kinds follow them in licence
        // order, giving nine.
        Assert.Equal(rebok, shown.Skip(4).Select(b => b.type));
        // The new box is usable straight away: sandals carried go into it.
        var sandals = room.GetStockBox(ClotheDataType.Rebok_BlackSandals)!;
        Carry(p, ClotheDataType.Rebok_BlackSandals, 1);
        Assert.True(sandals.highlightObj!.activeSelf);
        WalkToBox(p, sandals);
        Assert.Equal("Black Strap Sandals", p.Driver.ReadText("InteractionInfo"));
        p.Driver.Click("StockPlaceBtn");
        p.Steps(1);
        Assert.Equal(1, DB.GetStockAmount(ClotheDataType.Rebok_BlackSandals));
        // The only product carried is now in the box, so there is nothing left to put in: the
        // button goes and the box stops glowing.
        Assert.False(p.Driver.IsVisible("StockPlaceBtn"));
        Assert.False(sandals.highlightObj.activeSelf);
    }

    [Fact]
    public void Walkers_reach_every_shelf_from_the_shop_floor_and_the_door_stays_out_of_the_way()
    {
        using var p = new PlayerHands(11);
        var room = Room();
        Assert.Equal(5, room.shelf.Count);
        var nav = Runtime.Current.Navigation;
        // Covers all five shelves, including those a fresh game keeps hidden, so that a shelf
        // opened later is known to be reachable.
        foreach (var shelf in room.shelf)
        {
            var stand = shelf.standPoint!.position;
            var path = new NavPath();
            Assert.True(nav.CalculatePath(ShopLayout.PlayerSpawn.Position, stand, path), "no walk to " + shelf.name);
            // A found path may still stop short, so its last corner must lie within 0.3 of the
            // stand point.
            Assert.True(Vector3.Distance(path.GetCorner(path.cornerCount - 1), stand) < 0.3f, shelf.name + " ends at " + path.GetCorner(path.cornerCount - 1));
        }
    }

    [Fact]
    public void The_glow_on_the_box_to_use_pulses_between_its_colours()
    {
        using var p = new PlayerHands(12);
        var box = Room().GetStockBox(ClotheDataType.Adinos_MenShirt)!;
        var pulse = box.highlightObj!.GetComponent<HighlightStockBox>()!;
        // One second per period lets the run times below be read as fractions of the way between
        // the colours.
        pulse.colorLerpDuration = 1f;
        Carry(p, ClotheDataType.Adinos_MenShirt, 1);
        Assert.True(box.highlightObj.activeSelf);
        // Switching the glow off and on restarts the pulse from its start colour. Without this the
        // time spent in Carry would already have moved it on.
        box.Highlight(false);
        box.Highlight(true);
        Assert.Equal(pulse.startColor, pulse.CurrentColor);
        // Half way the colour is half way; after a whole period it has turned back from the end colour.
        p.RunFor(0.5f);
        float half = (pulse.startColor.r + pulse.endColor.r) * 0.5f;
        // The margin of 0.03 allows for time advancing in steps that need not land exactly on the
        // half second.
        Assert.InRange(pulse.CurrentColor.r, half - 0.03f, half + 0.03f);
        p.RunFor(0.5f);
        Assert.InRange(pulse.CurrentColor.r, pulse.endColor.r - 0.03f, pulse.endColor.r + 0.03f);
        p.RunFor(0.25f);
        // On the way back: between the half and the end colour again, not jumping to the start.
        Assert.InRange(pulse.CurrentColor.r, half, pulse.endColor.r);
        // Throwing the shirt away leaves nothing to put in a box: no box glows.
        p.Driver.Click("ThrowBtn");
        p.Steps(2);
        Assert.True(p.Stack.IsStackEmpty());
        Assert.False(box.highlightObj.activeSelf);
    }
}
