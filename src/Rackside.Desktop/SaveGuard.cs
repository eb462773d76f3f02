using System.Runtime.InteropServices;
using Rackside.Engine;

namespace Rackside.Desktop;

/// <summary>
/// What stands between the player's progress and the ways a desktop program ends: the data folder is checked and
/// locked before anything loads from it, and a terminal's or the system's request to stop (SIGTERM, SIGINT,
/// SIGHUP) quits through the same save as the window's close button. The game loops poll
/// <see cref="StopRequested"/>; a second signal while the first is still being handled ends the program at once.
/// </summary>
public sealed class SaveGuard : IDisposable
{
    /// <summary>The data folder cannot be used: a file, not writable, or in use by another copy.</summary>
    public const int ExitDataFolder = 2;

    /// <summary>The run ended with progress that could not be saved.</summary>
    public const int ExitUnsaved = 4;

    private static volatile int s_signal;
    private readonly DataFolderLock _lock;
    private readonly List<PosixSignalRegistration> _signals = new();

    private SaveGuard(DataFolderLock folderLock) => _lock = folderLock;

    /// <summary>Set once a stop signal arrived; the loop then saves and quits as if the window had been closed.</summary>
    public static bool StopRequested => s_signal != 0;

    /// <summary>Checks and locks the data folder and starts listening for stop signals; null (the reason logged) when
    /// the game must not start on it, with the exit code to return.</summary>
    public static SaveGuard? Open(string dataFolder, out int exitCode)
    {
        exitCode = 0;
        if (DataFolderCheck.Problem(dataFolder) is { } problem)
        {
            Log.Error(problem);
            exitCode = ExitDataFolder;
            return null;
        }
        var folderLock = DataFolderLock.TryTake(dataFolder, out var busy);
        if (folderLock is null)
        {
            Log.Error(busy);
            exitCode = ExitDataFolder;
            return null;
        }
        var guard = new SaveGuard(folderLock);
        guard.ListenForStop();
        return guard;
    }

    private void ListenForStop()
    {
        s_signal = 0;
        // On Windows the runtime maps Ctrl+C, closing the console and logging off onto the same signals.
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _signals.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException or ArgumentOutOfRangeException)
            {
                Log.Warn("Cannot listen for " + signal + " (" + e.Message + "); it would end the game without saving.");
            }
        }
    }

    private static void OnSignal(PosixSignalContext context)
    {
        if (s_signal != 0)
        {
            // Asked twice: whatever holds up the first quit, the player wants out now.
            context.Cancel = false;
            return;
        }
        context.Cancel = true;
        s_signal = (int)context.Signal;
        Log.Info("Got " + context.Signal + ": saving and quitting.");
    }

    /// <summary>The exit code after the final save: non-zero when progress is left unsaved.</summary>
    public static int ExitCode(bool saved)
    {
        if (saved || !PlayerPrefs.HasUnsavedChanges) return 0;
        Log.Error("The game ended with progress that could not be saved" + (PlayerPrefs.SavingOff is { } off ? " (saving is off: " + off + ")" : "") + ".");
        return ExitUnsaved;
    }

    public void Dispose()
    {
        foreach (var s in _signals) s.Dispose();
        _signals.Clear();
        _lock.Dispose();
    }
}
