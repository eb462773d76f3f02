/*
 * Mirrors values held in DB: the events subscribed in OnEnable trigger update methods that read DB
 * again instead of receiving the new amount. The level bar differs, as its event carries a start
 * and an end fill and a coroutine moves between them. OnEnable also refreshes everything once, to
 * catch changes made while the bar was disabled.
 */
using System.Collections;
using System.Globalization;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>The top bar's money, energy and store level with the level progress bar.</summary>
public partial class CurrencyBar : Component
{
    public const int LowEnergy = 30;

    public Button? energyButton;
    public Button? cashButton;
    public Image? storeLevelFill;
    public Text? storeLevelText;
    public Text? energyText;
    public Text? cashText;

    [NotCloned]
    private Coroutine? _barRoutine;

    protected override void OnEnable()
    {
        EventsManager.OnUpdateCash += UpdateCashText;
        EventsManager.OnUpdateEnergy += UpdateEnergy;
        EventsManager.OnUpdateStoreLevel += UpdateStoreLevel;
        EventsManager.OnUpdateStoreLevelBar += UpdateStoreLevelBar;
        // OnDisable leaves the button listeners in place, so they are cleared here; otherwise each
        // re-enable would add one more OpenBank call per press.
        if (cashButton != null) cashButton.onClick.RemoveAllListeners();
        if (cashButton != null) cashButton.onClick.AddListener(OpenBank);
        if (energyButton != null) energyButton.onClick.RemoveAllListeners();
        if (energyButton != null) energyButton.onClick.AddListener(OpenBank);
        if (storeLevelFill != null) storeLevelFill.fillAmount = DB.StrLvlBar_Amount;
        UpdateStoreLevel();
        UpdateEnergy();
        UpdateCashText();
    }

    protected override void OnDisable()
    {
        EventsManager.OnUpdateCash -= UpdateCashText;
        EventsManager.OnUpdateEnergy -= UpdateEnergy;
        EventsManager.OnUpdateStoreLevel -= UpdateStoreLevel;
        EventsManager.OnUpdateStoreLevelBar -= UpdateStoreLevelBar;
    }

    private static void OpenBank() => ShopCanvas.ins.OrNull()?.ActivePanel(2, 0);

    public void UpdateCashText()
    {
        if (cashText != null) cashText.text = UiKit.Money(DB.Cash);
    }

    public void UpdateEnergy()
    {
        if (energyText == null) return;
        int e = DB.Energy;
        energyText.text = e.ToString(CultureInfo.CurrentCulture);
        // The limit itself counts as low: 30 is red, 31 is white.
        energyText.color = e <= LowEnergy ? new Color(1f, 0f, 0f, 1f) : new Color(1f, 1f, 1f, 1f);
    }

    public void UpdateStoreLevel()
    {
        if (storeLevelText != null) storeLevelText.text = DB.StoreLevel.ToString(CultureInfo.CurrentCulture);
    }

    public void UpdateStoreLevelBar(float start, float end)
    {
        // Stops a fill still running, or two coroutines would write fillAmount in turn.
        StopCoroutine(_barRoutine);
        _barRoutine = StartCoroutine(CorLevelBar(start, end));
    }

    private IEnumerator CorLevelBar(float start, float end)
    {
        float v = start;
        // Moves at one full bar per second: 0.2 to 0.5 takes about 0.3 s. When start is not below
        // end, the loop is skipped and the final fill is set at once.
        while (v < end)
        {
            if (storeLevelFill != null) storeLevelFill.fillAmount = v;
            yield return null;
            v += Time.deltaTime;
        }
        // A completed level leaves the bar empty for the next one: an end of 1 shows 0.
        if (storeLevelFill != null) storeLevelFill.fillAmount = end >= 1f ? 0f : end;
        _barRoutine = null;
    }
}
