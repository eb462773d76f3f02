/*
 * Checks the bag design from licence to printed bag, using PlayerHands to click, type and drag as
 * a player would. A choice travels in two steps: the panel writes it to the stored values at once,
 * and a bag reads those values when it is shown or when the design is saved. The tests therefore
 * compare DB or PlayerPrefs with the look of two bags, the counter's and a customer's, at each
 * point. LookOf reads what a bag displays and Design builds what a set of choices should give, so
 * the two can be compared as one value.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;
using Rackside.Tests.Game.Playthrough;

namespace Rackside.Tests.Game.Customization;

/// <summary>The shop's bag design: bought on the laptop, chosen in the design panel, carried on every bag.</summary>
[Collection(WorldCollection.Name)]
public sealed class BagDesignTests
{
    /// <summary>
    /// A record struct compares field by field, so one assertion covers paper, sticker, text and
    /// ink together.
    /// </summary>
    private readonly record struct Look(Color Paper, Sprite? Sticker, string Text, Color Ink);

    /// <summary>
    /// First makes sure that the sticker and the text agree on all faces of the bag, then lets the
    /// first face speak for the whole.
    /// </summary>
    private static Look LookOf(BagCustom bag)
    {
        var front = bag.bagTexts[0];
        Assert.All(bag.stickerImgs, s => Assert.Same(bag.stickerImgs[0].sprite, s.sprite));
        Assert.All(bag.bagTexts, t => Assert.Equal(front.text, t.text));
        return new Look(bag.bagMesh!.sharedMaterial!.color, bag.stickerImgs[0].sprite, front.text, front.color);
    }

    /// <summary>
    /// The arguments are indexes into the BagDesign tables, the same numbers that DB stores.
    /// </summary>
    private static Look Design(int paint, int sticker, string text, int ink)
        => new(BagDesign.Paints[paint].Color, BagDesign.Stickers[sticker], text, BagDesign.Inks[ink].Color);

    /// <summary>The counter's bag (shown as it is while a customer is served) and a customer's bag from the pool.</summary>
    private static List<BagCustom> ShownBags(PlayerHands p)
    {
        // The bag component sits on the parent of the counter's bag point. It comes first in the
        // returned list and the customer's bag second; the tests rely on that order.
        var counter = EngineObject.FindObjectsOfType<CheckoutItem>().Single().bagPoint!.parent!.GetComponent<BagCustom>()!;
        counter.gameObject.SetActive(true);
        var manager = EngineObject.FindObjectsOfType<CustomersManager>().Single();
        var template = Resources.Load(CustomerTemplates.PoolPath(2))!;
        var at = ShopLayout.EntranceOutside.Position + new Vector3(6f, 0f, 2f);
        var customer = EngineObject.Instantiate(template, at, Quaternion.Identity, manager.AiContainer).GetComponent<CustomerAI>()!;
        // SetData comes before the bag is shown, and one frame then runs before either bag is
        // read.
        customer.SetData(manager);
        customer.shoppingBag!.SetActive(true);
        p.Steps(1);
        return new List<BagCustom> { counter, customer.shoppingBag.GetComponent<BagCustom>()! };
    }

    /// <summary>
    /// Switching off and on with no frame between is enough to make a bag read the stored design
    /// again.
    /// </summary>
    private static void Reshow(BagCustom bag)
    {
        bag.gameObject.SetActive(false);
        bag.gameObject.SetActive(true);
    }

    /// <summary>
    /// Callers set store level and cash before this, so the cards open with those values. The
    /// tutorial is marked finished here.
    /// </summary>
    private static void OpenDesignPage(PlayerHands p)
    {
        DB.TutorialStep = TutorialSteps.Finished;
        p.OpenLaptop(0.2f);
        p.Driver.Click("Tab_Growth");
        p.Driver.Click("SubTab_Design");
        p.Steps(1);
    }

    /// <summary>
    /// A running total since recording began, so a test has to take it before and after an action
    /// and compare.
    /// </summary>
    private static int Plays(string clip) => Runtime.Current.Audio.Recording!.CountOf(clip);

    [Fact]
    public void A_fresh_install_shows_colour_0_sticker_0_and_no_text_on_every_bag()
    {
        using var p = new PlayerHands(41);
        var bags = ShownBags(p);
        Assert.Equal(2, bags.Count);
        foreach (var bag in bags)
        {
            Assert.Equal(Design(0, 0, "", 0), LookOf(bag));
            // The bag's own arrays must be as long as the tables, or an index valid in the design
            // panel would miss on the bag.
            Assert.Equal(BagDesign.Stickers.Length, bag.stickerSprites.Length);
            Assert.Equal(BagDesign.Paints.Count, bag.bagMeshColors.Length);
        }
        // Each bag paints its own paper, so one bag's update is never another's.
        Assert.NotSame(bags[0].bagMesh!.sharedMaterial, bags[1].bagMesh!.sharedMaterial);
    }

    [Fact]
    public void Choices_are_stored_at_once_and_shown_bags_take_them_on_save_or_their_next_showing()
    {
        using var p = new PlayerHands(42);
        // Level 2 and 100 dollars are exactly what the licence asks for.
        DB.StoreLevel = 2;
        DB.Cash = 100f;
        var bags = ShownBags(p);
        OpenDesignPage(p);
        p.Driver.Click("DesignLicense_Bag/DisableOnPurchase/PurchaseBtn");
        p.Driver.Click("DesignLicense_Bag/DesignBtn");
        p.Steps(2);
        var gm = EventsManager.DoFireGetGameplayManager()!;
        Assert.True(gm.customization!.gameObject.activeSelf);
        Assert.False(ShopCanvas.ins!.IsOpen);
        Assert.Equal("PreviewCamera", Camera.main!.name);
        Assert.True(p.Driver.IsVisible("PaintPage"));
        Assert.False(p.Driver.IsVisible("StickerPage"));
        // The top bar's laptop button would open the shop under the panel; it is out of reach while designing.
        Assert.Throws<UiAutomationException>(() => p.Driver.Click("CartButton"));

        // Colour 3, then out through the close button without saving.
        p.Driver.Click("PaintBtn_3");
        Assert.Equal(3, DB.PaintId);
        Assert.True(p.Driver.IsVisible("PaintBtn_3/Marker"));
        Assert.False(p.Driver.IsVisible("PaintBtn_0/Marker"));
        p.Driver.Click("CloseCustomizationBtn");
        p.Steps(2);
        Assert.False(gm.customization.gameObject.activeSelf);
        Assert.Equal("PlayerCamera", Camera.main!.name);
        Assert.Equal(3, DB.PaintId);
        // Colour 3 is stored by now, yet both bags still show colour 0: closing without saving
        // tells the bags nothing.
        Assert.All(bags, b => Assert.Equal(Design(0, 0, "", 0), LookOf(b)));
        // Only the counter's bag is shown again, so it alone turns to colour 3 and the customer's
        // bag acts as the control.
        Reshow(bags[0]);
        Assert.Equal(Design(3, 0, "", 0), LookOf(bags[0]));
        Assert.Equal(Design(0, 0, "", 0), LookOf(bags[1]));

        // Back in: the panel opens on the stored design; sticker, text and ink, then save.
        gm.CustomizationSetActive(true);
        p.Steps(2);
        Assert.True(p.Driver.IsVisible("PaintBtn_3/Marker"));
        p.Driver.Click("Tab_Sticker");
        p.Steps(1);
        Assert.False(p.Driver.IsVisible("PaintPage"));
        Assert.True(p.Driver.IsVisible("Tab_Sticker/Mark"));
        Assert.False(p.Driver.IsVisible("Tab_Paint/Mark"));
        p.Driver.Click("StickerBtn_4");
        p.Driver.Click("Tab_Text");
        p.Steps(1);
        p.Driver.Type("BagTextInput", "Grand Opening");
        p.Driver.Click("InkBtn_2");
        Assert.Equal((4, "Grand Opening", 2), (DB.StickerId, DB.WriteText, DB.WriteClrId));
        // Sticker, text and ink are all stored at this point, but the bag waits for the save.
        Assert.Equal(Design(0, 0, "", 0), LookOf(bags[1]));
        int saved = 0;
        void Count() => saved++;
        // The event is static and outlives the test, so the handler is removed in the finally
        // block even when the click throws.
        EventsManager.OnCustomizationSaved += Count;
        try
        {
            p.Driver.Click("SaveCustomizationBtn");
        }
        finally
        {
            EventsManager.OnCustomizationSaved -= Count;
        }
        p.Steps(1);
        Assert.Equal(1, saved);
        Assert.False(gm.customization.gameObject.activeSelf);
        // Neither bag was shown again after the second visit, so the save itself must reach them.
        // Colour 3 arrives too, though it was chosen in the visit that was not saved.
        Assert.All(bags, b => Assert.Equal(Design(3, 4, "Grand Opening", 2), LookOf(b)));
    }

    /// <summary>
    /// The rows sit on both limits: 100 dollars buys and 99.99 does not, and 500 dollars does not
    /// help at level 1.
    /// </summary>
    [Theory]
    [InlineData("DesignLicense_Bag", 1, 500f, false)]
    [InlineData("DesignLicense_Bag", 2, 99.99f, false)]
    [InlineData("DesignLicense_Bag", 2, 100f, true)]
    [InlineData("DesignLicense_Outfit", 1, 500f, false)]
    [InlineData("DesignLicense_Outfit", 3, 250f, true)]
    public void A_design_licence_needs_store_level_2_and_100_dollars(string card, int level, float cash, bool bought)
    {
        using var p = new PlayerHands(43);
        DB.StoreLevel = level;
        DB.Cash = cash;
        // Starting from 12.5 shows that the price is added to earlier costs, giving 112.5, and
        // does not overwrite them.
        DB.TotalCosts = 12.5f;
        OpenDesignPage(p);
        Assert.Equal("$100", p.Driver.ReadText(card + "/DisableOnPurchase/PriceText"));
        Assert.Equal("Required Store Level: 2", p.Driver.ReadText(card + "/DisableOnPurchase/RequiredStoreLvlText"));
        // The colour follows the level alone: with 99.99 dollars at level 2 the text is green
        // although the purchase is refused.
        var expected = level >= 2 ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f);
        Assert.Equal(expected, UiAutomation.FindComponent<Text>(card + "/DisableOnPurchase/RequiredStoreLvlText").color);
        Assert.False(p.Driver.IsVisible(card + "/DesignBtn"));
        int warns = Plays("warn_clip"), cashSounds = Plays("cashBtn_clip");

        p.Driver.Click(card + "/DisableOnPurchase/PurchaseBtn");
        p.Steps(1);
        int licence = card == "DesignLicense_Bag" ? DB.DesignBagLicense : DB.DesignOutfitLicense;
        Assert.Equal(bought ? 1 : 0, licence);
        Assert.Equal(bought ? cash - 100f : cash, DB.Cash, 3);
        Assert.Equal(bought ? 112.5f : 12.5f, DB.TotalCosts, 3);
        Assert.Equal(bought, p.Driver.IsVisible(card + "/DesignBtn"));
        Assert.Equal(!bought, p.Driver.IsVisible(card + "/DisableOnPurchase/PurchaseBtn"));
        // A refusal plays the warning once and no cash sound; a purchase does the reverse.
        Assert.Equal((bought ? warns : warns + 1, bought ? cashSounds + 1 : cashSounds), (Plays("warn_clip"), Plays("cashBtn_clip")));
        if (!bought) return;

        // The design button opens the room the licence pays for.
        p.Driver.Click(card + "/DesignBtn");
        p.Steps(1);
        var gm = EventsManager.DoFireGetGameplayManager()!;
        bool bag = card == "DesignLicense_Bag";
        Assert.Equal(bag, gm.customization!.gameObject.activeSelf);
        Assert.Equal(!bag, gm.shirtCustomization!.activeSelf);
        Assert.False(ShopCanvas.ins!.IsOpen);
    }

    [Fact]
    public void The_licence_page_turns_the_level_green_when_the_store_reaches_it()
    {
        using var p = new PlayerHands(44);
        DB.StoreLevel = 1;
        OpenDesignPage(p);
        var level = UiAutomation.FindComponent<Text>("DesignLicense_Bag/DisableOnPurchase/RequiredStoreLvlText");
        Assert.Equal(new Color(1f, 0f, 0f, 1f), level.color);
        DB.StoreLevel = 2;
        // The same Text component is read again with no frame between, so the open page must
        // recolour it while handling the event.
        EventsManager.DOFireOnUpdateStoreLevel();
        Assert.Equal(new Color(0f, 1f, 0f, 1f), level.color);
    }

    [Theory]
    [InlineData(200f, true)]
    [InlineData(-120f, true)]
    [InlineData(200f, false)]
    public void Dragging_over_the_preview_turns_the_bag_against_the_drag(float dx, bool overBag)
    {
        using var p = new PlayerHands(45);
        // The licence and the panel are set up directly, without the laptop, as only the turning
        // matters here.
        DB.DesignBagLicense = 1;
        var gm = EventsManager.DoFireGetGameplayManager()!;
        gm.CustomizationSetActive(true);
        p.Steps(2);
        var turn = p.Driver.FindFirst<RotateWithMouse>()!;
        float before = turn.transform.localEulerAngles.Y;
        // Beside the bag, towards the tool sheet, the rays pass the turntable by.
        var start = overBag ? p.Driver.ScreenPositionOf(turn.transform) + new Vector2(0f, -60f) : new Vector2(Screen.width * 0.52f, Screen.height * 0.5f);
        const int frames = 10;
        p.Driver.Drag(start, start + new Vector2(dx, 0f), frames);
        // The signed shortest difference keeps the result right when the angle passes 360: from
        // 350 to 10 is 20, not -340.
        float turned = Mathf.DeltaAngle(before, turn.transform.localEulerAngles.Y);
        // A tenth of a unit per pixel on a 1080-line screen, at the turn's speed per second.
        float expected = overBag ? -turn.rotationSpeed * dx * (1080f / Screen.height) * 0.1f * PlayerHands.Frame : 0f;
        // The expected turn is wrapped in the same way as the measured one, so the two still agree
        // if it exceeds half a circle.
        Assert.Equal(Mathf.DeltaAngle(0f, expected), turned, 1);
        Assert.False(Pointer.held);
    }

    [Theory]
    [InlineData("PaintId", 99, 7)]
    [InlineData("PaintId", -3, 0)]
    [InlineData("StickerId", 42, 5)]
    [InlineData("WriteClrId", 6, 5)]
    public void A_stored_choice_out_of_range_is_held_to_the_nearest_one_with_a_warning(string key, int stored, int used)
    {
        var warnings = new List<string>();
        void Sink(LogLevel level, string line)
        {
            if (level == LogLevel.Warning && line.Contains(key, StringComparison.Ordinal)) warnings.Add(line);
        }
        // Added before the world is built and filtered by key, so warnings about other settings do
        // not count.
        Log.AddSink(Sink);
        try
        {
            using var p = new PlayerHands(46);
            // Written straight to PlayerPrefs, as an out-of-range value left in storage would be.
            PlayerPrefs.SetInt(key, stored);
            DB.WriteText = "Hello";
            var bags = ShownBags(p);
            var look = LookOf(bags[0]);
            // Only the choice under test differs from the defaults, so a correction that touched a
            // neighbouring choice would show.
            var want = key switch
            {
                "PaintId" => Design(used, 0, "Hello", 0),
                "StickerId" => Design(0, used, "Hello", 0),
                _ => Design(0, 0, "Hello", used),
            };
            Assert.Equal(want, look);
            Assert.Equal(want, LookOf(bags[1]));
            // Said once, not once per bag.
            Assert.Single(warnings);

            // The panel opens on the nearest choice too, and a choice made there is stored as it stands.
            var gm = EventsManager.DoFireGetGameplayManager()!;
            gm.CustomizationSetActive(true);
            p.Steps(2);
            p.Driver.Click("Tab_Sticker");
            p.Steps(1);
            p.Driver.Click("Tab_Text");
            p.Steps(1);
            // Opening the panel and visiting its tabs leaves the corrected number in storage: 99
            // has become 7, and -3 has become 0.
            Assert.Equal(used, PlayerPrefs.GetInt(key));
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
    }

    [Fact]
    public void A_long_line_is_kept_to_what_fits_the_bag()
    {
        using var p = new PlayerHands(47);
        var bags = ShownBags(p);
        var gm = EventsManager.DoFireGetGameplayManager()!;
        gm.CustomizationSetActive(true);
        p.Steps(2);
        p.Driver.Click("Tab_Text");
        p.Steps(1);
        p.Driver.Type("BagTextInput", "Everything must go this weekend");
        // The cut falls after 16 characters, counting the space at the end, which is kept and not
        // trimmed.
        Assert.Equal("Everything must ", DB.WriteText);
        Assert.Equal(BagDesign.TextLimit, DB.WriteText.Length);
        p.Driver.Click("SaveCustomizationBtn");
        p.Steps(1);
        var front = bags[0].bagTexts[0];
        Assert.Equal("Everything must ", front.text);
        // Printed smaller rather than past the edges of the face.
        float width = EstimatedTextMeasurer.Instance.Measure(front.text, front.fontSize, front.bold).X;
        // Measured at the size the bag actually uses; the small allowance covers float rounding
        // when the text exactly fills the width.
        Assert.InRange(width, 0f, bags[0].textWidth + 1e-4f);
    }
}
