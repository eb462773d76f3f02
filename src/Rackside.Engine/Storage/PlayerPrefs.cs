namespace Rackside.Engine.Storage;

/// <summary>
/// The preferences store of the running world: int, float and string values by key with a default.
/// Values live in memory; <see cref="Save"/> commits them to disk through the world's store.
/// </summary>
public static class PlayerPrefs
{
    private static PreferencesStore Store => Runtime.Current.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the store to disk; false (logged, <see cref="FlushFailed"/> raised) when the write failed and
    /// the previous file was kept.</summary>
    public static bool Save() => Store.Flush();

    /// <summary>A save failed; the message is one line for the player.</summary>
    public static event Action<string> FlushFailed
    {
        add => Store.FlushFailed += value;
        remove => Store.FlushFailed -= value;
    }

    /// <summary>The store did something to the files the player should hear of.</summary>
    public static event Action<string> Notice
    {
        add => Store.Notice += value;
        remove => Store.Notice -= value;
    }

    /// <summary>What the load and the saves since had to tell the player.</summary>
    public static IReadOnlyList<string> Notices => Store.Notices;

    /// <summary>Why saving is off (shown to the player), or null.</summary>
    public static string? SavingOff => Store.SavingOff;

    public static bool HasUnsavedChanges => Store.HasUnsavedChanges;
}
