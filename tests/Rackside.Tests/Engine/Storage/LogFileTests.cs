/*
 * Checks how Log treats its file: rotation at the size cap, a file that cannot be written or
 * opened, a path that is a link, and saves made while logging fails. Log holds static state, so
 * the tests close the file in a finally block and put back there the cap, retry pause or sinks
 * they changed. Skipping that cleanup would let one test's settings reach the next.
 */
using Rackside.Engine;

namespace Rackside.Tests.Engine.Storage;

// The log file is process-wide, as the worlds that open it are.
[Collection(WorldCollection.Name)]
public class LogFileTests
{
    [Fact]
    public void The_log_file_rotates_at_its_size_cap_keeping_one_older_file()
    {
        using var dir = new TempFolder();
        string path = dir.File("rackside.log");
        long savedCap = Log.MaxFileBytes;
        Log.WriteToStandardError = false;
        try
        {
            Log.MaxFileBytes = 1000;
            Log.OpenFile(path);
            // The messages alone come to more than 4,700 characters, several times the cap of
            // 1000, so the file rotates repeatedly and the one older file is replaced each time.
            for (int i = 0; i < 100; i++) Log.Info("line " + i + " " + new string('x', 40));
            Log.CloseFile();

            Assert.Equal(["rackside.log", "rackside.log.1"], dir.Names());
            Assert.InRange(new FileInfo(path).Length, 1, 1000);
            // The older file has reached the cap, so a file is turned once it is full and not
            // ahead of a line that would pass the limit.
            Assert.True(new FileInfo(path + ".1").Length >= 1000);
            // The older file is read first, which puts the lines in the order they were written.
            // The filter keeps only those of the loop.
            var lines = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path)).Where(l => l.Contains("xxxx", StringComparison.Ordinal)).ToList();
            Assert.EndsWith("line 99 " + new string('x', 40), lines[^1], StringComparison.Ordinal);
            Assert.Contains("[INFO] line 98 ", lines[^2], StringComparison.Ordinal); // nothing lost at the last turn

