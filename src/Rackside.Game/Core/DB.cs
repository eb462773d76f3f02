using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The player's progress: every property is a thin wrapper over one preferences key, read back with its default
/// when the key was never written. Some setters raise a hub event right after writing so that whatever shows the
/// value refreshes. Nothing here flushes the store; the world savers do that. The day counters below live in
/// memory only.
/// </summary>
public static class DB
{
    // ---- Money and progress

    /// <summary>Cash balance in dollars; never stored below zero.</summary>
    public static float Cash
    {
        get => PlayerPrefs.GetFloat("CashCurrency", 0f);
        set
        {
            // Callers check affordability; this only keeps the stored balance sane: never below zero (NaN
            // included), never infinite, and in whole cents so sums of float prices do not drift.
            if (float.IsPositiveInfinity(value)) Log.Warn("DB: refused an infinite cash balance; it stays at " + Cash);
            else PlayerPrefs.SetFloat("CashCurrency", value > 0f ? ToCents(value) : 0f);
            EventsManager.DOFireOnUpdateCash();
        }
    }

    /// <summary>The second currency; never stored below zero.</summary>
    public static int Energy
    {
        get => PlayerPrefs.GetInt("Energy", 0);
        set
        {
            PlayerPrefs.SetInt("Energy", value < 0 ? 0 : value);
            EventsManager.DOFireOnUpdateEnergy();
        }
    }

    public static int StoreLevel
    {
        get => PlayerPrefs.GetInt("StoreLevel", 0);
        set
        {
            PlayerPrefs.SetInt("StoreLevel", value);
            EventsManager.DOFireOnUpdateStoreLevel();
        }
    }

    /// <summary>Fill of the store-level bar, 0 to 1.</summary>
    public static float StrLvlBar_Amount
    {
        get => PlayerPrefs.GetFloat("SLB_Amount", 0f);
        set => PlayerPrefs.SetFloat("SLB_Amount", value);
    }

    /// <summary>Customers served since the last level-up.</summary>
    public static int SLB_CstmrsAmount
    {
        get => PlayerPrefs.GetInt("CstmrAmount", 0);
        set => PlayerPrefs.SetInt("CstmrAmount", value);
    }

    /// <summary>Customers needed for the next level-up.</summary>
    public static int SLB_CstmrsTarget
    {
        get => PlayerPrefs.GetInt("CstmrTarget", 10);
        set => PlayerPrefs.SetInt("CstmrTarget", value);
    }

    public static int SectionLevel
    {
        get => PlayerPrefs.GetInt("SectionLevel", 0);
        set => PlayerPrefs.SetInt("SectionLevel", value);
    }

    public static int WorkerHiringLicence
    {
        get => PlayerPrefs.GetInt("WorkerLicense", 0);
        set
        {
            PlayerPrefs.SetInt("WorkerLicense", value);
            EventsManager.DoFireOnWorkerLicenseBought();
        }
    }

    public static int DesignBagLicense
    {
        get => PlayerPrefs.GetInt("DesignBagLicense", 0);
        set => PlayerPrefs.SetInt("DesignBagLicense", value);
    }

    public static int DesignOutfitLicense
    {
        get => PlayerPrefs.GetInt("DesignOutfitLicense", 0);
        set => PlayerPrefs.SetInt("DesignOutfitLicense", value);
    }

    /// <summary>1 while the player owns a usable mop.</summary>
    public static int MopState
    {
        get => PlayerPrefs.GetInt("MopState", 0);
        set
        {
            PlayerPrefs.SetInt("MopState", value);
            EventsManager.DOFireOnUpdateStoreItemState();
        }
    }

    public static int MopUsedCount
    {
        get => PlayerPrefs.GetInt("MopUsed", 0);
        set => PlayerPrefs.SetInt("MopUsed", value);
    }

    /// <summary>Customers who paid since the gameplay scene started.</summary>
    public static int TotalCustomers
    {
        get => PlayerPrefs.GetInt("Total_Customer", 0);
        set
        {
            PlayerPrefs.SetInt("Total_Customer", value);
            EventsManager.DOFireOnUpdateTotalCustomers();
        }
    }

    // ---- Day and first-time flags

    /// <summary>Weekday index 0 to 6.</summary>
    public static int Day
    {
        get => PlayerPrefs.GetInt("DayName", 0);
        set => PlayerPrefs.SetInt("DayName", value);
    }

    /// <summary>The day number of the day-end report; the first day is 1.</summary>
    public static int DaysCount
    {
        get => PlayerPrefs.GetInt("DaysCount", 1);
        set => PlayerPrefs.SetInt("DaysCount", value);
    }

    public static int FirstDay
    {
        get => PlayerPrefs.GetInt("FirstDay", 0);
        set => PlayerPrefs.SetInt("FirstDay", value);
    }

    public static int FirstDelivery
    {
        get => PlayerPrefs.GetInt("FirstDelivery", 0);
        set => PlayerPrefs.SetInt("FirstDelivery", value);
    }

