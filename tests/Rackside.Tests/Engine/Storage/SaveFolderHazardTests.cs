/*
 * Exercises PreferencesStore against real temporary folders in which a save, its backup or its
 * temporary file has been replaced, damaged, made unreadable or marked as newer. WriteGeneration
 * first writes known content by number, the test spoils the folder, and a second store loads and
 * flushes there. The generation number shows which copy was loaded, so values are compared through
 * Describe. Faults that a real file cannot easily produce come from FaultFileLayer, passed in
 * place of the disk. Event handlers are attached after Load, so messages from loading are read
 * from Notices and later ones from the events.
 */
using System.Text;
using Rackside.Engine;

namespace Rackside.Tests.Engine.Storage;

/// <summary>
/// What a hostile or unlucky data folder can hold under the store's names: folders, links out of the folder,
/// leftovers, unreadable files, a newer game's save. Whatever it is, no write lands outside the folder, nothing
/// on disk is lost, and the next save goes through (or is refused, said so, for a save that must stay as it is).
/// </summary>
public class SaveFolderHazardTests
{
    /// <summary>
    /// Saves through a new store that never calls Load, so the content is exactly that generation.
    /// Calling it twice matters: the second save leaves the first one behind as prefs.json.bak,
    /// which several tests rely on.
    /// </summary>
    private static void WriteGeneration(string prefs, int generation)
    {
        var s = new PreferencesStore(prefs);
        PrefsContent.Fill(s, PrefsContent.Make(generation));
        Assert.True(s.Flush());
    }

    private static PreferencesStore Loaded(string prefs, IFileLayer? layer = null)
    {
        var s = layer is null ? new PreferencesStore(prefs) : new PreferencesStore(prefs, layer);
        s.Load();
        return s;
    }

    /// <summary>
    /// Gives the expected text for a generation, to compare with what a store holds. Keys are
    /// sorted and floats shown by their bits, so for generation 2 the text includes day=Int:2 and
    /// only-in-2=Int:14.
    /// </summary>
    private static string Describe(int generation) => PrefsContent.Describe(PrefsContent.Make(generation));

    /// <summary>What the player reads must fit the shop's one-line instruction plate (about 52 characters).</summary>
    private static void FitsOneLine(IEnumerable<string> lines) => Assert.All(lines, l => Assert.True(l.Length <= 52, "too long for the line: " + l));

    /// <summary>
    /// Each row is a name in the data folder and what stands there instead of the store's own file.
    /// The test branches on both values, so a new row must also fit the conditions that choose its
    /// expected result.
    /// </summary>
    public static TheoryData<string, string> Hazards => new()
    {
        { "prefs.json.bak", "folder" },
        { "prefs.json.tmp", "folder" },
        { "prefs.json", "folder" },
        { "prefs.json.tmp", "link" },
        { "prefs.json.tmp", "dangling-link" },
        { "prefs.json.bak", "link" },
        { "prefs.json", "link" },
        { "prefs.json.tmp", "stale-file" },
    };

    [Theory]
    [MemberData(nameof(Hazards))]
    public void What_is_in_the_way_is_moved_aside_and_no_write_follows_a_link(string name, string what)
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        using var log = new LogCapture(dir.Path);
        WriteGeneration(dir.Prefs, 1);
        WriteGeneration(dir.Prefs, 2);
        string target = outside.File("precious.txt");
        byte[] precious = Encoding.UTF8.GetBytes("the player's own file, outside the data folder");
        // A link to a valid save outside, so a link that were followed would load generation 5, not refuse it.
        WriteGeneration(outside.File("elsewhere.json"), 5);
        string path = dir.File(name);
        // Either way generation 2 stays the newest good copy. For prefs.json it is moved over
        // generation 1 in the backup; for the other names it remains in prefs.json. File.Delete
        // accepts a missing file, so the .tmp rows need nothing there beforehand.
        if (name == "prefs.json") File.Move(dir.Prefs, dir.Prefs + ".bak", overwrite: true); // the last good copy is the backup now
        else File.Delete(path);
        switch (what)
        {
            case "folder":
                Directory.CreateDirectory(path);
                // The file inside lets the test check later that the folder was moved with its
                // contents.
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                break;
            case "link":
                File.WriteAllBytes(target, precious);
                File.CreateSymbolicLink(path, name == "prefs.json" ? outside.File("elsewhere.json") : target);
                break;
            case "dangling-link":
                // Opening this name for writing could create the missing target outside the
                // folder, so the test later checks that the target still does not exist.
                File.CreateSymbolicLink(path, outside.File("not-there-yet"));
                break;
            case "stale-file":
                File.WriteAllText(path, "{\"format\":\"rackside-prefs\",\"sch");
                break;
        }
        byte[] elsewhere = File.ReadAllBytes(outside.File("elsewhere.json"));

