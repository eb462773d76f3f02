using System.Text.Json;

namespace Rackside.Engine;

// Placeholder persistence: plain JSON write. The crash-safe writer replaces this file.
public sealed partial class PreferencesStore
{
    private bool FlushToDisk()
    {
        try
        {
            var dict = new Dictionary<string, object?>();
            foreach (var kv in _values) dict[kv.Key] = kv.Value.Kind switch { PrefKind.Int => kv.Value.Int, PrefKind.Float => kv.Value.Float, _ => kv.Value.String };
            File.WriteAllText(FilePath!, JsonSerializer.Serialize(dict));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences could not be written: " + e.Message);
            RaiseFlushFailed(e.Message);
            return false;
        }
    }

    private void LoadFromDisk()
    {
    }
}