    public static int TutorialStep
    {
        get => PlayerPrefs.GetInt("GTutorialStep", 0);
        set
        {
            PlayerPrefs.SetInt("GTutorialStep", value);
            EventsManager.DoFireOnTutorialStepUpdate();
        }
    }

    public static int Card_PaymentTutorial
    {
        get => PlayerPrefs.GetInt("Card_PaymentTutorial", 0);
        set => PlayerPrefs.SetInt("Card_PaymentTutorial", value);
    }

    public static int Cash_PaymentTutorial
    {
        get => PlayerPrefs.GetInt("Cash_PaymentTutorial", 0);
        set => PlayerPrefs.SetInt("Cash_PaymentTutorial", value);
    }

    public static float GiftHighlighterShown
    {
        get => PlayerPrefs.GetFloat("GiftHighlighter", 0f);
        set => PlayerPrefs.SetFloat("GiftHighlighter", value);
    }

    public static float MopHighlighterShown
    {
        get => PlayerPrefs.GetFloat("MopHighlighter", 0f);
        set => PlayerPrefs.SetFloat("MopHighlighter", value);
    }

    // ---- Settings, language and bag decoration

    public static float SfxVolume
    {
        get => PlayerPrefs.GetFloat("sfxVolume", 0.8f);
        set => PlayerPrefs.SetFloat("sfxVolume", value);
    }

    public static float MusicVolume
    {
        get => PlayerPrefs.GetFloat("musicVolume", 0.35f);
        set
        {
            PlayerPrefs.SetFloat("musicVolume", value);
            EventsManager.DoFireOnUpdateMusicVolume(value);
        }
    }

    public static float Sensitivity
    {
        get => PlayerPrefs.GetFloat("sensitivity", 1.3f);
        set
        {
            PlayerPrefs.SetFloat("sensitivity", value);
            EventsManager.DoFireOnUpdateSensitivity(value);
        }
    }

    public static int FirstLanguageSelection
    {
        get => PlayerPrefs.GetInt("LanguageSelection", 0);
        set => PlayerPrefs.SetInt("LanguageSelection", value);
    }

    public static int LanguageID
    {
        get => PlayerPrefs.GetInt("Language", 0);
        set => PlayerPrefs.SetInt("Language", value);
    }

    /// <summary>1 once the player agreed to analytics in the consent dialog.</summary>
    public static int UserConsent
    {
        get => PlayerPrefs.GetInt("UserConsent", 0);
        set => PlayerPrefs.SetInt("UserConsent", value);
    }

    public static int StickerId
    {
        get => PlayerPrefs.GetInt("StickerId", 0);
        set => PlayerPrefs.SetInt("StickerId", value);
    }

    public static int PaintId
    {
        get => PlayerPrefs.GetInt("PaintId", 0);
        set => PlayerPrefs.SetInt("PaintId", value);
    }

    public static string WriteText
    {
        get => PlayerPrefs.GetString("WriteText", "");
        set => PlayerPrefs.SetString("WriteText", value ?? "");
    }

    public static int WriteClrId
    {
        get => PlayerPrefs.GetInt("WriteClrId", 0);
        set => PlayerPrefs.SetInt("WriteClrId", value);
    }

    // ---- Keys other components write directly

    /// <summary>Holds "Free" once the first-start grant has been given.</summary>
    public const string FreeCurrencyKey = "FreeCurrency";

    /// <summary>The shop name the player typed.</summary>
    public const string StoreNameKey = "StoreName";

    /// <summary>Counter used to name designed outfit materials.</summary>
    public const string MaterialCounterKey = "MaterialCounter";

    // ---- Per-product and per-id entries

    private static readonly ProductKeys SellingPriceKeys = new("SellingPrice_");
    private static readonly ProductKeys StockKeys = new("Stock_amount");
    private static readonly ProductKeys EnergyFillKeys = new("EnergyFill_");

    /// <summary>The player's selling price of a product kind.</summary>
    public static void SetSellingPrice(ClotheDataType type, float price)
    {
        if (!float.IsFinite(price))
        {
            Log.Warn("DB: refused a selling price of " + price + " for " + type + "; it stays at " + GetSellingPrice(type));
            return;
        }
        PlayerPrefs.SetFloat(SellingPriceKeys[type], ToCents(price));
    }

    public static float GetSellingPrice(ClotheDataType type) => PlayerPrefs.GetFloat(SellingPriceKeys[type], 0f);

    /// <summary>Whether a selling price was ever stored for the kind.</summary>
    public static bool IsBasePriceAlreadyAssigned(ClotheDataType type) => PlayerPrefs.HasKey(SellingPriceKeys[type]);

    /// <summary>Stock of a product kind held in store-room boxes.</summary>
    public static void SetStockAmount(ClotheDataType type, int amount)
    {
        PlayerPrefs.SetInt(StockKeys[type], amount);
        EventsManager.DOFireOnUpdateStockAmount();
    }

    public static int GetStockAmount(ClotheDataType type) => PlayerPrefs.GetInt(StockKeys[type], 0);

