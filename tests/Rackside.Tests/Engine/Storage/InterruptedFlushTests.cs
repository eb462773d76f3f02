/*
 * Drives PreferencesStore through a FaultFileLayer that makes a chosen file operation fail, and
 * checks what the folder holds afterwards. An untroubled flush first records its operations, and
 * their number gives the indexes at which the real runs place a fault. Each run builds its
 * starting folder anew with Prepare, because the flush under test changes it. Results are compared
 * as text from PrefsContent.Describe, and the folder is read back by path alone, without the
 * faulty layer.
 */
using Rackside.Engine;

namespace Rackside.Tests.Engine.Storage;

/// <summary>
/// Every file operation of a flush is made to fail in turn, from several states the folder can be in. Whatever
/// fails, the store afterwards loads either the new values or the previous ones, whole, and the failure was reported.
/// </summary>
public class InterruptedFlushTests
{
    private static readonly Dictionary<string, PrefValue> Empty = new();

    public static TheoryData<string> States => new() { "first-save", "main-only", "main-and-backup", "recovered-from-backup", "leftover-temporary", "main-damaged-while-running" };

    /// <summary>Puts the folder in the named state; answers what a load sees there now.</summary>
    private static Dictionary<string, PrefValue> Prepare(string state, string prefs)
    {
        // Each call is a whole flush by a new store, so a second call finds the first one's file
        // at the path and turns it into the backup.
        void Write(int generation)
        {
            var s = new PreferencesStore(prefs);
            PrefsContent.Fill(s, PrefsContent.Make(generation));
            Assert.True(s.Flush());
        }

        switch (state)
        {
            // Nothing is on disk, so the previous values that a failed flush may leave are an
            // empty set.
            case "first-save":
                return Empty;
            case "main-only":
                Write(1);
                return PrefsContent.Make(1);
            case "main-and-backup":
                Write(0);
                Write(1);
                return PrefsContent.Make(1);
            case "recovered-from-backup":
                // Generation 1 ends in the main file and 0 in the backup. The cut-off JSON then
                // spoils the main file, which is why a load answers generation 0.
                Write(0);
                Write(1);
                File.WriteAllText(prefs, "{\"format\":\"rack");
                var loaded = new PreferencesStore(prefs);
                // This load belongs to the state: it sets the damaged main file aside, so the
                // flush under test starts from a folder that has already been recovered.
                loaded.Load();
                Assert.Equal(PrefsSource.Backup, loaded.LoadedFrom);
                return PrefsContent.Make(0);
            case "leftover-temporary":
                Write(1);
                // The only copy now sits under the name a flush uses for its own temporary file,
                // so a flush that wrote there at once would destroy it.
                File.Move(prefs, prefs + ".tmp");
                return PrefsContent.Make(1);
            case "main-damaged-while-running":
                Write(0);
                Write(1);
                // No load follows, so the store meets the 300 zero bytes only while flushing. The
                // previous values are then those of the backup, generation 0.
                File.WriteAllBytes(prefs, new byte[300]);
                return PrefsContent.Make(0);
            default:
                throw new ArgumentException(state);
        }
    }

    private static int CountOperations(string state) => FlushOperations(state).Count;

    /// <summary>
    /// Records, in order, the file operations of a flush that meets no fault. State and generation
    /// are the same as in the real runs, so index i names the same operation there, up to the
    /// fault.
    /// </summary>
    private static List<string> FlushOperations(string state)
    {
        using var dir = new TempFolder();
        Prepare(state, dir.Prefs);
        var layer = new FaultFileLayer();
        var store = new PreferencesStore(dir.Prefs, layer);
        PrefsContent.Fill(store, PrefsContent.Make(9));
        Assert.True(store.Flush());
        // Guards the loops that use this list: if the layer recorded nothing, they would run zero
        // times and pass without testing anything.
        Assert.Contains("write", layer.Operations);
        Assert.Contains("fsync-dir", layer.Operations);
        return layer.Operations;
    }

