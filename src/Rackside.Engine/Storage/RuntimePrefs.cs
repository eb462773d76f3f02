namespace Rackside.Engine;

public sealed partial class Runtime
{
    private PreferencesStore? _prefs;

    /// <summary>The world's preferences store, in prefs.json of the data folder.</summary>
    public PreferencesStore Prefs
    {
        get
        {
            if (_prefs is null)
            {
                _prefs = new PreferencesStore(DataFolder.Length == 0 ? null : Path.Combine(DataFolder, "prefs.json"));
                _prefs.Load();
            }
            return _prefs;
        }
    }

    /// <summary>Replaces the store, for tests that want a purely in-memory one.</summary>
    public void UsePrefs(PreferencesStore store) => _prefs = store;
}
