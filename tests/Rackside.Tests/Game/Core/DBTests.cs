/*
 * Pins down how the static DB class maps its members to preference keys: defaults, clamping, key
 * names, which setter raises which event, and that nothing reaches the disk without an explicit
 * save. The Properties table drives the tests for simple properties, with Prop reaching them by
 * reflection and Stored reading the raw preference past DB. HubProbe records the events raised
 * while it is alive, so tests create it after their preparing writes. The remaining tests cover
 * per-product keys, purchases, day counters and the CR_Data values.
 */
using System.Numerics;
using System.Reflection;
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Core;

/// <summary>
/// DB, PlayerPrefs and the event hub are reached through static members, so these tests share a
/// collection with the other world tests, and xUnit does not run classes of one collection in
/// parallel.
/// </summary>
[Collection(WorldCollection.Name)]
public class DBTests
{
    /// <summary>Property, preference key, default, a value to store, and the slot its setter raises (or none).</summary>
    public static TheoryData<string, string, object, object, string?> Properties() => new()
    {
        { "Cash", "CashCurrency", 0f, 12.5f, "OnUpdateCash" },
        { "Energy", "Energy", 0, 40, "OnUpdateEnergy" },
        { "StoreLevel", "StoreLevel", 0, 3, "OnUpdateStoreLevel" },
        { "StrLvlBar_Amount", "SLB_Amount", 0f, 0.4f, null },
        { "SLB_CstmrsAmount", "CstmrAmount", 0, 4, null },
        { "SLB_CstmrsTarget", "CstmrTarget", 10, 15, null },
        { "SectionLevel", "SectionLevel", 0, 2, null },
        { "WorkerHiringLicence", "WorkerLicense", 0, 1, "OnWorkerLicenseBought" },
        { "DesignBagLicense", "DesignBagLicense", 0, 1, null },
        { "DesignOutfitLicense", "DesignOutfitLicense", 0, 1, null },
        { "MopState", "MopState", 0, 1, "OnUpdateStoreItemState" },
        { "MopUsedCount", "MopUsed", 0, 3, null },
        { "TotalCustomers", "Total_Customer", 0, 6, "OnUpdateTotalCustomers" },
        { "Day", "DayName", 0, 5, null },
        { "DaysCount", "DaysCount", 1, 9, null },
        { "FirstDay", "FirstDay", 0, 1, null },
        { "FirstDelivery", "FirstDelivery", 0, 1, null },
        { "TutorialStep", "GTutorialStep", 0, 8, "OnTutorialStepUpdate" },
        { "Card_PaymentTutorial", "Card_PaymentTutorial", 0, 1, null },
        { "Cash_PaymentTutorial", "Cash_PaymentTutorial", 0, 1, null },
        { "GiftHighlighterShown", "GiftHighlighter", 0f, 1f, null },
        { "MopHighlighterShown", "MopHighlighter", 0f, 1f, null },
        { "SfxVolume", "sfxVolume", 0.8f, 0.5f, null },
        { "MusicVolume", "musicVolume", 0.35f, 0.9f, "OnUpdateMusicVolume" },
        { "Sensitivity", "sensitivity", 1.3f, 2.1f, "OnUpdateSensitivity" },
        { "FirstLanguageSelection", "LanguageSelection", 0, 1, null },
        { "LanguageID", "Language", 0, 4, null },
        { "UserConsent", "UserConsent", 0, 1, null },
        { "StickerId", "StickerId", 0, 2, null },
        { "PaintId", "PaintId", 0, 3, null },
        { "WriteText", "WriteText", "", "Hello", null },
        { "WriteClrId", "WriteClrId", 0, 5, null },
    };

    /// <summary>
    /// Throws on an unknown name, so a misspelt row fails with a clear message instead of a null
    /// reference.
    /// </summary>
    private static PropertyInfo Prop(string name) => typeof(DB).GetProperty(name, BindingFlags.Public | BindingFlags.Static)
        ?? throw new InvalidOperationException("DB has no property " + name);

