/*
 * Drives the checkout screens through the event hub and reads what the player would see, by way of
 * UiAutomation. Every test builds its own TillFixture first, which loads an empty scene, sets the
 * DB values and spawns the register and the panel; only then does it raise events or click. Each
 * ends in AssertNoErrors, so an error logged along the way fails it too, and disposal takes the
 * fixture's handlers off the static hub.
 */
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Checkout;

[Collection(WorldCollection.Name)]
public sealed class PaymentPanelTests
{
    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    [InlineData(17, true)]
    public void Leave_counter_button_shows_only_after_the_tutorial_reached_the_counter(int step, bool shown)
    {
        using var f = new TillFixture();
        // Set after the fixture is built, because its constructor writes step 17. The rows sit on
        // both sides of the edge: 7 keeps the button hidden, 8 shows it.
        DB.TutorialStep = step;
        EventsManager.DOFireOnCheckoutCounterBtn(true);
        Assert.Equal(shown, UiAutomation.IsVisible("LeaveCounterBtn"));
        EventsManager.DOFireOnCheckoutCounterBtn(false);
        Assert.False(UiAutomation.IsVisible("LeaveCounterBtn"));
        f.AssertNoErrors();
    }

    [Fact]
    public void Payment_screens_open_on_request_and_only_close_themselves()
    {
        using var f = new TillFixture();
        EventsManager.DOFireOnEnablePaymentUI(PaymentMethod.Card);
        Assert.True(UiAutomation.IsVisible("CardPaymentPanel"));
        Assert.False(UiAutomation.IsVisible("CashPaymentPanel"));
        EventsManager.DOFireOnEnablePaymentUI(PaymentMethod.Cash);
        Assert.True(UiAutomation.IsVisible("CashPaymentPanel"));
        // Asking for the cash screen must leave the card screen open, so neither request may close
        // the other.
        Assert.True(UiAutomation.IsVisible("CardPaymentPanel"));
        f.AssertNoErrors();
    }

    [Fact]
    public void Vip_tip_panel_opens_after_a_vip_payment_and_closes_with_its_button()
    {
        using var f = new TillFixture();
        Assert.False(UiAutomation.IsVisible("VipTipPanel"));
        EventsManager.DOFireVipPaymentComplete();
        f.Step();
        Assert.True(UiAutomation.IsVisible("VipTipPanel"));
        UiAutomation.Click("VipTipOkBtn");
        Assert.False(UiAutomation.IsVisible("VipTipPanel"));
        Assert.Equal(1, Runtime.Current.Audio.Recording!.CountOf("click_clip"));
        f.AssertNoErrors();
    }

    [Fact]
    public void Till_buttons_show_the_keys_that_press_them()
    {
        using var f = new TillFixture();
        EventsManager.DOFireOnEnablePaymentUI(PaymentMethod.Cash);
        var keys = TillFixture.Denominations.Select(d => UiAutomation.FindComponent<Button>(d.Button).keyHint).ToArray();
        Assert.Equal(TillTemplates.DenominationKeys, keys);
        Assert.Equal("Enter", UiAutomation.FindComponent<Button>("CashOkayBtn").keyHint);
        Assert.Equal("Backspace", UiAutomation.FindComponent<Button>("CashResetBtn").keyHint);
        foreach (var n in f.Terminal.GetComponentsInChildren<Number>(true)) Assert.Equal(n.toAdd, n.numberBtn!.keyHint);
        Assert.Equal("Backspace", f.Terminal.RemoveBtn!.keyHint);
        Assert.Same(f.Terminal.OkayBtn, f.Terminal.btns[^1]);
        f.AssertNoErrors();
    }

    [Fact]
    public void Every_till_key_badge_is_a_key_the_keyboard_can_press()
    {
        using var f = new TillFixture();
        // Ignores case, so a badge differing from the keyboard's hint only in capitals still
        // matches.
        var pressable = Rackside.Desktop.Input.DesktopInput.HintKeys.Select(k => k.hint).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var hints = new List<string>();
        foreach (var panel in new[] { f.CashScreen.gameObject, f.Terminal.gameObject, f.Panel.vipTipPanel!, f.Panel.leaveCounterBtn! })
        {
            foreach (var b in panel.GetComponentsInChildren<Button>(true)) hints.Add(b.keyHint);
        }
        // Counts by panel, in loop order: ten denominations plus Okay and Reset, thirteen terminal
        // keys, then one button each for tip and leave. Without it the check below would pass on
        // an empty list.
        Assert.Equal(10 + 2 + 13 + 1 + 1, hints.Count);
        Assert.All(hints, h => Assert.Contains(h, pressable));
        f.AssertNoErrors();
    }
}
