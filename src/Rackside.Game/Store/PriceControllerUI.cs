/*
 * Runs the price window for one product at a time. An edit-price event fills the labels, sets the
 * slider to the stored price, works out the prices at which energy is charged and then opens the
 * window. Each slider move, by drag or by the plus and minus buttons, recalculates profit and
 * energy cost but writes nothing to DB. OK charges the last cost worked out, records the steps
 * paid and stores the price.
 */
using System.Globalization;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// The price editor. Prices from the market price up cost energy: the range to the maximum price is cut into
/// steps, and each step a kind reaches for the first time costs one energy, once for ever.
/// </summary>
public partial class PriceControllerUI : Component
{
    public const string TemplatePath = TemplatePaths.PriceControllerCanvas;

    public GameObject? Panel;
    public GameObject? Blocker;
    public GameObject? sliderHand;
    public Text? productName;
    public Text? productUnitPrice;
    public Text? productMarketPrice;
    public Text? productSellingPrice;
    public Text? energyFilValue;
    public Text? profit;
    public Image? productIcon;
    public Button? OkBtn;
    public Button? plusBtn;
    public Button? minusBtn;
    public Slider? slider;
    public int totalEnergies = 4;
    /// <summary>
    /// Energy cost of the present slider position; it stays a preview until OK subtracts it from
    /// DB.Energy.
    /// </summary>
    public int consumEnergies;
    public List<float> energyConsumptionPoints = new();
    public ClotheData? currentProduct;
    public float unitPriceValue;
    public float sliderMinValue = 0.01f;
    public float increment = 0.01f;

    /// <summary>
    /// Makes Awake add its listeners a single time; a second set would handle one OK tap twice and
    /// charge the energy again.
    /// </summary>
    [NotCloned]
    private bool _wired;

    protected override void Awake()
    {
        if (_wired) return;
        _wired = true;
        if (OkBtn != null) OkBtn.onClick.AddListener(OnOkBtnTapped);
        if (plusBtn != null) plusBtn.onClick.AddListener(() => OnPlusMinus(true));
        if (minusBtn != null) minusBtn.onClick.AddListener(() => OnPlusMinus(false));
        if (slider != null) slider.onValueChanged.AddListener(_ => OnSliderValueChanged());
    }

    protected override void OnEnable()
    {
        EventsManager.OnEditPrice += OnEditPrice;
        EventsManager.OnEnableSliderTutorial += EnableSliderHand_Tutorial;
    }

    protected override void OnDisable()
    {
        EventsManager.OnEditPrice -= OnEditPrice;
        EventsManager.OnEnableSliderTutorial -= EnableSliderHand_Tutorial;
    }

    public void EnableSliderHand_Tutorial(bool enable) => sliderHand.OrNull()?.SetActive(enable);

    public void OnEditPrice(ClotheData product)
    {
        currentProduct = product;
        if (productIcon != null) productIcon.sprite = product.icon;
        if (productName != null) productName.text = product.Name;
        unitPriceValue = product.unit_Price;
        if (productUnitPrice != null) productUnitPrice.text = UiKit.Money(unitPriceValue);
        if (productMarketPrice != null) productMarketPrice.text = UiKit.Money(product.market_price);
        var kind = product.ClotheDataType;
        // A kind without a price starts at its purchase price. This has to come before the read
        // below, which supplies both the label and the slider.
        if (!DB.IsBasePriceAlreadyAssigned(kind)) DB.SetSellingPrice(kind, product.unit_Price);
        float stored = DB.GetSellingPrice(kind);
        if (productSellingPrice != null) productSellingPrice.text = UiKit.Money(stored);
        if (slider != null)
        {
            // The range is set before the value, so the stored price meets this product's limits
            // and not those of the product edited before.
            slider.wholeNumbers = false;
            slider.minValue = sliderMinValue;
            slider.maxValue = product.maximum_price;
            slider.value = stored;
        }
        float max = slider.OrNull()?.maxValue ?? product.maximum_price;
        energyConsumptionPoints = Thresholds(product.market_price, max, totalEnergies, DB.GetEnergy(kind));
        // Clears the last product's cost, which would otherwise remain when there is no slider to
        // recalculate it.
        consumEnergies = 0;
        if (energyFilValue != null) energyFilValue.text = "0";
        // The slider was set before the steps were known; show this price's cost now.
        if (slider != null) OnSliderValueChanged();
        if (Panel != null) Panel.SetActive(true);
        if (Blocker != null) Blocker.SetActive(true);
        AdsManager.ShowBanner();
    }

