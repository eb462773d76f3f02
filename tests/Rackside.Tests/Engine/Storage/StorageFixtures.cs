using Rackside.Engine;

namespace Rackside.Tests.Engine.Storage;

/// <summary>Collects log lines that mention one folder, so tests running in parallel do not see each other's.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly string _filter;
    private readonly List<(LogLevel level, string message)> _lines = new();

    public LogCapture(string filter)
    {
        _filter = filter;
        Log.WriteToStandardError = false;
        Log.AddSink(Sink);
    }

    public IReadOnlyList<(LogLevel level, string message)> Lines
    {
        get
        {
            lock (_lines) return _lines.ToList();
        }
    }

    public bool Has(LogLevel atLeast, string fragment) => Lines.Any(l => l.level >= atLeast && l.message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }

    private void Sink(LogLevel level, string message)
    {
        if (!message.Contains(_filter, StringComparison.Ordinal)) return;
        lock (_lines) _lines.Add((level, message));
    }

    public void Dispose() => Log.RemoveSink(Sink);
}

/// <summary>
/// The real disk, except that the chosen operation fails with an IOException: before it runs (a write then leaves
/// half its bytes, as a full disk does), or after it ran (the error comes late). Persistent faults fail every
/// operation from the chosen one on, as a pulled drive would.
/// </summary>
public sealed class FaultFileLayer : IFileLayer
{
    public enum Timing
    {
        Before,
        After,
    }

    private readonly IFileLayer _disk = DiskFileLayer.Instance;

    public int FailAt { get; init; } = -1;
    public Timing When { get; init; } = Timing.Before;
    public bool Persistent { get; init; }
    public int ErrorCode { get; init; } = -2146232800; // the plain IOException code

    /// <summary>Reads of a file with this name are refused, as for a file the player cannot read.</summary>
    public string? UnreadableName { get; init; }

    /// <summary>What the injected fault throws; an IOException with <see cref="ErrorCode"/> when not set.</summary>
    public Func<string, Exception>? Throws { get; init; }

    public List<string> Operations { get; } = new();
    public int Injected { get; private set; }

    public bool FileExists(string path) => Run("exists", () => _disk.FileExists(path));

    public EntryKind Inspect(string path) => Run("inspect", () => _disk.Inspect(path));

    public void Delete(string path) => Run("delete", () => _disk.Delete(path));

    public IReadOnlyList<string> List(string folder, string prefix) => Run("list", () => _disk.List(folder, prefix));

    public byte[] ReadAllBytes(string path) => Run("read", () => UnreadableName is { } n && System.IO.Path.GetFileName(path) == n
        ? throw new UnauthorizedAccessException("Access to the path '" + path + "' is denied.")
        : _disk.ReadAllBytes(path));

    public void CreateDirectory(string path) => Run("mkdir", () => _disk.CreateDirectory(path));

    public void WriteDurable(string path, byte[] data) => Run("write", () => _disk.WriteDurable(path, data),
        () => System.IO.File.WriteAllBytes(path, data.AsSpan(0, data.Length / 2).ToArray()));

    public void Replace(string source, string destination, string? backup) => Run("replace", () => _disk.Replace(source, destination, backup));

    public void Move(string source, string destination) => Run("move", () => _disk.Move(source, destination));

    public void FlushDirectory(string path) => Run("fsync-dir", () => _disk.FlushDirectory(path));

    private Exception Fault(string what) => Throws is { } make ? make(what) : new IOException(what, ErrorCode);

    private void Run(string name, Action op, Action? partial = null) => Run(name, () =>
    {
        op();
        return 0;
    }, partial);

    private T Run<T>(string name, Func<T> op, Action? partial = null)
    {
        int i = Operations.Count;
        Operations.Add(name);
        bool fail = FailAt >= 0 && (i == FailAt || (Persistent && i > FailAt));
        if (!fail) return op();
        Injected++;
        if (When == Timing.Before)
        {
            partial?.Invoke();
            throw Fault("injected fault before " + name + " (operation " + i + ")");
        }
        op();
        throw Fault("injected fault after " + name + " (operation " + i + ")");
    }
}

/// <summary>Builds and compares whole store contents, floats by their bits.</summary>
public static class PrefsContent
{
    public static Dictionary<string, PrefValue> Make(int generation) => new()
    {
        ["day"] = new PrefValue(PrefKind.Int, generation, 0, null),
        ["cash"] = new PrefValue(PrefKind.Float, 0, 100.25f + generation * 0.1f, null),
        ["store"] = new PrefValue(PrefKind.String, 0, 0, "Shop \"" + generation + "\"\n🧥"),
        ["only-in-" + generation] = new PrefValue(PrefKind.Int, generation * 7, 0, null),
    };

    public static void Fill(PreferencesStore store, IReadOnlyDictionary<string, PrefValue> values)
    {
        store.DeleteAll();
        foreach (var kv in values)
        {
            switch (kv.Value.Kind)
            {
                case PrefKind.Int:
                    store.SetInt(kv.Key, kv.Value.Int);
                    break;
                case PrefKind.Float:
                    store.SetFloat(kv.Key, kv.Value.Float);
                    break;
                default:
                    store.SetString(kv.Key, kv.Value.String!);
                    break;
            }
        }
    }

    public static string Describe(IReadOnlyDictionary<string, PrefValue> values) => string.Join("; ",
        values.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value.Kind + ":" + kv.Value.Kind switch
        {
            PrefKind.Int => kv.Value.Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
            PrefKind.Float => BitConverter.SingleToUInt32Bits(kv.Value.Float).ToString("X8", System.Globalization.CultureInfo.InvariantCulture),
            _ => kv.Value.String,
        }));

    public static string LoadDescribed(string path)
    {
        var store = new PreferencesStore(path);
        store.Load();
        return Describe(store.Values);
    }
}
