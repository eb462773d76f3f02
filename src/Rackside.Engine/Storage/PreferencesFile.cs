namespace Rackside.Engine.Storage;

// The store on disk. The world save lives here, so a flush is the commit point of a day: it may fail, but it must
// never leave the player with less than the last good copy.
//
//   prefs.json          the current copy
//   prefs.json.bak      the copy before it, kept by every replace
//   prefs.json.tmp      a flush being written; renamed over prefs.json once it reads back whole
//   prefs.json.corrupt-N  files a load rejected, kept for inspection
public sealed partial class PreferencesStore
{
    private const int MoveAttempts = 4;
    private const int MaxCorruptCopies = 1000;

    private readonly IFileLayer _files;
    private readonly object _diskGate = new();

    public static string BackupPath(string filePath) => filePath + ".bak";

    public static string TempPath(string filePath) => filePath + ".tmp";

    private bool FlushToDisk(string main)
    {
        string tmp = TempPath(main);
        string bak = BackupPath(main);
        string folder = Path.GetDirectoryName(main)!;
        string step = "prepare the save";
        try
        {
            byte[] data = PreferencesFormat.Encode(_values);

            step = "create the save folder";
            _files.CreateDirectory(folder);

            step = "check the current save";
            bool mainInPlace = PrepareMain(main, tmp);

            step = "write the temporary file";
            _files.WriteDurable(tmp, data);

            step = "read back the temporary file";
            byte[] back = _files.ReadAllBytes(tmp);
            if (!back.AsSpan().SequenceEqual(data) || !PreferencesFormat.TryDecode(back, out _, out _))
                throw new IOException("the temporary file reads back different from what was written (" + back.Length + " of " + data.Length + " bytes)");

            step = "put the new save in place";
            if (mainInPlace) WithRetry(() => _files.Replace(tmp, main, bak), tmp, "replace " + main);
            else WithRetry(() => _files.Move(tmp, main), tmp, "rename to " + main);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            bool full = IsDiskFull(e);
            Log.Error("Preferences not saved: could not " + step + " for '" + main + "'" + (full ? " (disk full)" : "")
                + ": " + e.Message + ". The previous save on disk is unchanged.");
            RaiseFlushFailed(full
                ? "Your progress could not be saved because the disk is full. Free some space; your previous save is kept."
                : "Your progress could not be saved (the save folder could not be written). Your previous save is kept.");
            return false;
        }

        try
        {
            _files.FlushDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new file is complete and renamed; only its durability across a power cut is in doubt.
            Log.Warn("Preferences saved, but the folder '" + folder + "' could not be synced: " + e.Message);
        }
        return true;
    }

    /// <summary>
    /// Makes sure the flush can only lose what a new good copy replaces. A replace turns the current file into the
    /// backup, so the current file must be a good copy; a damaged one is set aside instead, and then the temporary
    /// file may be the only good copy left (a crash before the very first rename), so it is put in place first.
    /// Answers whether a current file is in place after that.
    /// </summary>
    private bool PrepareMain(string main, string tmp)
    {
        if (_files.FileExists(main))
        {
            if (PreferencesFormat.TryDecode(_files.ReadAllBytes(main), out _, out var reason)) return true;
            Log.Warn("Preferences file '" + main + "' is damaged (" + reason + "); setting it aside before saving.");
            SetAside(main);
        }
        if (_files.FileExists(tmp) && PreferencesFormat.TryDecode(_files.ReadAllBytes(tmp), out _, out _))
        {
            Log.Info("Preferences: an unfinished save '" + tmp + "' is complete; putting it in place before saving.");
            WithRetry(() => _files.Move(tmp, main), tmp, "rename to " + main);
            return true;
        }
        return false;
    }

    // A scanner or indexer may hold the file for a moment; a few quick retries ride that out.
    private static void WithRetry(Action move, string source, string what)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                move();
                return;
            }
            catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && attempt < MoveAttempts
                && e is not FileNotFoundException && File.Exists(source))
            {
                Log.Warn("Preferences: could not " + what + " (attempt " + attempt + " of " + MoveAttempts + "): " + e.Message);
                Task.Delay(5 * attempt).Wait();
            }
        }
    }

    private void LoadFromDisk(string main)
    {
        try
        {
            LoadCore(main);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _values.Clear();
            LoadedFrom = PrefsSource.None;
            Log.Error("Preferences could not be loaded (" + e.Message + "); starting with empty preferences. Files on disk are untouched.");
        }
    }

    private void LoadCore(string main)
    {
        var candidates = new[] { (main, PrefsSource.Main), (BackupPath(main), PrefsSource.Backup), (TempPath(main), PrefsSource.Temporary) };
        var rejected = new List<string>();
        int found = 0;
        LoadedFrom = PrefsSource.None;
        foreach (var (path, source) in candidates)
        {
            byte[] bytes;
            try
            {
                if (!_files.FileExists(path)) continue;
                found++;
                bytes = _files.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn("Preferences file '" + path + "' could not be read (" + e.Message + "); trying the next copy.");
                continue;
            }
            if (PreferencesFormat.TryDecode(bytes, out var values, out var reason))
            {
                ReplaceAll(values);
                LoadedFrom = source;
                if (source == PrefsSource.Main) Log.Info("Preferences loaded from '" + path + "' (" + values.Count + " values).");
                else Log.Warn("Preferences loaded from the older copy '" + path + "' (" + values.Count + " values).");
                break;
            }
            Log.Warn("Preferences file '" + path + "' rejected: " + reason + ".");
            rejected.Add(path);
        }

        foreach (var path in rejected) SetAside(path);

        if (LoadedFrom == PrefsSource.None)
        {
            _values.Clear();
            if (found == 0) Log.Info("No preferences file at '" + main + "' yet; starting with empty preferences.");
            else Log.Warn("No valid preferences copy at '" + main + "'; starting with empty preferences.");
        }
    }

    /// <summary>Renames a rejected file to the first free prefs.json.corrupt-N; never overwrites, never throws.</summary>
    private void SetAside(string path)
    {
        string main = FilePath!;
        try
        {
            for (int n = 1; n <= MaxCorruptCopies; n++)
            {
                string target = main + ".corrupt-" + n;
                if (_files.FileExists(target)) continue;
                _files.Move(path, target);
                Log.Warn("Preferences: kept the rejected file '" + path + "' as '" + target + "' for inspection.");
                return;
            }
            Log.Warn("Preferences: too many rejected copies beside '" + main + "'; leaving '" + path + "' where it is.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("Preferences: could not set the rejected file '" + path + "' aside (" + e.Message + ").");
        }
    }

    // ENOSPC on Linux and macOS; ERROR_DISK_FULL / ERROR_HANDLE_DISK_FULL on Windows.
    private static bool IsDiskFull(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            if (x is not IOException) continue;
            int code = x.HResult;
            if (OperatingSystem.IsWindows() ? (code & 0xFFFF) is 0x70 or 0x27 : code == 28) return true;
        }
        return false;
    }
}
