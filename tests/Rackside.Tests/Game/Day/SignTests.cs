/*
 * Checks the sign that opens and closes the shop, turned by its button, by the interact key and by
 * a direct call to Interact. A turn switches isShopOpen and the shop trigger at once, while the
 * word on the board, ShowsOpen, follows only as the board rotates, so tests let time pass before
 * reading it. The other tests cover when the button is offered: the tutorial step, closing time
 * and where the player looks.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Day;

[Collection(WorldCollection.Name)]
public sealed class SignTests
{
    /// <summary>
    /// Returns what the detector found two steps after aiming. Callers compare it with the sign, so
    /// null or another object in the way fails the test.
    /// </summary>
    private static Item? AimAtSign(DayWorld w, OpClShopItem sign)
    {
        var detector = w.Manager.pl_Manager!.pl_InteractionsDetector!;
        w.Driver.AimAt(Camera.main!, sign.transform.position);
        w.Steps(2);
        return detector.interactionObject;
    }

    [Fact]
    public void Turning_the_sign_twice_opens_then_closes_the_shop_and_its_door()
    {
        using var w = new DayWorld();
        var sign = EventsManager.DoFireGetOpClShopItem()!;
        var trigger = w.Driver.Get(ShopLayout.ShopTrigger.Name, includeInactive: true);
        Assert.Same(trigger, sign.shopTrigger);
        Assert.False(sign.isShopOpen);
        Assert.False(trigger.activeSelf);
        Assert.False(sign.ShowsOpen);
        Assert.False(w.Driver.IsVisible("OpenShopBtn"));

        Assert.Same(sign, AimAtSign(w, sign));
        Assert.True(sign.isHighlighted);
        Assert.True(w.Driver.IsVisible("OpenShopBtn"));
        Assert.Equal("Open shop", w.Driver.ReadText("OpenShopBtn/Text"));

        w.Driver.Click("OpenShopBtn");
        Assert.True(sign.isShopOpen);
        Assert.True(trigger.activeSelf);
        Assert.False(sign.isHighlighted);
        // The board turns: the word changes while it is edge-on, not before.
        Assert.False(sign.ShowsOpen);
        w.RunFor(0.7f);
        Assert.True(sign.ShowsOpen);
        Assert.Equal("Close shop", w.Driver.ReadText("OpenShopBtn/Text"));

        w.Driver.Click("OpenShopBtn");
        w.RunFor(0.7f);
        Assert.False(sign.isShopOpen);
        Assert.False(trigger.activeSelf);
        Assert.False(sign.ShowsOpen);

        // Looking away takes the button and the outline away.
        w.Driver.AimAt(Camera.main!, sign.transform.position + new Vector3(0f, -1.8f, -3f));
        w.Steps(2);
        Assert.False(w.Driver.IsVisible("OpenShopBtn"));
        Assert.False(sign.isHighlighted);
    }

    /// <summary>The early tutorial keeps the sign quiet; at its step the first turn moves the tutorial on.</summary>
    [Theory]
    [InlineData(5, false, 5)]
    [InlineData(6, true, 7)]
    [InlineData(9, true, 9)]
    public void The_tutorial_decides_when_the_sign_answers(int step, bool offered, int stepAfter)
    {
        // At step 5 the aimed sign offers no button, at 6 it does and the first turn moves the
        // tutorial to 7, and at 9 the button shows but the step stays. In all three rows the
        // interact key still opens the shop.
        using var w = new DayWorld();
        // The guided first day is not in the shop yet, so the step is set once the scene has settled.
        DB.TutorialStep = step;
        var sign = EventsManager.DoFireGetOpClShopItem()!;
        Assert.Same(sign, AimAtSign(w, sign));
        Assert.Equal(offered, w.Driver.IsVisible("OpenShopBtn"));
        Assert.Equal(offered, sign.isHighlighted);
        if (step == 6) Assert.True(sign.btnAnim!.isPlaying);
        // The interact key works on the aimed sign either way.
        w.Driver.Interact();
        w.Steps(1);
        Assert.True(sign.isShopOpen);
        Assert.Equal(stepAfter, DB.TutorialStep);
        Assert.False(sign.btnAnim!.isPlaying);
        // The button's animation must stop at its normal size; otherwise it would stay at whatever
        // scale the last frame left.
        Assert.Equal(Vector3.One, sign.openShopBtn!.transform.localScale);
    }

    [Fact]
    public void Closing_time_takes_the_sign_button_away_so_its_key_cannot_turn_the_sign_behind_the_panels()
    {
        using var w = new DayWorld();
        var sign = EventsManager.DoFireGetOpClShopItem()!;
        Assert.Same(sign, AimAtSign(w, sign));
        // Confirms the button was showing beforehand, so its absence below is the work of closing
        // time.
        Assert.True(w.Driver.IsVisible("OpenShopBtn"));
        w.RunToClosing();
        Assert.False(w.Driver.IsVisible("OpenShopBtn"));
        // The key is checked apart from the button's visibility, since the test is about E no
        // longer reaching the sign.
        Assert.Null(Runtime.Current.Ui.ButtonForKey("E"));
        w.Driver.Click("DayEndReportBtn");
        w.Steps(1);
        Assert.False(w.Driver.IsVisible("OpenShopBtn"));
        Assert.False(sign.isShopOpen);
    }

    [Fact]
    public void A_sign_without_the_shop_still_switches_its_trigger()
    {
        using var world = TestWorld.Create();
        RacksideGame.Bootstrap();
        var sign = Resources.Spawn(DayTemplates.SignPath)!.GetComponent<OpClShopItem>()!;
        var standIn = new GameObject("StandInTrigger");
        // With no shop scene around it, the sign is given a plain object as its trigger before the
        // first steps run.
        sign.shopTrigger = standIn;
        world.Steps(2);
        Assert.False(standIn.activeSelf);
        sign.Interact();
        Assert.True(standIn.activeSelf);
        sign.Interact();
        Assert.False(standIn.activeSelf);
        Assert.False(sign.isShopOpen);
        // The two turns came with no step between them, so the second overtakes the first one's
        // rotation; after 40 steps the board must have settled on the closed side.
        world.Steps(40);
        Assert.False(sign.ShowsOpen);
    }
}