        var store = Loaded(dir.Prefs);
        Assert.Equal(Describe(2), PrefsContent.Describe(store.Values)); // the last good copy, never what a link points at
        // The obstacle may be reported while loading or while saving, so the list starts with the
        // load's notices and the handler adds those raised by Flush.
        var notices = new List<string>(store.Notices);
        store.Notice += notices.Add;
        var failures = new List<string>();
        store.FlushFailed += failures.Add;
        PrefsContent.Fill(store, PrefsContent.Make(9));
        Assert.True(store.Flush(), string.Join("\n", log.Lines));

        Assert.Empty(failures);
        FitsOneLine(notices);
        Assert.Equal(Describe(9), PrefsContent.LoadDescribed(dir.Prefs));
        // A successful load alone would not show that a link at this name was replaced, so the
        // entry itself must be a regular file.
        Assert.Equal(EntryKind.File, DiskFileLayer.Instance.Inspect(dir.Prefs));
        Assert.False(File.Exists(dir.Prefs + ".tmp") || Directory.Exists(dir.Prefs + ".tmp"), "no temporary file is left behind");
        Assert.Equal(elsewhere, File.ReadAllBytes(outside.File("elsewhere.json")));
        if (what == "link") Assert.Equal(precious, File.ReadAllBytes(target));
        Assert.False(File.Exists(outside.File("not-there-yet")), "a dangling link was written through");
        Assert.DoesNotContain(log.Lines, l => l.level >= LogLevel.Error);

