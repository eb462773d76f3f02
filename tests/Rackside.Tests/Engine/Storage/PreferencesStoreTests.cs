/*
 * Covers PreferencesStore and PreferencesFormat: which values survive a save, what the file looks
 * like and which copy a load chooses. A flush keeps the previous good main file as .bak; a load
 * tries the main file, then .bak, then .tmp, and renames rejected files to .corrupt-N. The
 * round-trip tests write with one store and load with another on the same path, so the answer
 * comes from disk and not from memory. The damage tests spoil the files between those two steps.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Rackside.Engine;

namespace Rackside.Tests.Engine.Storage;

public class PreferencesStoreTests
{
    /// <summary>
    /// Holds values that decimal text or a plain comparison can lose: both zeros, subnormals, the
    /// infinities and two NaNs with different bits.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 0.1f, 1f / 3f, -123456.789f, float.Epsilon, float.MaxValue, float.MinValue, 1e-40f /* subnormal */,
        float.PositiveInfinity, float.NegativeInfinity, float.NaN, BitConverter.UInt32BitsToSingle(0x7FC12345) /* NaN payload */,
    };

    /// <summary>
    /// A lone surrogate has no UTF-8 form, and a plain encoding would replace it with another
    /// character. Quotes, control characters and the nul need escapes in JSON, and the last entry
    /// tests sheer length.
    /// </summary>
    public static TheoryData<string> Strings => new()
    {
        "", "plain", "with \"quotes\" and \\backslashes\\", "line\nbreak\r\ntab\t", "emoji 🧥👗 and ñ, ü, 日本語, עברית",
        "\0nul inside", "\uD800 lone high", "lone low \uDC00", "</script><!-- {\"values\":[]} -->", new string('x', 100_000),
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_read_back_bit_for_bit(float value)
    {
        using var dir = new TempFolder();
        var store = new PreferencesStore(dir.Prefs);
        store.SetFloat("f", value);
        Assert.True(store.Flush());

        var again = new PreferencesStore(dir.Prefs);
        again.Load();
        // Comparing bits separates -0 from 0 and one NaN from another. The default of 42 would
        // give away a value that was not found.
        Assert.Equal(BitConverter.SingleToUInt32Bits(value), BitConverter.SingleToUInt32Bits(again.GetFloat("f", 42f)));
    }

    [Theory]
    [MemberData(nameof(Strings))]
    public void Strings_and_keys_of_any_text_read_back_unchanged(string text)
    {
        using var dir = new TempFolder();
        var store = new PreferencesStore(dir.Prefs);
        store.SetString("s", text);
        // Keys must survive like values, so the same text is tried in a key. The prefix keeps that
        // key from being empty or equal to "s".
        store.SetInt("key:" + text, 5);
        Assert.True(store.Flush());

        var again = new PreferencesStore(dir.Prefs);
        again.Load();
        // Another source would mean that the file just written had been rejected.
        Assert.Equal(PrefsSource.Main, again.LoadedFrom);
        Assert.Equal(text, again.GetString("s", "default"));
        Assert.Equal(5, again.GetInt("key:" + text, -1));
        Assert.Equal(2, again.Count);
    }

    [Fact]
    public void Ints_deletions_and_defaults_survive_a_flush()
    {
        using var dir = new TempFolder();
        var store = new PreferencesStore(dir.Prefs);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetInt("zero", 0);
        store.SetInt("gone", 9);
        store.DeleteKey("gone");
        Assert.True(store.Flush());

        var again = new PreferencesStore(dir.Prefs);
        again.Load();
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        // The default of 77 tells a stored 0 from a missing key.
        Assert.Equal(0, again.GetInt("zero", 77));
        Assert.True(again.HasKey("zero"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(-4, again.GetInt("gone", -4));
        Assert.Equal(2.5f, again.GetFloat("missing", 2.5f));
        Assert.Equal("fallback", again.GetString("missing", "fallback"));
        // Without a given default, a missing string reads as empty and not as null.
        Assert.Equal("", again.GetString("missing"));
    }

    [Theory]
    [InlineData(PrefKind.Int)]
    [InlineData(PrefKind.Float)]
    [InlineData(PrefKind.String)]
    public void A_value_read_as_another_type_answers_the_default_also_after_loading(PrefKind written)
    {
        using var dir = new TempFolder();
        var store = new PreferencesStore(dir.Prefs);
        // The value carries a 3 in each of its slots, so a getter that ignored the kind would
        // answer 3 instead of the default.
        PrefsContent.Fill(store, new Dictionary<string, PrefValue> { ["k"] = new PrefValue(written, 3, 3f, "3") });
        Assert.True(store.Flush());
        var loaded = new PreferencesStore(dir.Prefs);
        loaded.Load();

        // Asks both the store that wrote and the one that loaded, because the kind has to survive
        // the file as well.
        foreach (var s in new[] { store, loaded })
        {
            Assert.True(s.HasKey("k"));
            Assert.Equal(written == PrefKind.Int ? 3 : -1, s.GetInt("k", -1));
            Assert.Equal(written == PrefKind.Float ? 3f : -1f, s.GetFloat("k", -1f));
            Assert.Equal(written == PrefKind.String ? "3" : "d", s.GetString("k", "d"));
        }
    }

    [Fact]
    public void The_file_is_deterministic_sorted_and_carries_schema_and_checksum()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        var first = new PreferencesStore(a.Prefs);
        first.SetInt("zeta", 1);
        first.SetString("alpha", "a");
        first.SetFloat("Mid", 0.5f);
        // Takes the same three values in another order, so equal bytes show that the order of the
        // calls does not matter.
        var second = new PreferencesStore(b.Prefs);
        second.SetFloat("Mid", 0.5f);
        second.SetInt("zeta", 1);
        second.SetString("alpha", "a");
        Assert.True(first.Flush());
        Assert.True(second.Flush());

        byte[] bytes = File.ReadAllBytes(a.Prefs);
        Assert.Equal(bytes, File.ReadAllBytes(b.Prefs));

        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        Assert.Equal("rackside-prefs", root.GetProperty("format").GetString());
        Assert.Equal(1, root.GetProperty("schema").GetInt32());
        var values = root.GetProperty("values");
        // The order is by character code and not by language rules: M is 77 and a is 97, so "Mid"
        // comes first.
        Assert.Equal(["Mid", "alpha", "zeta"], values.EnumerateArray().Select(e => e.GetProperty("key").GetString()!).ToArray());
        // The checksum covers the raw text of the values array as it stands in the file, white
        // space included, but not the format and schema beside it. Any change to the layout of
        // that array also changes the sum.
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(values.GetRawText()))), root.GetProperty("sha256").GetString());
        Assert.Equal(["prefs.json"], a.Names()); // no temporary file left behind
    }

    /// <summary>
    /// The encoder keeps its writers and buffers between saves: a small save after a large one writes exactly the
    /// bytes a fresh thread writes (nothing of the larger one left over), and once warm a save allocates little
    /// beyond the file's own bytes.
    /// </summary>
    [Fact]
    public void A_warm_encoder_writes_the_same_bytes_as_a_cold_one_and_allocates_little_beyond_the_file()
    {
        var large = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        // 200 strings of more than 500 characters come to over 100,000, far beyond what the small
        // set needs in the buffers.
        for (int i = 0; i < 200; i++) large["Furniture_" + i] = new PrefValue(PrefKind.String, 0, 0, new string('r', 500) + i);
        var small = new Dictionary<string, PrefValue>(StringComparer.Ordinal)
        {
            ["zeta"] = new PrefValue(PrefKind.Int, 7, 0, null),
            ["Mid"] = new PrefValue(PrefKind.Float, 0, 0.25f, null),
            ["alpha"] = new PrefValue(PrefKind.String, 0, 0, "lone \uD800 and 🧥"),
        };
        byte[] cold = [];
        // A new thread has encoded nothing yet, so its result shows the bytes without any kept
        // buffers. Join also makes sure that cold is assigned before it is read.
        var thread = new Thread(() => cold = PreferencesFormat.Encode(small));
        thread.Start();
        thread.Join();

        // Goes first to fill the buffers, so that anything not reset would turn up in the small
        // file.
        PreferencesFormat.Encode(large);
        byte[] warm = PreferencesFormat.Encode(small);
        Assert.Equal(cold, warm);
        Assert.True(PreferencesFormat.TryDecode(warm, out var back, out var reason), reason);
        Assert.Equal(["Mid", "alpha", "zeta"], back.Select(kv => kv.Key).ToArray());

        // Brings the buffers back to full size, so the measured call need not grow them.
        PreferencesFormat.Encode(large);
        // This counter covers the current thread only, so tests running beside this one do not
        // disturb the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        byte[] again = PreferencesFormat.Encode(large);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The returned array has to be allocated, so its length is the lower bound. The 512 bytes
        // above it leave room for the array's header and a few small objects, but not for a second
        // copy of the file.
        Assert.InRange(allocated, again.Length, again.Length + 512);
    }

    [Fact]
    public void A_second_flush_keeps_the_first_as_the_backup()
    {
        using var dir = new TempFolder();
        var store = new PreferencesStore(dir.Prefs);
        PrefsContent.Fill(store, PrefsContent.Make(1));
        Assert.True(store.Flush());
        byte[] first = File.ReadAllBytes(dir.Prefs);
        PrefsContent.Fill(store, PrefsContent.Make(2));
        Assert.True(store.Flush());

        Assert.Equal(["prefs.json", "prefs.json.bak"], dir.Names());
        // The backup must be the earlier main file byte for byte, not merely hold the same values.
        Assert.Equal(first, File.ReadAllBytes(dir.Prefs + ".bak"));
        Assert.Equal(PrefsContent.Describe(PrefsContent.Make(2)), PrefsContent.LoadDescribed(dir.Prefs));
    }

    public static TheoryData<string> Damages => new() { "garbage", "truncated", "empty", "zeros", "edited", "newer-schema-edited", "other-json", "one-bit" };

    /// <summary>
    /// Answers the bytes of a good file spoiled in the named way. The edits look for text with a
    /// space after the colon, so they depend on the encoder's layout; were that to change, Replace
    /// would find nothing and the file would stay good.
    /// </summary>
    private static byte[] Damage(string how, byte[] good) => how switch
    {
        "garbage" => Encoding.UTF8.GetBytes("§§ not a save ]]"),
        "truncated" => good[..(good.Length / 2)],
        "empty" => [],
        "zeros" => new byte[good.Length],
        "edited" => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good).Replace("\"value\": 2", "\"value\": 999999", StringComparison.Ordinal)),
        // A damaged file stays damaged whatever schema it claims; only a whole newer file stops saving.
        "newer-schema-edited" => Damage("edited", Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good).Replace("\"schema\": 1", "\"schema\": 7", StringComparison.Ordinal))),
        "other-json" => Encoding.UTF8.GetBytes("{\"day\": 3}"),
        "one-bit" => FlipOneBit(good),
        _ => throw new ArgumentException(how),
    };

    private static byte[] FlipOneBit(byte[] good)
    {
        var copy = (byte[])good.Clone();
        // The character index is used as a byte index, so the text before the match has to be
        // ASCII.
        int at = Encoding.UTF8.GetString(good).LastIndexOf("Shop", StringComparison.Ordinal);
        copy[at] ^= 0x01; // 'S' becomes 'R': still valid JSON, only the checksum can tell
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_main_file_falls_back_to_the_backup_and_is_kept_aside(string how)
    {
        using var dir = new TempFolder();
        using var log = new LogCapture(dir.Path);
        var store = new PreferencesStore(dir.Prefs);
        PrefsContent.Fill(store, PrefsContent.Make(1));
        Assert.True(store.Flush());
        PrefsContent.Fill(store, PrefsContent.Make(2));
        Assert.True(store.Flush());
        byte[] bad = Damage(how, File.ReadAllBytes(dir.Prefs));
        File.WriteAllBytes(dir.Prefs, bad);
        // Read before the load, so the later comparisons cover both the load and the first flush
        // after it.
        byte[] backup = File.ReadAllBytes(dir.Prefs + ".bak");

        var loaded = new PreferencesStore(dir.Prefs);
        loaded.Load();

        Assert.Equal(PrefsSource.Backup, loaded.LoadedFrom);
        // Generation 1 became the backup when 2 was flushed, so it is the newest good copy once
        // the main file is spoiled.
        Assert.Equal(PrefsContent.Describe(PrefsContent.Make(1)), PrefsContent.Describe(loaded.Values));
        Assert.Equal(bad, File.ReadAllBytes(dir.Prefs + ".corrupt-1"));
        Assert.Equal(backup, File.ReadAllBytes(dir.Prefs + ".bak"));
        Assert.True(log.Has(LogLevel.Warning, "rejected"), string.Join("\n", log.Lines));

        // The next flush puts a new good copy in place without losing the one it recovered from.
        loaded.SetInt("day", 3);
        Assert.True(loaded.Flush());
        // With no good main file to keep, this flush has nothing to move into the backup, which
        // must therefore stay as it was.
        Assert.Equal(backup, File.ReadAllBytes(dir.Prefs + ".bak"));
        Assert.Equal(3, Reload(dir.Prefs).GetInt("day"));
        // The main file is good again and holds day 3, so this flush makes it the backup and 4
        // becomes the main value.
        loaded.SetInt("day", 4);
        Assert.True(loaded.Flush());
        // Opening the .bak path as a store's own main file reads the backup directly, whatever the
        // real main file holds.
        Assert.Equal(3, new PreferencesStore(dir.Prefs + ".bak").Let(s => s.Load()).GetInt("day"));
        Assert.Equal(bad, File.ReadAllBytes(dir.Prefs + ".corrupt-1"));
    }

    [Fact]
    public void With_main_and_backup_damaged_a_complete_temporary_file_is_used_and_then_put_in_place()
    {
        using var dir = new TempFolder();
        var store = new PreferencesStore(dir.Prefs);
        PrefsContent.Fill(store, PrefsContent.Make(5));
        Assert.True(store.Flush());
        // The copy is a complete save under the temporary name. The next two lines spoil the main
        // file and the backup, which leaves this as the only good one.
        File.Copy(dir.Prefs, dir.Prefs + ".tmp");
        File.WriteAllText(dir.Prefs, "{");
        File.WriteAllBytes(dir.Prefs + ".bak", new byte[64]);
        // Occupies number 1, so the rejected files must move on to 2 and 3 instead of replacing
        // it. The main file is rejected first and the backup second.
        File.WriteAllText(dir.Prefs + ".corrupt-1", "an older rejected file");

        var loaded = new PreferencesStore(dir.Prefs);
        loaded.Load();
        Assert.Equal(PrefsSource.Temporary, loaded.LoadedFrom);
        Assert.Equal(PrefsContent.Describe(PrefsContent.Make(5)), PrefsContent.Describe(loaded.Values));
        Assert.Equal("an older rejected file", File.ReadAllText(dir.Prefs + ".corrupt-1"));
        Assert.Equal("{", File.ReadAllText(dir.Prefs + ".corrupt-2"));
        Assert.Equal(new byte[64], File.ReadAllBytes(dir.Prefs + ".corrupt-3"));

        // Flushing must not write over the temporary file while it is the only good copy.
        loaded.SetInt("day", 6);
        Assert.True(loaded.Flush());
        Assert.Equal(6, Reload(dir.Prefs).GetInt("day"));
        // Day 5 belongs to the recovered generation, so the copy that was loaded from the
        // temporary file lived through the flush as the backup.
        Assert.Equal(5, new PreferencesStore(dir.Prefs + ".bak").Let(s => s.Load()).GetInt("day"));
    }

    [Fact]
    public void With_nothing_valid_the_store_starts_empty_says_so_and_deletes_nothing()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture(dir.Path);
        File.WriteAllText(dir.Prefs, "nope");
        File.WriteAllText(dir.Prefs + ".bak", "");
        File.WriteAllText(dir.Prefs + ".tmp", "{\"format\":\"rackside-prefs\"");
        var store = new PreferencesStore(dir.Prefs);
        // Set only in memory. Load must replace the store's contents and not merge into them, even
        // when it finds nothing valid, so this key has to be gone.
        store.SetInt("stale", 1);
        store.Load();

        Assert.Equal(PrefsSource.None, store.LoadedFrom);
        Assert.Equal(0, store.Count);
        // The three files were renamed with the next number each, so a player's data can still be
        // recovered by hand.
        Assert.Equal(["prefs.json.corrupt-1", "prefs.json.corrupt-2", "prefs.json.corrupt-3"], dir.Names());
        Assert.True(log.Has(LogLevel.Warning, "starting with empty preferences"));
        Assert.Equal(3, log.Lines.Count(l => l.message.Contains("rejected:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_missing_file_starts_empty_without_warnings()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture(dir.Path);
        // The folder does not exist yet either, and the load has to accept that too.
        var store = new PreferencesStore(dir.File("sub/prefs.json"));
        store.Load();
        Assert.Equal(0, store.Count);
        // A first start is normal and must not alarm anyone. The comparison relies on log levels
        // being ordered by severity.
        Assert.DoesNotContain(log.Lines, l => l.level >= LogLevel.Warning);
        store.SetInt("a", 1);
        Assert.True(store.Flush()); // creates the folder
        Assert.Equal(1, Reload(dir.File("sub/prefs.json")).GetInt("a"));
    }

    [Fact]
    public void A_main_file_damaged_while_the_game_runs_is_set_aside_not_made_the_backup()
    {
        using var dir = new TempFolder();
        var store = new PreferencesStore(dir.Prefs);
        PrefsContent.Fill(store, PrefsContent.Make(1));
        Assert.True(store.Flush());
        PrefsContent.Fill(store, PrefsContent.Make(2));
        Assert.True(store.Flush());
        byte[] goodBackup = File.ReadAllBytes(dir.Prefs + ".bak");
        // The store has not loaded since, so only a look at the disk can tell it that its last
        // save is damaged.
        File.WriteAllBytes(dir.Prefs, new byte[100]);

        PrefsContent.Fill(store, PrefsContent.Make(3));
        // The flush has to check the main file before making it the backup. Trusting its own last
        // write would replace the good backup with 100 zero bytes.
        Assert.True(store.Flush());
        Assert.Equal(goodBackup, File.ReadAllBytes(dir.Prefs + ".bak"));
        Assert.Equal(new byte[100], File.ReadAllBytes(dir.Prefs + ".corrupt-1"));
        Assert.Equal(PrefsContent.Describe(PrefsContent.Make(3)), PrefsContent.LoadDescribed(dir.Prefs));
    }

    /// <summary>
    /// Loads with a new store, so values still held by the store that wrote them cannot hide a save
    /// that was lost.
    /// </summary>
    private static PreferencesStore Reload(string path)
    {
        var s = new PreferencesStore(path);
        s.Load();
        return s;
    }
}

internal static class TestExtensions
{
    /// <summary>
    /// Runs the action and hands back the same value, so a call such as Load that returns nothing
    /// can stand inside an expression. For a struct the action works on a copy, and changes it
    /// makes are not in the result.
    /// </summary>
    public static T Let<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
