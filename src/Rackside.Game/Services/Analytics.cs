using System.Globalization;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>One reported event: its name and the game time it was sent at.</summary>
public readonly record struct AnalyticsEvent(string Name, float Time);

/// <summary>
/// Named game events. Without an analytics network they are kept in memory and, only while the player has
/// consented, appended one per line to analytics.log in the data folder.
/// </summary>
public static class Analytics
{
    public const string FileName = "analytics.log";

    private static readonly List<AnalyticsEvent> Events = new();
    private static bool _fileFailed;

    /// <summary>Every event sent since the world started, consent or not.</summary>
    public static IReadOnlyList<AnalyticsEvent> Recorded => Events;

    public static void LogEvent(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Warn("Analytics event without a name ignored");
            return;
        }
        // One line per event, whatever the name holds.
        name = name.Replace('\n', ' ').Replace('\r', ' ');
        var e = new AnalyticsEvent(name, Time.time);
        Events.Add(e);
        if (DB.UserConsent == 1) Append(e);
    }

    private static void Append(AnalyticsEvent e)
    {
        string folder = Application.persistentDataPath;
        if (folder.Length == 0 || _fileFailed) return;
        string line = e.Time.ToString("F2", CultureInfo.InvariantCulture) + "\t" + e.Name + "\n";
        try
        {
            SafeFile.AppendAllText(Path.Combine(folder, FileName), line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Reported once; the events stay in memory and the game goes on.
            _fileFailed = true;
            Log.Warn("Analytics file unavailable (" + ex.Message + "); events are kept in memory only");
        }
    }

    internal static void Reset()
    {
        Events.Clear();
        _fileFailed = false;
    }
}
