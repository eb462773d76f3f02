using Rackside.Tests.Desktop;
using Xunit.Abstractions;

namespace Rackside.Tests.Engine.Storage;

/// <summary>
/// Runs only where a small size-limited mount is given in RACKSIDE_SMALL_DISK (.ci/run makes one when it runs as
/// root and the machine allows mounting); the fault layer covers the same ground everywhere else.
/// </summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public const string Variable = "RACKSIDE_SMALL_DISK";

    public SmallDiskFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
            Skip = "No small mount to fill: set " + Variable + " to an empty folder on a small tmpfs (.ci/run does this when it may mount).";
    }

    public static string Folder() => Environment.GetEnvironmentVariable(Variable)!;
}

// One class, so the two never fill the same small disk at once.
public class SmallDiskTests(ITestOutputHelper output)
{
    [SmallDiskFact]
    public void A_really_full_disk_keeps_the_last_save_says_disk_full_and_leaves_no_temporary_file()
    {
        string root = SmallDiskFact();
        string data = Path.Combine(root, "data-" + Guid.NewGuid().ToString("N"));
        string filler = Path.Combine(root, "filler-" + Guid.NewGuid().ToString("N"));
        using var log = new LogCapture(data);
        try
        {
            var store = new PreferencesStore(Path.Combine(data, "prefs.json"));
            PrefsContent.Fill(store, PrefsContent.Make(1));
            Assert.True(store.Flush());
            byte[] kept = File.ReadAllBytes(Path.Combine(data, "prefs.json"));
            Fill(filler);

            string? said = null;
            store.FlushFailed += m => said = m;
            PrefsContent.Fill(store, PrefsContent.Make(2));
            store.SetString("big", new string('x', 64 * 1024)); // more than any page left over
            Assert.False(store.Flush());
            Assert.Equal("Could not save: disk full — your last save is kept", said);
            Assert.Equal(kept, File.ReadAllBytes(Path.Combine(data, "prefs.json")));
            Assert.False(File.Exists(Path.Combine(data, "prefs.json.tmp")));

            // Room again: the next save goes through.
            File.Delete(filler);
            Assert.True(store.Flush());
            Assert.Equal(2, PrefsContentGeneration(Path.Combine(data, "prefs.json")));
        }
        finally
        {
            File.Delete(filler);
            Directory.Delete(data, recursive: true);
        }
    }

    [SmallDiskFact]
    public void A_headless_run_that_ends_with_unsaved_progress_on_a_full_disk_exits_non_zero()
    {
        string root = SmallDiskFactAttribute.Folder();
        string data = Path.Combine(root, "game-" + Guid.NewGuid().ToString("N"));
        string filler = Path.Combine(root, "filler-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            Fill(filler);
            // A new game in the shop: the starting grant is progress that cannot be written.
            using var run = new HeadlessProgram(data, ["--frames", "300", "--scene", "Gameplay"]);
            int code = run.WaitExit();
            output.WriteLine(run.Text);
            Assert.Equal(4, code);
            Assert.Contains("Told the player: Could not save: disk full", run.Text, StringComparison.Ordinal);
            Assert.DoesNotContain("Unhandled exception", run.Text, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(filler);
            Directory.Delete(data, recursive: true);
        }
    }

    private static string SmallDiskFact() => SmallDiskFactAttribute.Folder();

    private static int PrefsContentGeneration(string prefs)
    {
        var s = new PreferencesStore(prefs);
        s.Load();
        return s.GetInt("day");
    }

    /// <summary>Writes until the disk refuses.</summary>
    public static void Fill(string path)
    {
        var block = new byte[4096];
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true) fs.Write(block, 0, block.Length);
        }
        catch (IOException)
        {
            // full
        }
    }
}