    /// <summary>
    /// The second argument only selects the type to read. The fallback values differ from every
    /// sample in the table, so a key that was never written cannot pass for a stored one.
    /// </summary>
    private static object Stored(string key, object like) => like switch
    {
        int => PlayerPrefs.GetInt(key, int.MinValue),
        float => PlayerPrefs.GetFloat(key, float.NaN),
        _ => PlayerPrefs.GetString(key, "<missing>"),
    };

    /// <summary>
    /// Both lists are sorted ordinally and compared whole, so a DB property added without a row
    /// fails here, as does a row that is listed twice.
    /// </summary>
    [Fact]
    public void The_table_covers_every_property()
    {
        var listed = Properties().Select(row => (string)row[0]).OrderBy(s => s, StringComparer.Ordinal);
        var actual = typeof(DB).GetProperties(BindingFlags.Public | BindingFlags.Static).Select(p => p.Name).OrderBy(s => s, StringComparer.Ordinal);
        Assert.Equal(listed, actual);
    }

    [Theory]
    [MemberData(nameof(Properties))]
    public void A_fresh_store_reads_the_default_and_writes_nothing(string name, string key, object expected, object sample, string? slot)
    {
        // Each theory receives all five columns of the table; the ones it does not need are
        // discarded.
        _ = sample;
        _ = slot;
        using var host = TestWorld.Game();
        Assert.Equal(expected, Prop(name).GetValue(null));
        // The default must come from the read itself. Storing it on first access would make the
        // key exist and break the rules that depend on a key's presence.
        Assert.False(PlayerPrefs.HasKey(key));
    }

    [Theory]
    [MemberData(nameof(Properties))]
    public void A_setter_writes_its_key_and_raises_only_its_own_slot_after_writing(string name, string key, object expected, object sample, string? slot)
    {
        _ = expected;
        using var host = TestWorld.Game();
        using var probe = new HubProbe(typeof(EventsManager));
        // Filled by the handler during the raise, from the preference and not from DB. If the
        // setter raised its event before writing, this would hold the fallback value.
        object? seenInHandler = null;
        if (slot is not null)
        {
            var ev = typeof(EventsManager).GetEvent(slot)!;
            // The handler reads the value back, as the game's displays do.
            Delegate h = ev.EventHandlerType == typeof(Action<float>)
                ? new Action<float>(_ => seenInHandler = Stored(key, sample))
                : new Action(() => seenInHandler = Stored(key, sample));
            ev.AddEventHandler(null, h);
        }

        Prop(name).SetValue(null, sample);

        Assert.Equal(sample, Stored(key, sample));
        Assert.Equal(sample, Prop(name).GetValue(null));
        // The probe listens to the whole hub, so this also fails when a setter raises a second
        // event or raises its own twice. A row without a slot expects an empty list.
        Assert.Equal(slot is null ? Array.Empty<string>() : new[] { slot }, probe.Slots);
        if (slot is not null)
        {
            Assert.Equal(sample, seenInHandler);
            // For a slot with a payload, the announced value must equal the stored one.
            if (probe.Hits[0].Args.Length == 1) Assert.Equal(sample, probe.Hits[0].Args[0]);
        }
    }

    /// <summary>
    /// The NaN row matters because a plain test for less than zero is false for NaN and would let
    /// it through. It must be stored as 0, just as -5 is.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.01f, 0.01f)]
    [InlineData(150f, 150f)]
    public void Cash_never_stores_a_negative_amount_and_still_announces_the_change(float value, float stored)
    {
        using var host = TestWorld.Game();
        // Written before the probe exists, so this change is not among the recorded events, and a
        // result of 0 has to come from the second write.
        DB.Cash = 20f;
        using var probe = new HubProbe(typeof(EventsManager));
        DB.Cash = value;
        Assert.Equal(stored, PlayerPrefs.GetFloat("CashCurrency", -1f));
        Assert.Equal(new[] { "OnUpdateCash" }, probe.Slots);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(7, 7)]
    public void Energy_never_stores_a_negative_count(int value, int stored)
    {
        using var host = TestWorld.Game();
        DB.Energy = 20;
        using var probe = new HubProbe(typeof(EventsManager));
        DB.Energy = value;
        // The fallback of -1 cannot be mistaken for a clamped result: -3 must be stored as 0, not
        // merely be absent.
        Assert.Equal(stored, PlayerPrefs.GetInt("Energy", -1));
        Assert.Equal(new[] { "OnUpdateEnergy" }, probe.Slots);
    }