    /// <summary>The prices at which the unpaid steps start: market + (max − market) / n × a for a = paid … n − 1.</summary>
    public static List<float> Thresholds(float market, float max, int steps, int paid)
    {
        // With market 10, max 20, 4 steps and 1 paid, the list is 12.5, 15, 17.5. With none paid
        // it starts at 10, the market price itself. Once paid reaches steps the list is empty and
        // no price costs energy.
        var list = new List<float>();
        for (int a = Math.Max(0, paid); a < steps; a++) list.Add(market + (max - market) / steps * a);
        return list;
    }

    /// <summary>Energy a price costs: how many unpaid thresholds it reaches; nothing below the market price.</summary>
    public static int EnergyFor(float value, float market, List<float> thresholds)
    {
        // With thresholds 12.5, 15 and 17.5, a price of 15 costs 2, since reaching a threshold
        // exactly counts.
        if (value < market) return 0;
        int n = 0;
        foreach (var t in thresholds)
        {
            if (value >= t) n++;
        }
        return n;
    }

    public void OnSliderValueChanged()
    {
        if (slider == null || currentProduct == null) return;
        float value = slider.value;
        if (productSellingPrice != null) productSellingPrice.text = UiKit.Money(value);
        float diff = value - unitPriceValue;
        if (profit != null)
        {
            profit.text = UiKit.Money(diff);
            // Zero profit is red as well; green needs a price above the purchase price.
            profit.color = diff > 0f ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f);
        }
        consumEnergies = EnergyFor(value, currentProduct.market_price, energyConsumptionPoints);
        if (energyFilValue != null) energyFilValue.text = consumEnergies.ToString(CultureInfo.CurrentCulture);
        if (DB.TutorialStep == TutorialSteps.SetPriceAndOpenShop) sliderHand.OrNull()?.SetActive(false);
    }

    public void OnPlusMinus(bool plus)
    {
        if (slider == null) return;
        slider.value += plus ? increment : -increment;
        // Everything is recalculated from the slider's value, so a further run through the
        // slider's own listener gives the same result.
        OnSliderValueChanged();
        SFX.Instance.Play(SFX.Instance.priceLabelUpdate_clip);
    }

    public void OnOkBtnTapped()
    {
        if (Panel != null) Panel.SetActive(false);
        if (Blocker != null) Blocker.SetActive(false);
        if (currentProduct == null || slider == null) return;
        var kind = currentProduct.ClotheDataType;
        // The cost is added to the kind's paid count, which is where Thresholds starts next time:
        // 1 paid plus 2 now gives 3, leaving just the last of 4 steps to pay for.
        DB.Energy -= consumEnergies;
        DB.SetEnergy(kind, DB.GetEnergy(kind) + consumEnergies);
        DB.SetSellingPrice(kind, slider.value);
        // Fired after the price is stored, so a listener that reads DB gets the new one.
        EventsManager.DoFireUpdatePriceLabelPrice();
        SFX.Instance.Play(SFX.Instance.priceLabelSet_clip);
        if (DB.TutorialStep == TutorialSteps.SetPriceAndOpenShop)
        {
            if (sliderHand != null) sliderHand.SetActive(false);
            var sign = EventsManager.DoFireGetOpClShopItem();
            if (sign != null) EventsManager.DoFireTutRotatePlayerCamera(sign.transform);
        }
    }
}
