using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The cash screen: the player builds the change from ten denomination buttons and confirms with OK. The till
/// takes it when it is exact, or too much by at most fifty dollars (at most the whole cash when that is less);
/// the shop earns the bill minus whatever was handed back in excess. The first cash payment of a game is guided:
/// only the one button that fits the remaining change can be pressed, largest first.
/// </summary>
public partial class CashPaymentUI : Component
{
    public const string RefusedMessage = "Cannot Return This Amount of Cash!";

    public Button? resetBtn;
    public Button? okayBtn;

    /// <summary>Change handed back so far.</summary>
    public float returnedAmount;

    /// <summary>Change due, rounded to cents.</summary>
    public float changeToReturn;

    /// <summary>The bill, rounded to cents.</summary>
    public float totalBill;

    public Button? cash50;
    public ButtonPulse? cash50Animator;
    public Button? cash20;
    public ButtonPulse? cash20Animator;
    public Button? cash10;
    public ButtonPulse? cash10Animator;
    public Button? cash5;
    public ButtonPulse? cash5Animator;
    public Button? cash1;
    public ButtonPulse? cash1Animator;
    public Button? coin50;
    public ButtonPulse? coin50Animator;
    public Button? coin25;
    public ButtonPulse? coin25Animator;
    public Button? coin10;
    public ButtonPulse? coin10Animator;
    public Button? coin5;
    public ButtonPulse? coin5Animator;
    public Button? coin1;
    public ButtonPulse? coin1Animator;

    /// <summary>The OK button's attention animation, run in guided mode once the change is complete.</summary>
    public ButtonPulse? okayAnimator;

    /// <summary>The change due and the change handed back so far, repeated on the screen beside the buttons.</summary>
    public Text? dueText;
    public Text? givenText;

    [NotCloned] private bool _bound;

    /// <summary>Guided until the first cash payment of the game has been accepted.</summary>
    public static bool IsGuided => DB.Cash_PaymentTutorial == 0;

    protected override void OnEnable()
    {
        EventsManager.OnCompareValueSet += SetCompareValue;
        EventsManager.OnTotalBillValueSet += SetTotalBillValue;
    }

    protected override void OnDisable()
    {
        EventsManager.OnCompareValueSet -= SetCompareValue;
        EventsManager.OnTotalBillValueSet -= SetTotalBillValue;
        if (!IsGuided) return;
        ResetToNormalState();
        DB.Cash_PaymentTutorial = 1;
    }

    protected override void Start()
    {
        if (!_bound)
        {
            _bound = true;
            if (resetBtn != null) resetBtn.onClick.AddListener(OnResetCash);
            if (okayBtn != null) okayBtn.onClick.AddListener(OnOkayBtnTapped);
        }
        if (IsGuided) UpdateInteractableButtons();
    }

    public void SetCompareValue(float value)
    {
        changeToReturn = MonitorUI.RoundToCents(value);
        ShowAmounts();
    }

    public void SetTotalBillValue(float value) => totalBill = MonitorUI.RoundToCents(value);

    /// <summary>One note or coin handed back.</summary>
    public void AddCash(float value)
    {
        returnedAmount += value;
        ShowAmounts();
        EventsManager.DOFireOnReturnCashUpdate(returnedAmount);
        if (IsGuided) UpdateInteractableButtons();
    }

    /// <summary>Takes the change back off the counter and starts counting again.</summary>
    public void OnResetCash()
    {
        returnedAmount = 0f;
        ShowAmounts();
        EventsManager.DOFireOnReturnCashUpdate(0f);
        EventsManager.DoFireOnCashReturnedReset();
    }

    public void OnOkayBtnTapped()
    {
        returnedAmount = MonitorUI.RoundToCents(returnedAmount);
        if (!MonitorUI.IsAcceptableChange(returnedAmount, changeToReturn, DB.Cash))
        {
            EventsManager.DOFireUpdateInstruction(RefusedMessage);
            EventsManager.DOFireEnableInstruction(true);
            SFX.Instance.Play(SFX.Instance.warn_clip);
            return;
        }
        float income = MonitorUI.RoundToCents(totalBill - (returnedAmount - changeToReturn));
        // Booked to the cent, so thousands of payments never leave the balance a fraction off.
        DB.Cash = MonitorUI.RoundToCents(DB.Cash + income);
        DB.TotalIncome = MonitorUI.RoundToCents(DB.TotalIncome + income);
        gameObject.SetActive(false);
        returnedAmount = 0f;
        changeToReturn = 0f;
        EventsManager.DoFireOnPaymentComplete();
    }

    private void ShowAmounts()
    {
        if (dueText != null) dueText.text = "Change due " + MonitorUI.Money(changeToReturn);
        if (givenText != null) givenText.text = "Handed back " + MonitorUI.Money(MonitorUI.RoundToCents(returnedAmount));
    }

    /// <summary>The denominations from the largest down, each with its value and its attention animation.</summary>
    private (Button? button, ButtonPulse? pulse, float value)[] Denominations() =>
    [
        (cash50, cash50Animator, 50f),
        (cash20, cash20Animator, 20f),
        (cash10, cash10Animator, 10f),
        (cash5, cash5Animator, 5f),
        (cash1, cash1Animator, 1f),
        (coin50, coin50Animator, 0.5f),
        (coin25, coin25Animator, 0.25f),
        (coin10, coin10Animator, 0.1f),
        (coin5, coin5Animator, 0.05f),
        (coin1, coin1Animator, 0.01f),
    ];

    /// <summary>The attention animation that belongs to a denomination button.</summary>
    public ButtonPulse? PulseOf(Cash denomination)
    {
        foreach (var (button, pulse, _) in Denominations())
        {
            if (button != null && button == denomination.Cashbtn) return pulse;
        }
        return null;
    }

    /// <summary>Guided mode: only the largest denomination that still fits the remaining change can be pressed.</summary>
    public void UpdateInteractableButtons()
    {
        float remaining = MonitorUI.RoundToCents(changeToReturn - returnedAmount);
        bool picked = false;
        foreach (var (button, pulse, value) in Denominations())
        {
            bool next = !picked && remaining >= value;
            picked |= next;
            if (button != null) button.interactable = next;
            if (pulse == null) continue;
            if (next) pulse.Play();
            else pulse.Stop();
        }
        bool done = MonitorUI.Approximately(returnedAmount, changeToReturn);
        if (okayBtn != null) okayBtn.interactable = done;
        if (okayAnimator != null)
        {
            if (done) okayAnimator.Play();
            else okayAnimator.Stop();
        }
        if (resetBtn != null) resetBtn.interactable = false;
    }

    /// <summary>Ends the guidance: every button usable again, nothing pulsing.</summary>
    private void ResetToNormalState()
    {
        foreach (var (button, pulse, _) in Denominations())
        {
            if (pulse != null) pulse.Stop();
            if (button != null) button.interactable = true;
        }
        if (okayAnimator != null)
        {
            okayAnimator.Stop();
            if (okayAnimator.glow != null)
            {
                var c = okayAnimator.glow.color;
                okayAnimator.glow.color = new Color(c.r, c.g, c.b, 1f);
            }
        }
        if (okayBtn != null) okayBtn.interactable = true;
        if (resetBtn != null) resetBtn.interactable = true;
    }
}
