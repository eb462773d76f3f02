namespace Rackside.Engine.Storage;

// The store on disk. The world save lives here, so a flush is the commit point of a day: it may fail, but it must
// never leave the player with less than the last good copy.
//
//   prefs.json          the current copy
//   prefs.json.bak      the copy before it, kept by every replace
//   prefs.json.tmp      a flush being written; renamed over prefs.json once it reads back whole
//   prefs.json.corrupt-N  files a load rejected and things that were in the way, kept for inspection (the newest few)
//
// Only regular files are read or written under these names: a folder or a link there is moved aside, never
// followed, so no write of the store lands outside the data folder.
public sealed partial class PreferencesStore
{
    private const int MoveAttempts = 4;

    /// <summary>How many set-aside copies are kept; older ones are removed when a new one is set aside.</summary>
    public const int KeptCorruptCopies = 5;

    private readonly IFileLayer _files;
    private readonly object _diskGate = new();

    public static string BackupPath(string filePath) => filePath + ".bak";

    public static string TempPath(string filePath) => filePath + ".tmp";

    public static string CorruptPrefix(string filePath) => Path.GetFileName(filePath) + ".corrupt-";

    private enum State
    {
        Missing,
        Valid,
        Damaged,
        Newer,
        Unreadable,
        InTheWay,
    }

    private readonly record struct Look(State State, string Reason, List<KeyValuePair<string, PrefValue>>? Values);