    /// <summary>
    /// The keys are built from the enum member's name, not its number. Renaming a member would
    /// therefore leave the values saved under the old name unread.
    /// </summary>
    [Theory]
    [InlineData(ClotheDataType.succi_WomenSkirt, "SellingPrice_succi_WomenSkirt", "Stock_amountsucci_WomenSkirt", "EnergyFill_succi_WomenSkirt")]
    [InlineData(ClotheDataType.Chennel_MenTshirt, "SellingPrice_Chennel_MenTshirt", "Stock_amountChennel_MenTshirt", "EnergyFill_Chennel_MenTshirt")]
    [InlineData(ClotheDataType.Lavis_MenCoat, "SellingPrice_Lavis_MenCoat", "Stock_amountLavis_MenCoat", "EnergyFill_Lavis_MenCoat")]
    [InlineData(ClotheDataType.Adinos_MenShirt, "SellingPrice_Adinos_MenShirt", "Stock_amountAdinos_MenShirt", "EnergyFill_Adinos_MenShirt")]
    [InlineData(ClotheDataType.CustomDesign_TShirt_30, "SellingPrice_CustomDesign_TShirt_30", "Stock_amountCustomDesign_TShirt_30", "EnergyFill_CustomDesign_TShirt_30")]
    public void Per_product_keys_use_the_kind_name(ClotheDataType type, string priceKey, string stockKey, string energyKey)
    {
        using var host = TestWorld.Game();
        Assert.Equal(0f, DB.GetSellingPrice(type));
        Assert.Equal(0, DB.GetStockAmount(type));
        Assert.Equal(0, DB.GetEnergy(type));

        DB.SetSellingPrice(type, 4.25f);
        DB.SetStockAmount(type, 12);
        DB.SetEnergy(type, 3);

        Assert.Equal(4.25f, PlayerPrefs.GetFloat(priceKey, -1f));
        Assert.Equal(12, PlayerPrefs.GetInt(stockKey, -1));
        Assert.Equal(3, PlayerPrefs.GetInt(energyKey, -1));
        Assert.Equal(4.25f, DB.GetSellingPrice(type));
        Assert.Equal(12, DB.GetStockAmount(type));
        Assert.Equal(3, DB.GetEnergy(type));
        // Three setters give three keys; the reads before and after them must not have added more.
        Assert.Equal(3, Runtime.Current.Prefs.Count);
    }

    [Fact]
    public void Only_the_stock_setter_among_product_operations_raises_an_event()
    {
        using var host = TestWorld.Game();
        using var probe = new HubProbe(typeof(EventsManager));
        DB.SetSellingPrice(ClotheDataType.Xara_WomenTop, 2f);
        DB.SetEnergy(ClotheDataType.Xara_WomenTop, 1);
        DB.PurchaseLicense(2);
        DB.PurchaseSection(1);
        // All four writes are checked together, so the stock event that follows is the first one
        // the probe sees.
        Assert.Empty(probe.Hits);
        DB.SetStockAmount(ClotheDataType.Xara_WomenTop, 5);
        Assert.Equal(new[] { "OnUpdateStockAmount" }, probe.Slots);
    }

    [Fact]
    public void A_base_price_counts_as_assigned_once_stored_even_at_zero()
    {
        using var host = TestWorld.Game();
        Assert.False(DB.IsBasePriceAlreadyAssigned(ClotheDataType.Pradu_MenSweater));
        // A price of 0 equals the default that GetSellingPrice returns, so only the presence of
        // the key can tell the two apart.
        DB.SetSellingPrice(ClotheDataType.Pradu_MenSweater, 0f);
        Assert.True(DB.IsBasePriceAlreadyAssigned(ClotheDataType.Pradu_MenSweater));
        Assert.False(DB.IsBasePriceAlreadyAssigned(ClotheDataType.Pradu_MenTShirt));
    }

