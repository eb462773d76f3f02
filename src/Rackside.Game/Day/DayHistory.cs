using System.Globalization;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>One settled day: its number and its money.</summary>
public readonly record struct DayRecord(int day, float income, float costs, float tax)
{
    public float profit => income - (costs + tax);
}

/// <summary>
/// The last days' figures for the report's chart, kept in the preferences store as one line per day
/// ("day;income;costs;tax", culture-free). A line that does not read back is skipped with a log line, so a
/// damaged entry never costs the others or the game.
/// </summary>
public static class DayHistory
{
    public const string Key = "DayHistory";
    public const int MaxDays = 14;

    public static List<DayRecord> Load()
    {
        var list = new List<DayRecord>(MaxDays);
        string raw = PlayerPrefs.GetString(Key, "");
        if (raw.Length == 0) return list;
        foreach (var line in raw.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (TryParse(line, out var rec)) list.Add(rec);
            else Log.Warn("Day history entry skipped, it does not read as a day: '" + line + "'");
        }
        if (list.Count > MaxDays) list.RemoveRange(0, list.Count - MaxDays);
        return list;
    }

    /// <summary>Adds a day (replacing an entry with the same number) and keeps only the latest <see cref="MaxDays"/>.</summary>
    public static void Append(DayRecord day)
    {
        var list = Load();
        list.RemoveAll(d => d.day == day.day);
        list.Add(day);
        // Kept in day order, so a day settled again stays in its place on the chart.
        list.Sort((a, b) => a.day.CompareTo(b.day));
        if (list.Count > MaxDays) list.RemoveRange(0, list.Count - MaxDays);
        PlayerPrefs.SetString(Key, string.Join("\n", list.Select(Format)));
    }

    /// <summary>The stored days before <paramref name="today"/>, then today's figures, at most <see cref="MaxDays"/> in all.</summary>
    public static List<DayRecord> WithToday(DayRecord today)
    {
        var list = Load();
        list.RemoveAll(d => d.day >= today.day);
        list.Add(today);
        if (list.Count > MaxDays) list.RemoveRange(0, list.Count - MaxDays);
        return list;
    }

    public static string Format(DayRecord d) => string.Join(";",
        d.day.ToString(CultureInfo.InvariantCulture),
        d.income.ToString("R", CultureInfo.InvariantCulture),
        d.costs.ToString("R", CultureInfo.InvariantCulture),
        d.tax.ToString("R", CultureInfo.InvariantCulture));

    public static bool TryParse(string line, out DayRecord day)
    {
        day = default;
        var parts = line.Trim().Split(';');
        if (parts.Length != 4) return false;
        const NumberStyles num = NumberStyles.Float;
        var inv = CultureInfo.InvariantCulture;
        if (!int.TryParse(parts[0], NumberStyles.Integer, inv, out int n) || n < 1) return false;
        if (!float.TryParse(parts[1], num, inv, out float income) || !float.IsFinite(income) || income < 0f) return false;
        if (!float.TryParse(parts[2], num, inv, out float costs) || !float.IsFinite(costs) || costs < 0f) return false;
        if (!float.TryParse(parts[3], num, inv, out float tax) || !float.IsFinite(tax) || tax < 0f) return false;
        day = new DayRecord(n, income, costs, tax);
        return true;
    }
}