    [Theory]
    [MemberData(nameof(States))]
    public void A_flush_failing_at_any_operation_leaves_the_new_or_the_previous_values(string state)
    {
        int operations = CountOperations(state);
        // Prepare writes only generations 0 and 1, so 9 cannot be mistaken for previous values.
        var fresh = PrefsContent.Describe(PrefsContent.Make(9));
        // Each operation gets four runs: the fault comes before or after it, and strikes once or
        // from there on. A flush of 10 operations means 40 runs for a state.
        foreach (var when in new[] { FaultFileLayer.Timing.Before, FaultFileLayer.Timing.After })
        {
            foreach (bool persistent in new[] { false, true })
            {
                for (int i = 0; i < operations; i++)
                {
                    string label = state + " / " + when + (persistent ? " from" : " at") + " operation " + i;
                    using var dir = new TempFolder();
                    using var log = new LogCapture(dir.Path);
                    var previous = PrefsContent.Describe(Prepare(state, dir.Prefs));
                    // A temporary file counts as an old file only in the state that puts the sole
                    // copy there. ToList reads the bytes now, before the flush can change them.
                    var before = Directory.GetFiles(dir.Path).Where(f => !f.EndsWith(".tmp", StringComparison.Ordinal) || state == "leftover-temporary")
                        .Select(File.ReadAllBytes).ToList();

                    var layer = new FaultFileLayer { FailAt = i, When = when, Persistent = persistent };
                    var store = new PreferencesStore(dir.Prefs, layer);
                    var reported = new List<string>();
                    store.FlushFailed += reported.Add;
                    PrefsContent.Fill(store, PrefsContent.Make(9));
                    bool ok = store.Flush();

                    // Proves that the fault fired. An index that was never reached would otherwise
                    // pass as an ordinary flush.
                    Assert.True(layer.Injected > 0, label);
                    string after = PrefsContent.LoadDescribed(dir.Prefs);
                    // A flush may ride out a fault and still succeed, but then a load must find
                    // the new values and nobody is told of a failure.
                    if (ok)
                    {
                        Assert.True(fresh == after, label + ": a flush that succeeded must have committed the new values");
                        Assert.Empty(reported);
                        Assert.True(log.Has(LogLevel.Warning, ""), label + ": a fault that was ridden out is still logged");
                    }
                    else
                    {
                        // A failed flush may already have committed, for example when the fault
                        // comes after the decisive step, so the new values are accepted too. A
                        // mixture of both matches neither text.
                        Assert.True(after == fresh || after == previous, label + ": loaded " + after);
                        var message = Assert.Single(reported);
                        Assert.StartsWith("Could not save: ", message, StringComparison.Ordinal);
                        Assert.True(log.Has(LogLevel.Error, "Preferences not saved"), label);
                        if (when == FaultFileLayer.Timing.Before)
                        {
                            // Nothing that was on disk is gone: every old file is still there under some name.
                            var now = Directory.GetFiles(dir.Path).Select(File.ReadAllBytes).ToList();
                            foreach (var old in before) Assert.True(now.Any(n => n.AsSpan().SequenceEqual(old)), label + ": an old file was lost");
                        }
                    }

                    // Once the fault is gone the next flush goes through.
                    var healthy = new PreferencesStore(dir.Prefs);
                    healthy.Load();
                    PrefsContent.Fill(healthy, PrefsContent.Make(10));
                    Assert.True(healthy.Flush(), label);
                    Assert.Equal(PrefsContent.Describe(PrefsContent.Make(10)), PrefsContent.LoadDescribed(dir.Prefs));
                }
            }
        }
    }

    [Fact]
    public void A_full_disk_keeps_the_old_files_byte_for_byte_and_tells_the_player()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture(dir.Path);
        Prepare("main-and-backup", dir.Prefs);
        byte[] main = File.ReadAllBytes(dir.Prefs), bak = File.ReadAllBytes(dir.Prefs + ".bak");
        // The index is taken from a run in a separate folder in the same state, so the fault hits
        // the write itself and not a step before it.
        int writeIndex = FlushOperations("main-and-backup").IndexOf("write");

        // On Windows the code is an HRESULT with Win32 error 112 (0x70) in its low word; elsewhere
        // it is errno 28, ENOSPC. The cast needs unchecked because the constant is larger than
        // int.MaxValue.
        int diskFull = OperatingSystem.IsWindows() ? unchecked((int)0x80070070) : 28;
        var layer = new FaultFileLayer { FailAt = writeIndex, When = FaultFileLayer.Timing.Before, Persistent = true, ErrorCode = diskFull };
        var store = new PreferencesStore(dir.Prefs, layer);
        string? message = null;
        store.FlushFailed += m => message = m;
        // Subscribed second, so the message is already stored when this listener throws. Its
        // exception must not escape from Flush, which still has to answer false.
        store.FlushFailed += _ => throw new InvalidOperationException("a listener with a bug");
        PrefsContent.Fill(store, PrefsContent.Make(9));

        Assert.False(store.Flush());
        Assert.NotNull(message);
        Assert.Equal("Could not save: disk full — your last save is kept", message);
        Assert.True(log.Has(LogLevel.Error, "disk full"));
        Assert.Equal(main, File.ReadAllBytes(dir.Prefs));
        Assert.Equal(bak, File.ReadAllBytes(dir.Prefs + ".bak"));
    }

    [Fact]
    public void Loading_through_a_failing_disk_never_throws_and_never_destroys_a_copy()
    {
        int operations;
        {
            using var dir = new TempFolder();
            Prepare("main-and-backup", dir.Prefs);
            var counter = new FaultFileLayer();
            new PreferencesStore(dir.Prefs, counter).Load();
            // Two indexes more than an untroubled load uses, for operations it may reach only
            // after a fault. With 6 counted, i runs from 0 to 7.
            operations = counter.Operations.Count + 2;
        }
        for (int i = 0; i < operations; i++)
        {
            using var dir = new TempFolder();
            Prepare("main-and-backup", dir.Prefs);
            var files = Directory.GetFiles(dir.Path).Select(File.ReadAllBytes).ToList();
            var store = new PreferencesStore(dir.Prefs, new FaultFileLayer { FailAt = i, Persistent = true });
            store.Load();
            var loaded = PrefsContent.Describe(store.Values);
            // Three results are right: the main file, the backup, or nothing when neither could be
            // read.
            Assert.Contains(loaded, new[] { PrefsContent.Describe(PrefsContent.Make(1)), PrefsContent.Describe(PrefsContent.Make(0)), PrefsContent.Describe(Empty) });
            var now = Directory.GetFiles(dir.Path).Select(File.ReadAllBytes).ToList();
            // Compares contents and not names, so a copy that was renamed still counts as kept.
            foreach (var old in files) Assert.Contains(now, n => n.AsSpan().SequenceEqual(old));
        }
    }
}
