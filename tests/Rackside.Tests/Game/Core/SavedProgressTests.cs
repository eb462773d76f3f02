/*
 * Checks that cash, prices and settings are rounded, refused or dropped as they pass between the
 * static DB and prefs.json, and that the player is told when saving or loading goes wrong. A test
 * makes a temporary folder, starts a host on it, then acts through DB and PlayerPrefs and reads
 * the screen through UiAutomation. Where a spoilt or foreign save is wanted, a separate
 * PreferencesStore writes it before the host starts, because the load happens during the start.
 * The folder is declared before the host, so the host is disposed first and the folder deleted
 * last.
 */
using System.Globalization;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Tests.Engine.Storage;

namespace Rackside.Tests.Game.Core;

/// <summary>Money kept in whole cents and numbers that are numbers; the player told on screen when a save fails.</summary>
[Collection(WorldCollection.Name)]
public class SavedProgressTests
{
    /// <summary>
    /// Rounding applies to the sum, not to the change: 19.99 + 0.0051 is 19.9951 and is stored as
    /// 20.00. In the last row the nearest float to 1000.135 is about 1000.13501, just above the
    /// tie, so it goes up to 1000.14.
    /// </summary>
    [Theory]
    [InlineData(150f, -129.70f, 20.30f)] // float arithmetic alone gives 20.300003
    [InlineData(0.1f, 0.2f, 0.30f)]
    [InlineData(19.99f, 0.0051f, 20.00f)]
    [InlineData(0f, 0.125f, 0.12f)] // a tie goes to the even cent, as at the till
    [InlineData(1000f, 0.135f, 1000.14f)]
    public void Cash_is_stored_in_whole_cents_and_the_file_says_so(float start, float change, float expected)
    {
        using var dir = new TempFolder();
        // The host is closed before the file is read, so the check sees only what reached the
        // disk.
        using (var host = TestWorld.Game(dataFolder: dir.Path))
        {
            DB.Cash = start;
            DB.Cash += change;
            // Comparing bits demands the very same float, with no tolerance, so 20.300003 cannot
            // pass for 20.30.
            Assert.Equal(BitConverter.SingleToUInt32Bits(expected), BitConverter.SingleToUInt32Bits(DB.Cash));
            Assert.True(PlayerPrefs.Save());
        }
        // The number a person reads in the file is the cents too, not 20.300003.
        using var file = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir.Path, "prefs.json")));
        // Single also fails if the key is absent or written twice.
        var entry = file.RootElement.GetProperty("values").EnumerateArray().Single(e => e.GetProperty("key").GetString() == "CashCurrency");
        // The raw text is compared because parsing it would hide how the number was written: 20.30
        // must stand in the file as 20.3, and 20.00 as 20.
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), entry.GetProperty("value").GetRawText());
    }

    /// <summary>
    /// Prices are rounded on their way in, so the getter gives back the rounded value: 29.899999
    /// becomes 29.90, and a whole 7 is left as it is.
    /// </summary>
    [Theory]
    [InlineData(29.899999f, 29.90f)]
    [InlineData(12.345f, 12.35f)] // 12.345f is a hair above the tie
    [InlineData(7f, 7f)]
    public void Selling_prices_are_stored_in_whole_cents(float price, float expected)
    {
        using var host = TestWorld.Game();
        DB.SetSellingPrice(ClotheDataType.Adinos_MenShirt, price);
        Assert.Equal(expected, DB.GetSellingPrice(ClotheDataType.Adinos_MenShirt));
    }

    [Fact]
    public void Infinite_or_missing_numbers_are_refused_when_written()
    {
        using var host = TestWorld.Game();
        var warnings = new List<string>();
        void Sink(LogLevel level, string message)
        {
            if (level == LogLevel.Warning) warnings.Add(message);
        }
        // Log is static and outlives the host, so the sink is removed in the finally block even
        // when an assertion fails.
        Log.AddSink(Sink);
        try
        {
            DB.Cash = 42.5f;
            // A refused write must leave the earlier value standing, which is why a good number is
            // stored first here and for the price below.
            DB.Cash = float.PositiveInfinity;
            Assert.Equal(42.5f, DB.Cash);
            DB.SetSellingPrice(ClotheDataType.Lavis_MenCoat, 55f);
            DB.SetSellingPrice(ClotheDataType.Lavis_MenCoat, float.NaN);
            DB.SetSellingPrice(ClotheDataType.Lavis_MenCoat, float.NegativeInfinity);
            Assert.Equal(55f, DB.GetSellingPrice(ClotheDataType.Lavis_MenCoat));
            // One warning for each refused write: one for cash and two for the price. The three
            // valid writes add none.
            Assert.Equal(3, warnings.Count(w => w.StartsWith("DB: refused", StringComparison.Ordinal)));
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
    }

    /// <summary>
    /// Each row spoils one saved key. Together they cover NaN and both infinities over cash,
    /// selling prices and two settings.
    /// </summary>
    public static TheoryData<string, float> EditedNumbers => new()
    {
        { "CashCurrency", float.NaN },
        { "CashCurrency", float.PositiveInfinity },
        { "SellingPrice_Adinos_MenShirt", float.NegativeInfinity },
        { "SellingPrice_Lavis_MenCoat", float.NaN },
        { "sensitivity", float.NaN },
        { "musicVolume", float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(EditedNumbers))]
    public void A_saved_number_that_is_not_a_number_is_dropped_at_load_with_a_log_line(string key, float value)
    {
        using var dir = new TempFolder();
        // A hand-edited file with its checksum recomputed: the store itself takes it as valid.
        var file = new PreferencesStore(Path.Combine(dir.Path, "prefs.json"));
        // Writing through the store goes round the refusal in DB, which would otherwise keep such
        // a value from reaching the file.
        file.SetFloat(key, value);
        file.SetInt("Energy", 7);
        file.SetFloat("SLB_Amount", 0.5f);
        Assert.True(file.Flush());

        var warnings = new List<string>();
        void Sink(LogLevel level, string message)
        {
            if (level == LogLevel.Warning) warnings.Add(message);
        }
        // The sink has to be in place before the host starts, since the warning is logged during
        // the load.
        Log.AddSink(Sink);
        try
        {
            using var host = TestWorld.Game(dataFolder: dir.Path);
            Assert.False(PlayerPrefs.HasKey(key));
            Assert.Contains(warnings, w => w.Contains("'" + key + "'", StringComparison.Ordinal) && w.Contains("not a number", StringComparison.Ordinal));
            // These checks hold for each row: the spoilt key was dropped and the others were never
            // saved, so all of them read as their defaults.
            Assert.Equal(0f, DB.Cash);
            Assert.Equal(0f, DB.GetSellingPrice(ClotheDataType.Adinos_MenShirt));
            Assert.False(DB.IsBasePriceAlreadyAssigned(ClotheDataType.Lavis_MenCoat)); // so the shelf gives it a real price
            Assert.Equal(1.3f, DB.Sensitivity);
            Assert.Equal(0.35f, DB.MusicVolume);
            Assert.Equal(7, DB.Energy); // the rest of the save is untouched
            Assert.Equal(0.5f, DB.StrLvlBar_Amount);
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
    }

    [Fact]
    public void A_failed_save_in_the_shop_is_said_on_the_instruction_line_each_time_and_the_game_goes_on()
    {
        using var dir = new TempFolder();
        using var host = TestWorld.Game(dataFolder: dir.Path);
        var refused = host.ExpectError("Preferences not saved");
        // Both numbers are the system's own code for a full disk, the first for Windows and 28
        // elsewhere. The fault is persistent because the second save has to fail as well.
        var layer = new FaultFileLayer { FailAt = 0, Persistent = true, ErrorCode = OperatingSystem.IsWindows() ? unchecked((int)0x80070070) : 28 };
        // The failing store is swapped in after the start, so the world itself comes up on an
        // ordinary one.
        host.Runtime.UsePrefs(new PreferencesStore(Path.Combine(dir.Path, "prefs.json"), layer));
        Resources.Spawn(PlayerTemplates.ControlsCanvasPath);
        host.Step();
        // The line must be hidden at first, or seeing it later would prove nothing.
        Assert.False(UiAutomation.IsVisible("Instruction"));

        DB.Cash = 80f;
        Assert.False(PlayerPrefs.Save());
        host.Step();
        Assert.True(UiAutomation.IsVisible("Instruction"));
        Assert.Equal("Could not save: disk full — nothing on disk changed", UiAutomation.ReadText("InstructionText"));
        // The first message has to run out before the second save, otherwise the second check
        // could be reading the old one.
        host.RunFor(4f);
        Assert.False(UiAutomation.IsVisible("Instruction"));

        // The game goes on, and the next failing save says it again.
        DB.Cash = 90f;
        Assert.Equal(90f, DB.Cash);
        Assert.False(PlayerPrefs.Save());
        host.Step();
        Assert.True(UiAutomation.IsVisible("Instruction"));
        Assert.StartsWith("Could not save: disk full", UiAutomation.ReadText("InstructionText"), StringComparison.Ordinal);
        // The failed save keeps the change pending instead of dropping it.
        Assert.True(PlayerPrefs.HasUnsavedChanges);
        Assert.Equal(2, refused.Count);
    }

    [Fact]
    public void The_title_screen_says_when_the_save_comes_from_a_newer_version_and_quitting_leaves_it_alone()
    {
        using var dir = new TempFolder();
        string prefs = Path.Combine(dir.Path, "prefs.json");
        var newer = new PreferencesStore(prefs);
        newer.SetFloat("CashCurrency", 5000f);
        Assert.True(newer.Flush());
        // Raising the schema number in the text is what makes the save look newer. The replacement
        // depends on the exact spacing the store writes and does nothing if that differs.
        File.WriteAllText(prefs, File.ReadAllText(prefs).Replace("\"schema\": 1", "\"schema\": 2", StringComparison.Ordinal));
        // Taken after the edit, so the final comparison is with the newer file as the game found
        // it.
        byte[] before = File.ReadAllBytes(prefs);

        using var host = TestWorld.Game(dataFolder: dir.Path, scene: GameScenes.Menu);
        var refused = host.ExpectError("saving is off");
        host.Step();
        Assert.True(UiAutomation.IsVisible("SaveNotice"));
        Assert.Contains("newer version", UiAutomation.ReadText("SaveNotice"), StringComparison.Ordinal);
        Assert.Contains("without saving", UiAutomation.ReadText("SaveNotice"), StringComparison.Ordinal);
        host.RunFor(20f);
        Assert.True(UiAutomation.IsVisible("SaveNotice")); // saving being off stays said

        // Gives the game an unsaved change, so that quitting has something it must decline to
        // write.
        DB.Cash = 1f;
        UiAutomation.Click("DeclineButton"); // the first-start question comes first
        host.Step();
        UiAutomation.Click("QuitButton");
        host.Step();
        Assert.StartsWith("Not saved: ", UiAutomation.ReadText("SaveNotice"), StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(prefs));
        Assert.True(refused.Count >= 1); // every save refused said so in the log too
    }

    [Theory]
    [InlineData("newer-version", "Save from a newer version: playing without saving")]
    [InlineData("damaged-with-backup", "Bad save kept as corrupt-1: older copy loaded")]
    public void What_the_load_found_is_said_in_the_shop_once_the_shop_is_in_view(string how, string line)
    {
        using var dir = new TempFolder();
        string prefs = Path.Combine(dir.Path, "prefs.json");
        var save = new PreferencesStore(prefs);
        save.SetString("FreeCurrency", "Free");
        save.SetFloat("CashCurrency", 320f);
        Assert.True(save.Flush());
        // Flushed twice with the same values, so the older copy used in the damaged case also
        // holds 320.
        Assert.True(save.Flush());
        if (how == "newer-version") File.WriteAllText(prefs, File.ReadAllText(prefs).Replace("\"schema\": 1", "\"schema\": 2", StringComparison.Ordinal));
        else File.WriteAllText(prefs, "{ torn by a crash");

        using var host = TestWorld.Game(dataFolder: dir.Path, scene: GameScenes.Gameplay);
        // The line appears only after some frames, so the test waits up to ten seconds of game
        // time for it.
        Assert.True(host.RunUntil(() => UiAutomation.IsVisible("Instruction"), 10f), "nothing was said");
        Assert.Equal(line, UiAutomation.ReadText("InstructionText"));
        // The older copy's balance is played; a newer game's is never read (this one starts fresh, unsaved).
        Assert.Equal(how == "damaged-with-backup", DB.Cash == 320f);
    }
}