    /// <summary>Energy already spent on widening the product's price range.</summary>
    public static void SetEnergy(ClotheDataType type, int amount) => PlayerPrefs.SetInt(EnergyFillKeys[type], amount);

    public static int GetEnergy(ClotheDataType type) => PlayerPrefs.GetInt(EnergyFillKeys[type], 0);

    /// <summary>Stores the id itself; only the key's presence counts (licence 0 stores 0).</summary>
    public static void PurchaseLicense(int id) => PlayerPrefs.SetInt(LicenseKey(id), id);

    public static bool IsLicensePurchased(int id) => PlayerPrefs.HasKey(LicenseKey(id));

    public static void PurchaseSection(int id) => PlayerPrefs.SetInt(SectionKey(id), id);

    public static bool IsSectionPurchased(int id) => PlayerPrefs.HasKey(SectionKey(id));

    internal static string LicenseKey(int id) => "License_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    internal static string SectionKey(int id) => "Section_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    internal static string SellingPriceKey(ClotheDataType type) => SellingPriceKeys[type];

    internal static string StockAmountKey(ClotheDataType type) => StockKeys[type];

    internal static string EnergyFillKey(ClotheDataType type) => EnergyFillKeys[type];

    // ---- Day counters: in memory only; the gameplay manager clears most of them at each scene start.

    /// <summary>Money taken today.</summary>
    public static float TotalIncome;

    /// <summary>Money spent today.</summary>
    public static float TotalCosts;

    /// <summary>Customers inside the shop now.</summary>
    public static int CustomersInShop;

    /// <summary>Customers who paid and were satisfied today.</summary>
    public static int SatisfiedCustomers;

    /// <summary>Paying customers since the last advert break; not cleared at scene start.</summary>
    public static int FiveCustomerCount;

    /// <summary>Paying customers after which one may turn thief; not cleared at scene start.</summary>
    public static int ThiefCstmrsTarget;

    /// <summary>A thief has appeared today.</summary>
    public static bool ThiefCstmrEnabled;

    /// <summary>The day's clock has run out.</summary>
    public static bool dayEnded;

    public static bool RestockerHired;
    public static bool CashierHired;
    public static bool RestockerAIGift;
    public static bool CashierAIGift;
    public static bool SpeedGift;
    public static bool MovementGift;
    public static bool vipCustomerGift;

    /// <summary>Every day counter back to zero or false, as when the program starts; for the host.</summary>
    internal static void ResetDayCounters()
    {
        TotalIncome = 0f;
        TotalCosts = 0f;
        CustomersInShop = 0;
        SatisfiedCustomers = 0;
        FiveCustomerCount = 0;
        ThiefCstmrsTarget = 0;
        ThiefCstmrEnabled = false;
        dayEnded = false;
        RestockerHired = false;
        CashierHired = false;
        RestockerAIGift = false;
        CashierAIGift = false;
        SpeedGift = false;
        MovementGift = false;
        vipCustomerGift = false;
    }

    /// <summary>Per-kind keys built once from the kind's declared name, so hot paths do not format strings.</summary>
    private sealed class ProductKeys
    {
        private static readonly int Count = Enum.GetValues<ClotheDataType>().Length;
        private readonly string _prefix;
        private readonly string?[] _keys = new string?[Count];

        public ProductKeys(string prefix) => _prefix = prefix;

        public string this[ClotheDataType type]
        {
            get
            {
                int i = (int)type;
                // A value outside the declared kinds still gets a key (its number), as formatting would give.
                if ((uint)i >= (uint)_keys.Length) return _prefix + type.ToString();
                return _keys[i] ??= _prefix + type.ToString();
            }
        }
    }

    /// <summary>Money as stored: the nearest whole cent, rounded as the till rounds (in double precision, ties to even).</summary>
    public static float ToCents(float value) => (float)Math.Round((double)value, 2, MidpointRounding.ToEven);

    // Every float the game keeps; a number that is not one (a hand-edited save) would defeat every price and
    // balance check, so it is dropped at load and the key reads its default.
    private static readonly string[] FloatKeys = ["CashCurrency", "SLB_Amount", "GiftHighlighter", "MopHighlighter", "sfxVolume", "musicVolume", "sensitivity"];

    /// <summary>Drops stored non-finite numbers (NaN, infinities), each with a log line; run when a world's store is loaded.</summary>
    public static void RejectNonFiniteNumbers()
    {
        foreach (var key in FloatKeys) RejectIfNotFinite(key);
        foreach (ClotheDataType type in Enum.GetValues<ClotheDataType>()) RejectIfNotFinite(SellingPriceKeys[type]);
    }

    private static void RejectIfNotFinite(string key)
    {
        if (!PlayerPrefs.HasKey(key)) return;
        float value = PlayerPrefs.GetFloat(key, 0f);
        if (float.IsFinite(value)) return;
        Log.Warn("DB: the saved '" + key + "' is not a number (" + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "); it was dropped and reads its default.");
        PlayerPrefs.DeleteKey(key);
    }
}
