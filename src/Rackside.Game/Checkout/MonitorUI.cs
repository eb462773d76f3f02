using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The register screen on the checkout counter: adds up the bill while products are scanned, works out what a
/// cash customer hands over and the change due, shows the change handed back so far (green when the till would
/// take it, red when not), opens the player's cash or card screen, and after each payment clears itself and moves
/// the store-level bar one step.
/// </summary>
public partial class MonitorUI : Component
{
    /// <summary>Green: the returned change would be accepted.</summary>
    public static readonly Color AcceptedColor = new(0f, 1f, 0f, 1f);

    /// <summary>Red: the returned change would be refused.</summary>
    public static readonly Color RefusedColor = new(1f, 0f, 0f, 1f);

    /// <summary>The most change a player may hand back beyond what is due (less when the till holds less).</summary>
    public const float OverpayAllowance = 50f;

    public GameObject? totalPanel;
    public WorldLabel? totalBillText;

    /// <summary>The current customer's bill in dollars, kept rounded to cents.</summary>
    public float totalBill;

    public GameObject? cashPanel;
    public WorldLabel? recievedText;
    public WorldLabel? ChangeText;
    public WorldLabel? ReturnedText;

    /// <summary>Cash handed over by the customer, whole dollars.</summary>
    public float recieved;

    /// <summary>Change due, rounded to cents.</summary>
    public float change;

    /// <summary>Change handed back so far, rounded to cents.</summary>
    public float returned;

    public GameObject? cardPanel;

    protected override void OnEnable()
    {
        EventsManager.OnProductScanned += UpdateTotalBill;
        EventsManager.OnPaymentRecieved += UpdateMonitorUI;
        EventsManager.OnReturnCashUpdate += SetReturnCashUI;
        EventsManager.OnPaymentComplete += ResetMonitor;
        EventsManager.OnCashierPaymentComplete += ResetMonitorOnCashier;
    }

    protected override void OnDisable()
    {
        EventsManager.OnProductScanned -= UpdateTotalBill;
        EventsManager.OnPaymentRecieved -= UpdateMonitorUI;
        EventsManager.OnReturnCashUpdate -= SetReturnCashUI;
        EventsManager.OnPaymentComplete -= ResetMonitor;
        EventsManager.OnCashierPaymentComplete -= ResetMonitorOnCashier;
    }

    protected override void Start()
    {
        // A fresh screen reads $0.00 everywhere rather than whatever the template was built with.
        UpdateTotalBill(0f);
        ResetReturnedData();
        if (recievedText != null) recievedText.text = Money(recieved);
        if (ChangeText != null) ChangeText.text = Money(change);
    }

    public float GetTotalBill() => totalBill;

    /// <summary>Adds a scanned product to the bill; a negative value takes money off (the clearing after a payment).</summary>
    public void UpdateTotalBill(float value)
    {
        totalBill = RoundToCents(totalBill + value);
        if (totalBillText != null) totalBillText.text = Money(totalBill);
    }

    public void UpdateMonitorUI(PaymentMethod type)
    {
        if (type == PaymentMethod.Cash) UpdateCashPanel();
        else UpdateCardPanel();
    }

    private void UpdateCashPanel()
    {
        SetRecievedUI();
        SetChagneUI();
        SetReturnCashUI(returned);
        if (cashPanel != null) cashPanel.SetActive(true);
        // The cash screen has to be shown (and listening) before it is told what to expect.
        EventsManager.DOFireOnEnablePaymentUI(PaymentMethod.Cash);
        EventsManager.DOFireOnCompareValueSet(change);
        EventsManager.DOFireOnTotalBillValueSet(totalBill);
    }

    private void UpdateCardPanel()
    {
        if (cardPanel != null) cardPanel.SetActive(true);
        EventsManager.DOFireOnEnablePaymentUI(PaymentMethod.Card);
        EventsManager.DOFireOnCompareValueSet(totalBill);
    }