            // A file already over the cap is rotated when it is opened again.
            File.WriteAllText(path, new string('y', 1500));
            Log.OpenFile(path);
            Log.Info("fresh");
            Log.CloseFile();
            // The oversized file was moved with its 1500 bytes and took the place of the older
            // file from the first half.
            Assert.Equal(1500, new FileInfo(path + ".1").Length);
            Assert.EndsWith("fresh", File.ReadAllText(path).TrimEnd(), StringComparison.Ordinal);
        }
        finally
        {
            Log.CloseFile();
            Log.MaxFileBytes = savedCap;
        }
    }

    [Fact]
    public void A_log_file_on_a_full_disk_switches_itself_off_once_never_throws_and_tries_again_later()
    {
        if (!File.Exists("/dev/full")) return; // the always-full device exists on Linux only
        long savedRetry = Log.FileRetryMilliseconds;
        var seen = new List<string>();
        void Sink(LogLevel level, string message) => seen.Add(message);
        Log.WriteToStandardError = false;
        Log.AddSink(Sink);
        try
        {
            // An hour in milliseconds, so no retry can fall within the loop and the failure count
            // rises by exactly one.
            Log.FileRetryMilliseconds = 3_600_000;
            // The count belongs to the whole process and may not be zero here, so later checks are
            // relative to it.
            int failures = Log.FileFailures;
            Log.OpenFile("/dev/full");
            for (int i = 0; i < 50; i++) Log.Error("line " + i + " on a full disk");
            Assert.Equal(failures + 1, Log.FileFailures); // switched off once, not once a line
            Assert.Equal(50, seen.Count(m => m.EndsWith(" on a full disk", StringComparison.Ordinal))); // the other sinks saw every line

            // Without a pause the next line tries the file at once, and the device is still full.
            Log.FileRetryMilliseconds = 0;
            Log.Info("after the pause");
            Assert.Equal(failures + 2, Log.FileFailures); // it tried the file again
        }
        finally
        {
            Log.RemoveSink(Sink);
            Log.CloseFile();
            Log.FileRetryMilliseconds = savedRetry;
        }
    }

    [Fact]
    public void A_log_file_that_could_not_be_opened_is_opened_once_the_way_is_clear()
    {
        using var dir = new TempFolder();
        string blocker = dir.File("logs");
        // A plain file in the folder's place keeps the log folder from being created and the log
        // from being opened.
        File.WriteAllText(blocker, "a file where the log folder should be");
        string path = Path.Combine(blocker, "rackside.log");
        long savedRetry = Log.FileRetryMilliseconds;
        Log.WriteToStandardError = false;
        try
        {
            // With no pause to wait out, the first line logged after the folder exists can open
            // the file.
            Log.FileRetryMilliseconds = 0;
            Log.OpenFile(path);
            Log.Info("lost to the blocked folder");
            File.Delete(blocker);
            Directory.CreateDirectory(blocker);
            Log.Info("written once the folder is there");
            Log.CloseFile();
            Assert.EndsWith("written once the folder is there", File.ReadAllText(path).TrimEnd(), StringComparison.Ordinal);
        }
        finally
        {
            Log.CloseFile();
            Log.FileRetryMilliseconds = savedRetry;
        }
    }

    [Fact]
    public void A_log_file_that_is_a_link_is_replaced_not_appended_through()
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        string target = outside.File("shell-profile");
        File.WriteAllText(target, "export PATH=/usr/bin\n");
        string path = dir.File("rackside.log");
        // Appending through this link would put log lines into a file outside the log folder, here
        // one that a shell might run.
        File.CreateSymbolicLink(path, target);
        Log.WriteToStandardError = false;
        try
        {
            Log.OpenFile(path);
            Log.Info("a line for the game's own log");
            Log.CloseFile();
            Assert.Equal("export PATH=/usr/bin\n", File.ReadAllText(target));
            // LinkTarget is null for an ordinary file, so the link itself was replaced and its
            // target left as it was.
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Contains("a line for the game's own log", File.ReadAllText(path), StringComparison.Ordinal);
        }
        finally
        {
            Log.CloseFile();
        }
    }

    [Fact]
    public void A_log_that_cannot_write_never_turns_a_good_save_into_an_empty_one_or_a_save_into_a_crash()
    {
        using var dir = new TempFolder();
        var good = new PreferencesStore(dir.Prefs);
        good.SetInt("day", 12);
        Assert.True(good.Flush());
        // Throws for each line it is given, so a message logged during a load or flush becomes an
        // exception there unless Log contains it.
        static void Broken(LogLevel level, string message) => throw new IOException("No space left on device");
        Log.WriteToStandardError = false;
        Log.AddSink(Broken);
        try
        {
            // Where the device exists, the file fails along with the sink.
            if (File.Exists("/dev/full")) Log.OpenFile("/dev/full");
            var store = new PreferencesStore(dir.Prefs);
            store.Load();
            // An exception from logging must not pass for a failed read. That would leave the
            // store empty, and the next flush would write the loss to disk.
            Assert.Equal(12, store.GetInt("day"));
            Assert.Null(store.SavingOff);
            store.SetInt("day", 13);
            Assert.True(store.Flush());
            // The first file operation and the ones after it fail, so day 14 has no way to the
            // disk.
            var failing = new PreferencesStore(dir.Prefs, new FaultFileLayer { FailAt = 0, Persistent = true });
            failing.SetInt("day", 14);
            Assert.False(failing.Flush()); // its error line cannot be written anywhere, and still nothing throws
        }
        finally
        {
            Log.RemoveSink(Broken);
            Log.CloseFile();
        }
        // 13 comes from the flush that succeeded; 12 would mean it was lost, and 14 that the
        // failing store wrote after all.
        Assert.Contains("day=Int:13", PrefsContent.LoadDescribed(dir.Prefs), StringComparison.Ordinal);
    }
}
