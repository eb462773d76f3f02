namespace Rackside.Engine.Storage;

public enum PrefKind : byte
{
    Int,
    Float,
    String,
}

public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? String);

/// <summary>Which file a load took its values from.</summary>
public enum PrefsSource : byte
{
    /// <summary>No valid copy: the store started empty.</summary>
    None,
    Main,
    Backup,
    Temporary,
}

/// <summary>
/// In-memory map of typed preference values, loaded from and flushed to one file in the data folder.
/// A value read as another type than it was written answers the default, as the platform store does.
/// </summary>
public sealed partial class PreferencesStore
{
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);

    public PreferencesStore(string? filePath)
        : this(filePath, DiskFileLayer.Instance)
    {
    }

    /// <summary>A store on the given file layer; tests pass one that fails on purpose.</summary>
    public PreferencesStore(string? filePath, IFileLayer files)
    {
        FilePath = filePath is null ? null : Path.GetFullPath(filePath);
        _files = files;
    }

    public string? FilePath { get; }

    /// <summary>The copy the last <see cref="Load"/> took its values from.</summary>
    public PrefsSource LoadedFrom { get; private set; }

    public int Count => _values.Count;

    public IReadOnlyDictionary<string, PrefValue> Values => _values;

    /// <summary>Raised after a failed flush with a one-line message the game can show the player.</summary>
    public event Action<string>? FlushFailed;

    /// <summary>Raised when the store did something about the files the player should hear of (a damaged save set
    /// aside, saving switched off); the ones from the load, before anyone listened, are in <see cref="Notices"/>.</summary>
    public event Action<string>? Notice;

    private readonly List<string> _notices = new();

    /// <summary>What the last load and the flushes since had to tell the player, oldest first.</summary>
    public IReadOnlyList<string> Notices => _notices;

    /// <summary>
    /// Why saving is off (the save on disk comes from a newer version or cannot be read, and must not be written
    /// over), fit to show the player; null while saves go to disk.
    /// </summary>
    public string? SavingOff { get; private set; }

    /// <summary>True when a value changed since the last load or successful flush.</summary>
    public bool HasUnsavedChanges { get; private set; }

    public int GetInt(string key, int d = 0) => _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : d;
    public float GetFloat(string key, float d = 0f) => _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : d;
    public string GetString(string key, string d = "") => _values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.String ?? d : d;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void SetInt(string key, int value) => Put(key, new PrefValue(PrefKind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(key, new PrefValue(PrefKind.Float, 0, value, null));
    public void SetString(string key, string value) => Put(key, new PrefValue(PrefKind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) HasUnsavedChanges = true;
    }

    public void DeleteAll()
    {
        if (_values.Count > 0) HasUnsavedChanges = true;
        _values.Clear();
    }

    private void Put(string key, PrefValue value)
    {
        if (_values.TryGetValue(key, out var old) && SameValue(old, value)) return;
        _values[key] = value;
        HasUnsavedChanges = true;
    }

    // Floats by their bits, so a NaN written again is no change and -0 differs from 0.
    private static bool SameValue(PrefValue a, PrefValue b) => a.Kind == b.Kind && a.Int == b.Int
        && BitConverter.SingleToUInt32Bits(a.Float) == BitConverter.SingleToUInt32Bits(b.Float) && string.Equals(a.String, b.String, StringComparison.Ordinal);

    internal void Tell(string message)
    {
        _notices.Add(message);
        try
        {
            Notice?.Invoke(message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("A listener of Notice threw: " + e);
        }
    }

    internal void ReplaceAll(IEnumerable<KeyValuePair<string, PrefValue>> values)
    {
        _values.Clear();
        foreach (var kv in values) _values[kv.Key] = kv.Value;
    }

    internal void RaiseFlushFailed(string message)
    {
        try
        {
            FlushFailed?.Invoke(message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A failing listener must not turn a failed save into a crash.
            Log.Error("A listener of FlushFailed threw: " + e);
        }
    }

    /// <summary>
    /// Commits the values to disk: true once they are durably in place. On false (logged, <see cref="FlushFailed"/>
    /// raised) the files on disk are as they were. Without a file (tests that ask for none) it succeeds at once.
    /// </summary>
    public bool Flush()
    {
        if (FilePath is null) return true;
        lock (_diskGate) return FlushToDisk(FilePath);
    }

    /// <summary>Replaces the values with the newest valid copy on disk, or none; never throws.</summary>
    public void Load()
    {
        if (FilePath is null) return;
        lock (_diskGate) LoadFromDisk(FilePath);
    }
}