        // Folders under all three names, and links at prefs.json or its backup, must end up under
        // a corrupt- name. A link or stale file at the .tmp name leaves no such entry.
        if (what == "folder" || (what == "link" && name != "prefs.json.tmp"))
        {
            // Set aside, not deleted: the folder with what it held, the link as a link.
            var kept = Directory.GetFileSystemEntries(dir.Path, "prefs.json.corrupt-*");
            var moved = Assert.Single(kept);
            if (what == "folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(moved, "inside.txt")));
            else Assert.Equal(EntryKind.Link, DiskFileLayer.Instance.Inspect(moved));
            // Cuts the leading prefs.json. off the name, so prefs.json.corrupt-1 becomes
            // corrupt-1, the short form used in the notice.
            string keptAs = Path.GetFileName(moved)["prefs.json.".Length..];
            Assert.Contains(notices, n => n.Contains(keptAs, StringComparison.Ordinal) && n.Contains(name == "prefs.json" ? "Bad save" : name, StringComparison.Ordinal));
        }
        else
        {
            Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "prefs.json.corrupt-*"));
        }
    }

    [Fact]
    public void An_unreadable_save_with_a_good_backup_is_set_aside_said_and_healed()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture(dir.Path);
        WriteGeneration(dir.Prefs, 1);
        WriteGeneration(dir.Prefs, 2);
        // Read straight from the disk, because the refusal exists just in the fault layer. The
        // same bytes must turn up under the corrupt-1 name.
        byte[] unreadable = File.ReadAllBytes(dir.Prefs);

        var store = Loaded(dir.Prefs, new FaultFileLayer { UnreadableName = "prefs.json" });
        Assert.Equal(PrefsSource.Backup, store.LoadedFrom);
        Assert.Equal(Describe(1), PrefsContent.Describe(store.Values));
        Assert.Null(store.SavingOff);
        Assert.Equal(unreadable, File.ReadAllBytes(dir.Prefs + ".corrupt-1"));
        var notice = Assert.Single(store.Notices);
        Assert.Equal("Bad save kept as corrupt-1: older copy loaded", notice);

        store.SetInt("day", 3);
        Assert.True(store.Flush());
        // Loads without the fault layer, so this reads the healed prefs.json itself.
        Assert.Equal(3, Loaded(dir.Prefs).GetInt("day"));
    }

    public static TheoryData<string> RefusedSaves => new() { "unreadable-only-copy", "newer-version", "newer-version-behind-damage", "load-threw" };

    [Theory]
    [MemberData(nameof(RefusedSaves))]
    public void A_save_that_must_stay_as_it_is_turns_saving_off_says_so_and_is_never_written_over(string how)
    {
        using var dir = new TempFolder();
        using var log = new LogCapture(dir.Path);
        WriteGeneration(dir.Prefs, 1);
        IFileLayer layer = DiskFileLayer.Instance;
        switch (how)
        {
            case "unreadable-only-copy":
                layer = new FaultFileLayer { UnreadableName = "prefs.json" };
                break;
            case "newer-version":
                // Depends on the exact spacing of the saved text. If the store wrote the schema
                // differently, Replace would change nothing and the file would remain an ordinary
                // save.
                File.WriteAllText(dir.Prefs, File.ReadAllText(dir.Prefs).Replace("\"schema\": 1", "\"schema\": 2", StringComparison.Ordinal));
                break;
            case "newer-version-behind-damage":
                // The second save creates the backup that is then marked as schema 3. With
                // prefs.json torn, the store meets the newer version only when it falls back to
                // that backup.
                WriteGeneration(dir.Prefs, 2);
                File.WriteAllText(dir.Prefs + ".bak", File.ReadAllText(dir.Prefs + ".bak").Replace("\"schema\": 1", "\"schema\": 3", StringComparison.Ordinal));
                File.WriteAllText(dir.Prefs, "{ torn");
                break;
            case "load-threw":
                // Every operation from the first one on throws, and not an IOException, so Load
                // must also cope with an exception type that file errors do not normally have.
                layer = new FaultFileLayer { FailAt = 0, Persistent = true, Throws = m => new InvalidOperationException(m) };
                break;
        }
        // Names and bytes are recorded before the store exists. Sorting is needed because GetFiles
        // promises no order, and the later comparison pairs entries by index.
        var before = Directory.GetFiles(dir.Path).Order(StringComparer.Ordinal).Select(f => (f, File.ReadAllBytes(f))).ToList();

        var store = new PreferencesStore(dir.Prefs, layer);
        store.Load();
        Assert.NotNull(store.SavingOff);
        Assert.Equal(0, store.Count);
        var notice = Assert.Single(store.Notices);
        Assert.Contains("playing without saving", notice, StringComparison.Ordinal);
        if (how.StartsWith("newer", StringComparison.Ordinal)) Assert.Contains("newer version", notice, StringComparison.Ordinal);

        var failures = new List<string>();
        store.FlushFailed += failures.Add;
        store.SetInt("day", 99);
        Assert.False(store.Flush());
        Assert.False(store.Flush());
        Assert.Equal(2, failures.Count); // said again at every save that fails
        Assert.All(failures, f => Assert.StartsWith("Not saved: ", f, StringComparison.Ordinal));
        FitsOneLine(failures.Append(notice));
        Assert.True(store.HasUnsavedChanges);
        var after = Directory.GetFiles(dir.Path).Order(StringComparer.Ordinal).Select(f => (f, File.ReadAllBytes(f))).ToList();
        Assert.Equal(before.Select(b => b.f), after.Select(a => a.f));
        for (int i = 0; i < before.Count; i++) Assert.Equal(before[i].Item2, after[i].Item2);
        Assert.True(log.Has(LogLevel.Error, "Preferences not saved"));
    }

    [Fact]
    public void A_newer_file_found_while_saving_is_not_written_over_either()
    {
        using var dir = new TempFolder();
        WriteGeneration(dir.Prefs, 1);
        var store = Loaded(dir.Prefs);
        // Meanwhile a newer game saved into the folder.
        File.WriteAllText(dir.Prefs, File.ReadAllText(dir.Prefs).Replace("\"schema\": 1", "\"schema\": 2", StringComparison.Ordinal));
        // Taken after the schema was changed, so the comparison below proves that Flush left the
        // newer file alone, although this store had loaded the older one.
        byte[] newer = File.ReadAllBytes(dir.Prefs);
        using var log = new LogCapture(dir.Path);
        string? said = null;
        store.FlushFailed += m => said = m;
        store.SetInt("day", 5);
        Assert.False(store.Flush());
        Assert.Equal(newer, File.ReadAllBytes(dir.Prefs));
        Assert.Contains("newer version", said, StringComparison.Ordinal);
        Assert.NotNull(store.SavingOff);
    }

    [Fact]
    public void Only_the_newest_few_rejected_copies_are_kept_and_numbers_keep_rising()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture(dir.Path);
        Directory.CreateDirectory(dir.Prefs + ".corrupt-2"); // a folder someone left: never removed
        // Numbering continues above the folder's 2 and does not fill the gap at 1. Damaged 5
        // therefore lands in corrupt-7 and damaged 9 in corrupt-11, a step of two throughout.
        for (int i = 1; i <= 9; i++)
        {
            File.WriteAllText(dir.Prefs, "damaged " + i);
            Loaded(dir.Prefs);
        }
        var names = Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // The five newest files, 7 to 11, remain beside the folder, and prefs.json is gone because
        // loading moved it. Ordinal order compares characters, which puts 10 and 11 before 2.
        Assert.Equal(new[] { "prefs.json.corrupt-10", "prefs.json.corrupt-11", "prefs.json.corrupt-2", "prefs.json.corrupt-7", "prefs.json.corrupt-8", "prefs.json.corrupt-9" }, names);
        Assert.Equal("damaged 9", File.ReadAllText(dir.Prefs + ".corrupt-11"));
        Assert.Equal("damaged 5", File.ReadAllText(dir.Prefs + ".corrupt-7"));
    }

    [Fact]
    public void Unsaved_changes_are_known_until_a_save_goes_through()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture(dir.Path);
        var store = Loaded(dir.Prefs);
        Assert.False(store.HasUnsavedChanges);
        store.SetFloat("f", float.NaN);
        Assert.True(store.HasUnsavedChanges);
        Assert.True(store.Flush());
        Assert.False(store.HasUnsavedChanges);
        // NaN is not equal to itself under ==, so a comparison by value would report a change here
        // each time.
        store.SetFloat("f", float.NaN); // the same bits: no change
        store.DeleteKey("missing");
        Assert.False(store.HasUnsavedChanges);
        store.SetFloat("f", -0f);
        Assert.True(store.HasUnsavedChanges);

        // With no Throws given, each file operation fails with an IOException, those of Load
        // included. Load must still return, and the failed Flush must leave the change marked as
        // unsaved.
        var failing = new PreferencesStore(dir.Prefs, new FaultFileLayer { FailAt = 0, Persistent = true });
        failing.Load();
        failing.SetInt("x", 1);
        Assert.False(failing.Flush());
        Assert.True(failing.HasUnsavedChanges);
        Assert.True(log.Has(LogLevel.Error, "Preferences not saved"));
    }
}