    [Fact]
    public void Licences_and_sections_count_as_bought_when_their_key_exists_whatever_its_value()
    {
        using var host = TestWorld.Game();
        Assert.False(DB.IsLicensePurchased(0));
        DB.PurchaseLicense(0);
        // The licence stores its own number, which is 0 here. A check for a non-zero value would
        // call licence 0 unbought.
        Assert.Equal(0, PlayerPrefs.GetInt("License_0", -1));
        Assert.True(DB.IsLicensePurchased(0));
        Assert.False(DB.IsLicensePurchased(1));

        // Writes the key directly with 0 to show that the value plays no part.
        PlayerPrefs.SetInt("License_4", 0);
        Assert.True(DB.IsLicensePurchased(4));

        Assert.False(DB.IsSectionPurchased(3));
        DB.PurchaseSection(3);
        Assert.Equal(3, PlayerPrefs.GetInt("Section_3", -1));
        Assert.True(DB.IsSectionPurchased(3));
        Assert.False(DB.IsSectionPurchased(0));
    }

    [Fact]
    public void Nothing_is_flushed_to_disk_by_reads_or_writes()
    {
        using var folder = new TempFolder();
        // Declared after the folder and so disposed before it; the host is finished with the
        // directory by the time that goes away.
        using var host = TestWorld.Game(dataFolder: folder.Path);
        var file = Path.Combine(folder.Path, "prefs.json");
        DB.Cash = 99f;
        DB.TutorialStep = 4;
        DB.SetSellingPrice(ClotheDataType.Nyke_Vintage, 3f);
        DB.SetStockAmount(ClotheDataType.Nyke_Vintage, 3);
        DB.PurchaseLicense(1);
        // Reads a property whose default is not zero, as reads must not cause a flush either.
        _ = DB.DaysCount;
        Assert.False(File.Exists(file));

        // Only an explicit flush (the world savers') writes the file.
        Assert.True(PlayerPrefs.Save());
        Assert.True(File.Exists(file));
    }

    [Fact]
    public void ResetDayCounters_clears_every_day_counter()
    {
        // Takes the public static fields without constants. The fixed count makes someone who adds
        // a field look here and at ResetDayCounters.
        var fields = typeof(DB).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => !f.IsLiteral).ToList();
        Assert.Equal(15, fields.Count);
        foreach (var f in fields)
        {
            // Every field is made non-zero first, since one that already held its default would
            // pass without being cleared. Another field type fails the test until it is handled
            // here.
            if (f.FieldType == typeof(bool)) f.SetValue(null, true);
            else if (f.FieldType == typeof(int)) f.SetValue(null, 5);
            else if (f.FieldType == typeof(float)) f.SetValue(null, 5f);
            else Assert.Fail("unexpected day counter type " + f.FieldType + " of " + f.Name);
        }

        DB.ResetDayCounters();

        foreach (var f in fields)
        {
            // The cast to object keeps the int 0 boxed as an int. Without it the inner choice
            // would turn 0 into a float, and Equals between a boxed float and an int field is
            // false.
            object expected = f.FieldType == typeof(bool) ? false : f.FieldType == typeof(int) ? (object)0 : 0f;
            Assert.True(expected.Equals(f.GetValue(null)), f.Name + " was not cleared");
        }
    }

    [Fact]
    public void CR_Data_defaults_and_constructor()
    {
        // Scale defaults to one and not zero, and both duration and height default to a half.
        var d = new CR_Data();
        Assert.Equal(Vector3.Zero, d.positon);
        Assert.Equal(Vector3.Zero, d.rotation);
        Assert.Equal(Vector3.One, d.scale);
        Assert.Equal(0.5f, d.duration);
        Assert.Equal(0.5f, d.height);

        // The three vectors differ from each other, as do the two numbers, so swapped constructor
        // arguments would show.
        var e = new CR_Data(new Vector3(1, 2, 3), new Vector3(0, 90, 0), new Vector3(2, 2, 2), 0.3f, 1.2f);
        Assert.Equal(new Vector3(1, 2, 3), e.positon);
        Assert.Equal(new Vector3(0, 90, 0), e.rotation);
        Assert.Equal(new Vector3(2, 2, 2), e.scale);
        Assert.Equal(0.3f, e.duration);
        Assert.Equal(1.2f, e.height);
    }
}
