/*
 * Turns a press into the leave event that CheckoutItem answers with LeaveCheckout, then hides the
 * button, asks for an interstitial and plays the click; an unassigned button is looked up on the
 * same object.
 */
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The on-screen button that takes the player away from the counter.</summary>
public partial class CheckoutButton : Component
{
    public Button? button;

    protected override void Start()
    {
        if (button == null) button = GetComponent<Button>();
        if (button != null) button.onClick.AddListener(OnPress);
    }

    public void OnPress()
    {
        EventsManager.DOFireOnLeaveCheckoutCounter();
        if (button != null) button.gameObject.SetActive(false);
        AdsManager.ShowInterstitial();
        var sfx = SFX.Instance;
        sfx.Play(sfx.click_clip);
    }
}