    private void SetRecievedUI()
    {
        recieved = CalculateRecieved();
        if (recievedText != null) recievedText.text = Money(recieved);
    }

    private void SetChagneUI()
    {
        change = RoundToCents(recieved - totalBill);
        if (ChangeText != null) ChangeText.text = Money(change);
    }

    /// <summary>The customer hands over the bill, or two to five times it, rounded up to whole dollars.</summary>
    public float CalculateRecieved() => RecievedFor(totalBill, Rng.Range(1, 6));

    public static float RecievedFor(float bill, int multiple) => MathF.Ceiling(bill * multiple);

    /// <summary>Shows the change handed back so far, green when the till would accept it and red when not.</summary>
    public void SetReturnCashUI(float value)
    {
        returned = RoundToCents(value);
        if (ReturnedText == null) return;
        ReturnedText.text = Money(returned);
        ReturnedText.color = IsAcceptableChange(returned, change, DB.Cash) ? AcceptedColor : RefusedColor;
    }

    public void ResetMonitor()
    {
        if (cashPanel != null) cashPanel.SetActive(false);
        if (cardPanel != null) cardPanel.SetActive(false);
        ResetReturnedData();
        UpdateTotalBill(-totalBill);
        UpdateStoreLevelBar();
        SFX.Instance.Play(SFX.Instance.paymentDone_clip);
        if (DB.FiveCustomerCount >= 5)
        {
            DB.FiveCustomerCount = 0;
            AdsManager.ShowInterstitial();
        }
    }

    /// <summary>A hired cashier took the payment: the bill counts as income and the bar moves, quietly.</summary>
    public void ResetMonitorOnCashier()
    {
        ResetReturnedData();
        DB.TotalIncome = RoundToCents(DB.TotalIncome + totalBill);
        UpdateTotalBill(-totalBill);
        UpdateStoreLevelBar();
    }

    private void ResetReturnedData()
    {
        returned = 0f;
        if (ReturnedText == null) return;
        ReturnedText.text = Money(0f);
        ReturnedText.color = RefusedColor;
    }

    /// <summary>One paying customer more on the store-level bar; a full bar raises the level and sets a new target.</summary>
    public void UpdateStoreLevelBar()
    {
        float old = DB.StrLvlBar_Amount;
        DB.SLB_CstmrsAmount += 1;
        DB.StrLvlBar_Amount = DB.SLB_CstmrsAmount / (float)DB.SLB_CstmrsTarget;
        EventsManager.DOFireOnUpdateStoreLevelBar(old, DB.StrLvlBar_Amount);
        if (DB.SLB_CstmrsAmount < DB.SLB_CstmrsTarget) return;
        DB.SLB_CstmrsAmount = 0;
        DB.SLB_CstmrsTarget = Rng.Range(0, 2) == 0 ? 25 : 15;
        DB.StrLvlBar_Amount = 0f;
        DB.StoreLevel += 1;
        Analytics.LogEvent("StoreLevel" + DB.TutorialStep);
    }

    // ---- money arithmetic shared by the till's screens

    /// <summary>To cents through double precision, ties to the even cent (0.125 → 0.12, 0.375 → 0.38).</summary>
    public static float RoundToCents(float value) => (float)Math.Round((double)value, 2, MidpointRounding.ToEven);

    /// <summary>Equal within a millionth of the larger amount (or a few of the smallest float steps near zero).</summary>
    public static bool Approximately(float a, float b)
        => MathF.Abs(a - b) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>
    /// Exactly the change, or more than it by at most the overpay allowance (at most the whole cash when that is
    /// smaller): the rule of both the screen's colour and the cash screen's OK.
    /// </summary>
    public static bool IsAcceptableChange(float handedBack, float due, float cash)
    {
        float limit = RoundToCents(due + MathF.Min(cash, OverpayAllowance));
        return Approximately(handedBack, due) || (handedBack > due && handedBack <= limit);
    }

    /// <summary>The game's one money text, so the till reads like every other panel.</summary>
    public static string Money(float value) => Utilities.MoneyText(value);
}
