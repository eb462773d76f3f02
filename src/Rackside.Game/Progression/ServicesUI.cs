/*
 * Sells one store service through a button and keeps the entry's texts in step with the store.
 * Enabling the entry subscribes to level changes and hooks the button; disabling undoes both, so
 * repeated openings do not stack handlers. Purchase checks level and ownership, then calls Pay,
 * and only a successful payment reaches the switch on the service. Whether the hiring licence is
 * owned is kept in DB, not in this component.
 */
using System.Globalization;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// One store service on the store-growth tab, paid in cash or energy: garbage collection and floor cleaning can be
/// bought again and again, the worker-hiring licence once.
/// </summary>
public partial class ServicesUI : Component
{
    public CurrencyType currencyType;
    public ServicesType service;
    public int Cost;
    public int requiredStoreLevel;

    public Text? storeLicenseText;
    public Text? priceText;
    public Button? purchaseBtn;

    /// <summary>The level text's colour while the level is not reached.</summary>
    public Color levelNormalColor = Color.white;

    protected override void Start()
    {
        if (storeLicenseText != null) storeLicenseText.text = string.Format(CultureInfo.InvariantCulture, "Required Store Level: {0}", requiredStoreLevel);
        ShowHiringButton();
    }

    protected override void OnEnable()
    {
        EventsManager.OnUpdateStoreLevel += UpdateLevelColor;
        if (priceText != null) priceText.text = currencyType == CurrencyType.Cash ? LicenseUI.UiMoney(Cost) : Cost.ToString(CultureInfo.InvariantCulture);
        ShowHiringButton();
        if (purchaseBtn != null) purchaseBtn.onClick.AddListener(Purchase);
        UpdateLevelColor();
    }

    protected override void OnDisable()
    {
        EventsManager.OnUpdateStoreLevel -= UpdateLevelColor;
        if (purchaseBtn != null) purchaseBtn.onClick.RemoveListener(Purchase);
    }

    private void ShowHiringButton()
    {
        // Only the hiring licence's button is hidden once owned; the buttons of the other services
        // are left as they stand.
        if (service == ServicesType.WorkerHireLicense && purchaseBtn != null) purchaseBtn.gameObject.SetActive(DB.WorkerHiringLicence == 0);
    }

    public void Purchase()
    {
        // Both refusals come before Pay, so a low level or an already owned licence costs nothing.
        if (DB.StoreLevel < requiredStoreLevel || (service == ServicesType.WorkerHireLicense && DB.WorkerHiringLicence != 0))
        {
            SFX.Instance.Play(SFX.Instance.warn_clip);
            return;
        }
        if (!Pay())
        {
            SFX.Instance.Play(SFX.Instance.warn_clip);
            return;
        }
        SFX.Instance.Play(SFX.Instance.addToCartClick_clip);
        switch (service)
        {
            case ServicesType.GarbageCollection:
                EventsManager.DOFireOnDestroyAllEmptyBox();
                break;
            case ServicesType.FloorCleaning:
                break;
            case ServicesType.WorkerHireLicense:
                DB.WorkerHiringLicence = 1;
                // No event is raised for this licence here, so the entry hides its own button at
                // once instead of waiting for the next OnEnable.
                if (purchaseBtn != null) purchaseBtn.gameObject.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// Checks and deducts in one step; when it returns false no balance has changed. A balance
    /// equal to Cost is enough: 50 cash against a cost of 50 passes and leaves 0. Only the cash
    /// branch adds to TotalCosts, so energy spending stays out of that sum.
    /// </summary>
    private bool Pay()
    {
        if (currencyType == CurrencyType.Energy)
        {
            if (DB.Energy < Cost) return false;
            DB.Energy -= Cost;
            return true;
        }
        if (DB.Cash < Cost) return false;
        DB.Cash -= Cost;
        DB.TotalCosts += Cost;
        return true;
    }

    /// <summary>Green once the store has the level; a level reached while the page is open shows at once.</summary>
    public void UpdateLevelColor()
    {
        if (storeLicenseText != null) storeLicenseText.color = DB.StoreLevel >= requiredStoreLevel ? LicenseUI.LevelReached : levelNormalColor;
    }
}