    /// <summary>What one of the store's names holds; never throws for the disk's sake.</summary>
    private Look Examine(string path)
    {
        try
        {
            switch (_files.Inspect(path))
            {
                case EntryKind.Missing:
                    return new Look(State.Missing, "", null);
                case EntryKind.Directory:
                    return new Look(State.InTheWay, "it is a folder", null);
                case EntryKind.Link:
                    return new Look(State.InTheWay, "it is a link, which the game does not follow", null);
            }
            byte[] bytes = _files.ReadAllBytes(path);
            if (PreferencesFormat.TryDecode(bytes, out var values, out var reason, out bool newer)) return new Look(State.Valid, "", values);
            return new Look(newer ? State.Newer : State.Damaged, reason, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Look(State.Unreadable, "it could not be read (" + e.Message.TrimEnd('.') + ")", null);
        }
    }

    private sealed class SaveRefused(string message) : Exception(message);

    private bool FlushToDisk(string main)
    {
        if (SavingOff is { } off)
        {
            Log.Error("Preferences not saved to '" + main + "': saving is off (" + off + ").");
            RaiseFlushFailed("Not saved: " + off);
            return false;
        }

        string tmp = TempPath(main);
        string bak = BackupPath(main);
        string folder = Path.GetDirectoryName(main)!;
        string step = "prepare the save";
        bool hadCopy = false;
        try
        {
            byte[] data = PreferencesFormat.Encode(_values);

            step = "create the save folder";
            _files.CreateDirectory(folder);

            step = "check the current save";
            bool mainInPlace = PrepareMain(main, tmp, bak);
            hadCopy = mainInPlace;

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
        catch (SaveRefused refused)
        {
            Log.Error("Preferences not saved to '" + main + "': " + refused.Message + ".");
            RaiseFlushFailed("Not saved: " + (SavingOff ?? refused.Message));
            return false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            bool full = IsDiskFull(e);
            Log.Error("Preferences not saved: could not " + step + " for '" + main + "'" + (full ? " (disk full)" : "")
                + ": " + e.Message + ". The previous save on disk is unchanged.");
            if (step is "write the temporary file" or "read back the temporary file") RemoveOwnTemporary(tmp);
            // One short line, so it fits the instruction line; the log above has the details.
            string what = full ? "disk full" : e is UnauthorizedAccessException ? "no access" : "disk error";
            RaiseFlushFailed("Could not save: " + what + (hadCopy ? " — your last save is kept" : " — nothing on disk changed"));
            return false;
        }

        HasUnsavedChanges = false;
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

    /// <summary>A half-written temporary file of this very flush only takes room on a disk that may be full.</summary>
    private void RemoveOwnTemporary(string tmp)
    {
        try
        {
            if (_files.Inspect(tmp) == EntryKind.File) _files.Delete(tmp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("Preferences: could not remove the unfinished '" + tmp + "' (" + e.Message + "); the next save removes it.");
        }
    }

    /// <summary>
    /// Makes sure the flush can only lose what a new good copy replaces. A replace turns the current file into the
    /// backup, so the current file must be a good copy; a damaged one, or anything else in the way, is set aside
    /// instead, and then the temporary file may be the only good copy left (a crash before the very first rename),
    /// so it is put in place first. Any other temporary file is stale and removed, so the new one is created fresh.
    /// Answers whether a current file is in place after that.
    /// </summary>
    private bool PrepareMain(string main, string tmp, string bak)
    {
        bool mainInPlace = false;
        var look = Examine(main);
        switch (look.State)
        {
            case State.Valid:
                mainInPlace = true;
                break;
            case State.Newer:
                RefuseNewer(main);
                break;
            case State.Missing:
                break;
            default:
                Log.Warn("Preferences file '" + main + "' is in the way of the save (" + look.Reason + "); setting it aside before saving.");
                MustSetAside(main, look.Reason);
                break;
        }

        var backup = Examine(bak);
        if (backup.State == State.Newer) RefuseNewer(bak);
        if (backup.State == State.Unreadable) Log.Warn("Preferences: the backup '" + bak + "': " + backup.Reason + "; the save replaces it.");
        if (backup.State == State.InTheWay)
        {
            Log.Warn("Preferences: '" + bak + "' is in the way of the save (" + backup.Reason + "); setting it aside.");
            MustSetAside(bak, backup.Reason);
        }

        var temporary = Examine(tmp);
        switch (temporary.State)
        {
            case State.Missing:
                break;
            case State.Valid when !mainInPlace:
                Log.Info("Preferences: an unfinished save '" + tmp + "' is complete; putting it in place before saving.");
                WithRetry(() => _files.Move(tmp, main), tmp, "rename to " + main);
                mainInPlace = true;
                break;
            case State.Newer:
                RefuseNewer(tmp);
                break;
            case State.Unreadable when !mainInPlace:
                // It may be the only good copy left; removing it unread could lose the last save.
                throw new IOException("the unfinished save '" + tmp + "' " + temporary.Reason + ", and it may be the only copy");
            case State.InTheWay when _files.Inspect(tmp) == EntryKind.Directory:
                Log.Warn("Preferences: '" + tmp + "' is in the way of the save (" + temporary.Reason + "); setting it aside.");
                MustSetAside(tmp, temporary.Reason);
                break;
            default:
                // A leftover of a failed or older save, or a link: removed (a link itself, never its target).
                Log.Write(temporary.State == State.Unreadable ? LogLevel.Warning : LogLevel.Info, "Preferences: removing the stale '" + tmp + "' before saving" + (temporary.Reason.Length > 0 ? " (" + temporary.Reason + ")" : "") + ".");
                _files.Delete(tmp);
                break;
        }
        return mainInPlace;
    }

    private void RefuseNewer(string path)
    {
        SavingOff = NewerVersionReason;
        throw new SaveRefused("'" + Path.GetFileName(path) + "' comes from a newer version of Rackside and is left as it is");
    }

    private const string NewerVersionReason = "the save is from a newer version";

    private void MustSetAside(string path, string why)
    {
        string? kept = SetAside(path);
        if (kept is null) throw new IOException("'" + path + "' is in the way (" + why + ") and could not be moved aside");
        Tell("Moved aside: " + Path.GetFileName(path) + " (now " + Path.GetFileName(kept)[(Path.GetFileName(FilePath!).Length + 1)..] + ")");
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
        _notices.Clear();
        SavingOff = null;
        try
        {
            LoadCore(main);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever went wrong here is not known to be the file's fault, so nothing may be written over it.
            _values.Clear();
            LoadedFrom = PrefsSource.None;
            SavingOff = "the save could not be loaded";
            Log.Error("Preferences could not be loaded (" + e.Message + "); playing without saving so the files on disk stay as they are.");
            Tell("Save could not be loaded: playing without saving");
        }
        HasUnsavedChanges = false;
    }

    private void LoadCore(string main)
    {
        var candidates = new[] { (main, PrefsSource.Main), (BackupPath(main), PrefsSource.Backup), (TempPath(main), PrefsSource.Temporary) };
        var rejected = new List<(string path, string reason)>();
        var unreadable = new List<(string path, string reason)>();
        LoadedFrom = PrefsSource.None;
        _values.Clear();
        foreach (var (path, source) in candidates)
        {
            var look = Examine(path);
            switch (look.State)
            {
                case State.Missing:
                    continue;
                case State.Valid:
                    ReplaceAll(look.Values!);
                    LoadedFrom = source;
                    if (source == PrefsSource.Main) Log.Info("Preferences loaded from '" + path + "' (" + look.Values!.Count + " values).");
                    else Log.Warn("Preferences loaded from the older copy '" + path + "' (" + look.Values!.Count + " values).");
                    break;
                case State.Newer:
                    // Playing on an older copy would bury the newer game's progress at the next save.
                    SavingOff = NewerVersionReason;
                    Log.Warn("Preferences file '" + path + "': " + look.Reason + "; playing without saving so it is not overwritten.");
                    Tell("Save from a newer version: playing without saving");
                    return;
                case State.Unreadable:
                    Log.Warn("Preferences file '" + path + "': " + look.Reason + "; trying the next copy.");
                    unreadable.Add((path, look.Reason));
                    continue;
                default:
                    Log.Warn("Preferences file '" + path + "' rejected: " + look.Reason + ".");
                    rejected.Add((path, look.Reason));
                    continue;
            }
            break;
        }

        if (LoadedFrom == PrefsSource.None && unreadable.Count > 0)
        {
            // A file that cannot be read now may read fine once its permissions or the disk are mended: keep it where
            // it is and write nothing over it.
            SavingOff = "the save on disk cannot be read";
            Log.Error("No preferences copy at '" + main + "' could be read; playing without saving so nothing is written over it.");
            Tell("Save cannot be read: playing without saving");
            return;
        }

        // An unreadable file with a good copy behind it is in the way of every save: it joins the rejected ones.
        rejected.AddRange(unreadable);
        var kept = new List<string>();
        foreach (var (path, _) in rejected)
        {
            if (SetAside(path) is { } target) kept.Add(Path.GetFileName(target));
        }

        if (LoadedFrom == PrefsSource.None)
        {
            if (rejected.Count == 0)
            {
                Log.Info("No preferences file at '" + main + "' yet; starting with empty preferences.");
                return;
            }
            Log.Warn("No valid preferences copy at '" + main + "'; starting with empty preferences.");
        }
        if (rejected.Count > 0)
        {
            // Short enough for the instruction line; the log names every file and why.
            string what = kept.Count > 0 ? "Bad save kept as " + kept[0][(Path.GetFileName(main).Length + 1)..] : "Bad save left in place";
            Tell(what + (LoadedFrom == PrefsSource.None ? ": new game started" : ": older copy loaded"));
        }
    }

    /// <summary>
    /// Renames a rejected file (or whatever is in the way) to the next prefs.json.corrupt-N, never overwriting,
    /// then keeps only the newest few; answers the new path, or null (logged) when it could not. Never throws.
    /// </summary>
    private string? SetAside(string path)
    {
        string main = FilePath!;
        string folder = Path.GetDirectoryName(main)!;
        string prefix = CorruptPrefix(main);
        try
        {
            int next = 1;
            foreach (var n in CorruptNumbers(folder, prefix)) next = Math.Max(next, n + 1);
            for (int attempt = 0; attempt < 100; attempt++, next++)
            {
                string target = Path.Combine(folder, prefix + next);
                if (_files.Inspect(target) != EntryKind.Missing) continue;
                _files.Move(path, target);
                Log.Warn("Preferences: kept the rejected '" + path + "' as '" + target + "' for inspection.");
                PruneCorrupt(folder, prefix);
                return target;
            }
            Log.Warn("Preferences: no free name to set '" + path + "' aside; leaving it where it is.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("Preferences: could not set the rejected '" + path + "' aside (" + e.Message + ").");
        }
        return null;
    }

    private List<int> CorruptNumbers(string folder, string prefix)
    {
        var numbers = new List<int>();
        foreach (var name in _files.List(folder, prefix))
        {
            if (int.TryParse(name.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)) numbers.Add(n);
        }
        return numbers;
    }

    /// <summary>Old rejected files would pile up forever on a disk that keeps damaging them; folders are never removed.</summary>
    private void PruneCorrupt(string folder, string prefix)
    {
        var files = new List<int>();
        foreach (int n in CorruptNumbers(folder, prefix))
        {
            if (_files.Inspect(Path.Combine(folder, prefix + n)) != EntryKind.Directory) files.Add(n);
        }
        files.Sort();
        for (int i = 0; i < files.Count - KeptCorruptCopies; i++)
        {
            string old = Path.Combine(folder, prefix + files[i]);
            try
            {
                _files.Delete(old);
                Log.Info("Preferences: removed the old rejected copy '" + old + "' (the newest " + KeptCorruptCopies + " are kept).");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn("Preferences: could not remove the old rejected copy '" + old + "' (" + e.Message + ").");
            }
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
