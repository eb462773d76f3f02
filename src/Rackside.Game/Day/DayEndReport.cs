using System.Globalization;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// The day's report: customers, income, costs, tax (from the second day on), profit and the balance the next day
/// starts with. Two advert buttons waive the tax or add ten per cent to the balance; the balance is only applied
/// by <see cref="DayEndCalculation"/> when the player moves on.
/// </summary>
public partial class DayEndReport : Component
{
    /// <summary>The report the advert rewards go to.</summary>
    public static DayEndReport? instance;

    public int taxPercentage = 5;
    public Color profitPositiveClr = new(0.36f, 0.86f, 0.45f, 1f);
    public Color profitNegativeClr = new(0.95f, 0.36f, 0.32f, 1f);

    public Text? dayText;
    public Text? totalCustomersText;
    public Text? satisfiedCustomersText;
    public Text? totalIncomeText;
    public Text? totalCostsText;
    public Text? totalTaxText;
    public Text? totalProfitText;
    public Text? totalBalanceText;
    public Text? TaxHeader;
    public Button? freeTaxBtn;
    public Button? incBalanceBtn;

    public float totalTax;
    public float totalBalance;
    public float multiplier = 1f;

    /// <summary>The chart of the last days' income, costs and profit.</summary>
    public DayChart? chart;

    [NotCloned] private bool _bound;
    [NotCloned] private bool _shown;
    [NotCloned] private bool _filled;

    public bool IsShown => _shown;

    /// <summary>Today's profit as the report counts it.</summary>
    public float Profit => DB.TotalIncome - (DB.TotalCosts + totalTax);

    protected override void Start()
    {
        if (instance == null) instance = this;
        if (_bound) return;
        _bound = true;
        if (freeTaxBtn != null) freeTaxBtn.onClick.AddListener(FreeTaxBtn);
        if (incBalanceBtn != null) incBalanceBtn.onClick.AddListener(IncBalanceBtn);
    }

    protected override void OnDisable()
    {
        if (_shown) RatingPrompt.Release();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Fills the report from today's counters and shows it.</summary>
    public void Show()
    {
        Fill();
        gameObject.SetActive(true);
        _shown = true;
        // The prompt waits for the report to close: it would cover the figures the player came to read.
        RatingPrompt.OfferAfterClose(RatingPrompt.DayText);
    }

    private void Fill()
    {
        _filled = true;
        // The report may be opened before its first frame (the day ended on the frame it was made).
        if (instance == null) instance = this;
        if (TaxHeader != null) TaxHeader.text = DB.FirstDay == 1 ? "Total Tax" : "Total Tax (Starts from day 2)";
        if (dayText != null) dayText.text = string.Format(CultureInfo.InvariantCulture, "Day <color=#3EDC20>{0}</color>", DB.DaysCount);
        if (totalCustomersText != null) totalCustomersText.text = DB.TotalCustomers.ToString(CultureInfo.CurrentCulture);
        if (satisfiedCustomersText != null) satisfiedCustomersText.text = DB.SatisfiedCustomers.ToString(CultureInfo.CurrentCulture);
        if (totalIncomeText != null) totalIncomeText.text = Utilities.MoneyText(DB.TotalIncome);
        if (totalCostsText != null) totalCostsText.text = Utilities.MoneyText(-DB.TotalCosts);

        totalTax = DB.TotalIncome * taxPercentage / 100f;
        RedrawTax();
        if (DB.FirstDay != 1)
        {
            if (freeTaxBtn != null) freeTaxBtn.gameObject.SetActive(false);
            totalTax = 0f;
            RedrawTax();
        }
        RedrawProfit();
        RedrawBalance();
        if (chart != null) chart.SetDays(DayHistory.WithToday(Today()));
    }

    /// <summary>Today's figures as the history keeps them.</summary>
    public DayRecord Today() => new(Math.Max(1, DB.DaysCount), MathF.Max(0f, DB.TotalIncome), MathF.Max(0f, DB.TotalCosts), totalTax);

    /// <summary>The balance becomes the cash the next day starts with (never stored below zero).</summary>
    public void DayEndCalculation()
    {
        // Settling a report that was never filled would start tomorrow with nothing.
        if (!_filled) Fill();
        DB.Cash = totalBalance;
    }

    public void FreeTaxBtn()
    {
        if (AdsManager.IsRewardedReady()) AdsManager.ShowRewarded(RewardKind.freeTax);
        else AdsManager.LoadRewarded();
    }

    public void IncBalanceBtn()
    {
        if (AdsManager.IsRewardedReady()) AdsManager.ShowRewarded(RewardKind.InBalance);
        else AdsManager.LoadRewarded();
    }

    /// <summary>The watched advert drops today's tax.</summary>
    public void GiveRewardFreeTax()
    {
        totalTax = 0f;
        RedrawTax();
        RedrawProfit();
        RedrawBalance();
        if (chart != null && _shown) chart.SetDays(DayHistory.WithToday(Today()));
        if (freeTaxBtn != null) freeTaxBtn.gameObject.SetActive(false);
        SFX.Instance.Play(SFX.Instance.completion_clip);
    }

    /// <summary>The watched advert adds ten per cent to tomorrow's balance.</summary>
    public void GiveRewardInBalance()
    {
        multiplier = 1.1f;
        RedrawBalance();
        if (incBalanceBtn != null) incBalanceBtn.gameObject.SetActive(false);
        SFX.Instance.Play(SFX.Instance.completion_clip);
    }

    private void RedrawTax()
    {
        if (totalTaxText != null) totalTaxText.text = Utilities.MoneyText(-totalTax);
    }

    private void RedrawProfit()
    {
        float profit = Profit;
        if (totalProfitText == null) return;
        totalProfitText.text = Utilities.MoneyText(profit);
        totalProfitText.color = profit > 0f ? profitPositiveClr : profitNegativeClr;
    }

    private void RedrawBalance()
    {
        totalBalance = (DB.Cash - totalTax) * multiplier;
        if (totalBalanceText == null) return;
        // Cash is never stored below zero, so a balance under it reads as what tomorrow really starts with.
        totalBalanceText.text = UiKit.Money(MathF.Max(0f, totalBalance));
    }
}
