using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The general panel's till side: the payment screens, the leave-counter button and the VIP tip panel.</summary>
public partial class GameplayCanvasManager
{
    public CardPaymentUI? cardPaymentUI;
    public CashPaymentUI? cashPaymentUI;
    public GameObject? vipTipPanel;
    public Button? vipTipOkBtn;

    private void SubscribePaymentHandlers(bool on)
    {
        if (on)
        {
            EventsManager.OnCheckoutCounterBtn += EnableCheckoutBtn;
            EventsManager.OnEnablePaymentUI += EnablePaymentUI;
            EventsManager.OnVipPaymentComplete += VipPaymentEnable;
        }
        else
        {
            EventsManager.OnCheckoutCounterBtn -= EnableCheckoutBtn;
            EventsManager.OnEnablePaymentUI -= EnablePaymentUI;
            EventsManager.OnVipPaymentComplete -= VipPaymentEnable;
        }
    }

    private void BindPaymentButtons()
    {
        if (vipTipOkBtn != null) vipTipOkBtn.onClick.AddListener(VipPaymentDisable);
    }

    /// <summary>Shows or hides the leave-counter button, but not before the tutorial has taken the player to the counter.</summary>
    public void EnableCheckoutBtn(bool show)
    {
        if (DB.TutorialStep <= TutorialSteps.EnterCounter || leaveCounterBtn == null) return;
        leaveCounterBtn.SetActive(show);
    }

    /// <summary>Opens the cash or card screen; each hides itself when its payment is done.</summary>
    public void EnablePaymentUI(PaymentMethod method)
    {
        if (method == PaymentMethod.Cash)
        {
            if (cashPaymentUI != null) cashPaymentUI.gameObject.SetActive(true);
        }
        else if (cardPaymentUI != null)
        {
            cardPaymentUI.gameObject.SetActive(true);
        }
    }

    public void VipPaymentEnable()
    {
        if (vipTipPanel != null) vipTipPanel.SetActive(true);
    }

    public void VipPaymentDisable()
    {
        if (vipTipPanel != null) vipTipPanel.SetActive(false);
        SFX.Instance.Play(SFX.Instance.click_clip);
    }
}
