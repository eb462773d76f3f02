namespace Rackside.Engine;

public enum PrefKind : byte
{
    Int,
    Float,
    String,
}

public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? String);

/// <summary>
/// In-memory map of typed preference values, loaded from and flushed to one file in the data folder.
/// A value read as another type than it was written answers the default, as the platform store does.
/// </summary>
public sealed partial class PreferencesStore
{
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);

    public PreferencesStore(string? filePath)
    {
        FilePath = filePath;
    }

    public string? FilePath { get; }

    public int Count => _values.Count;

    public IReadOnlyDictionary<string, PrefValue> Values => _values;

    /// <summary>Raised after a failed flush with a message the game can show the player.</summary>
    public event Action<string>? FlushFailed;

    public int GetInt(string key, int d = 0) => _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : d;
    public float GetFloat(string key, float d = 0f) => _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : d;
    public string GetString(string key, string d = "") => _values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.String ?? d : d;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void SetInt(string key, int value) => _values[key] = new PrefValue(PrefKind.Int, value, 0, null);
    public void SetFloat(string key, float value) => _values[key] = new PrefValue(PrefKind.Float, 0, value, null);
    public void SetString(string key, string value) => _values[key] = new PrefValue(PrefKind.String, 0, 0, value ?? "");
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();

    internal void ReplaceAll(IEnumerable<KeyValuePair<string, PrefValue>> values)
    {
        _values.Clear();
        foreach (var kv in values) _values[kv.Key] = kv.Value;
    }

    internal void RaiseFlushFailed(string message) => FlushFailed?.Invoke(message);

    /// <summary>Commits the values to disk. Without a file (tests that ask for none) it succeeds at once.</summary>
    public bool Flush()
    {
        if (FilePath is null) return true;
        return FlushToDisk();
    }

    /// <summary>Loads the file if there is one; never throws.</summary>
    public void Load()
    {
        if (FilePath is null) return;
        LoadFromDisk();
    }
}
