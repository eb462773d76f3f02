using System.Globalization;
using Rackside.Engine;

namespace Rackside.PrefsCrashWriter;

/// <summary>
/// Loads the store at the given path, then flushes generation after generation, logging "acked N" once flush N
/// returned true. The test kills it at random moments and checks what is left on disk.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Log.Error("usage: Rackside.PrefsCrashWriter <prefs.json>");
            return 1;
        }
        var store = new PreferencesStore(args[0]);
        store.Load();
        int n = store.GetInt(Generation.CounterKey);
        Log.Info("ready " + n.ToString(CultureInfo.InvariantCulture));
        while (true)
        {
            n++;
            Generation.Fill(store, n);
            if (!store.Flush())
            {
                Log.Error("flush " + n.ToString(CultureInfo.InvariantCulture) + " failed");
                return 2;
            }
            Log.Info("acked " + n.ToString(CultureInfo.InvariantCulture));
        }
    }
}

/// <summary>The whole content of generation n: every value depends on n, so a mix of two generations shows.</summary>
public static class Generation
{
    public const string CounterKey = "counter";

    public static void Fill(PreferencesStore store, int n)
    {
        store.DeleteAll();
        store.SetInt(CounterKey, n);
        store.SetFloat("half", n * 0.5f + 0.1f);
        // Tens of kilobytes, varying in length, so a kill often lands inside a write.
        store.SetString("payload", string.Concat(Enumerable.Repeat("gen " + n.ToString(CultureInfo.InvariantCulture) + " 🧥;", 2000 + n % 7 * 500)));
        store.SetInt(n % 2 == 0 ? "even" : "odd", n);
        for (int i = 0; i < 50; i++) store.SetInt("slot" + i.ToString(CultureInfo.InvariantCulture), n * 31 + i);
    }
}
