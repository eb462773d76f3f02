using System.Text.Json;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The customers' thought and chat sentences, kept as language data (content/data/customer-lines.json): records
/// with an id and one text per language. A language without its own text falls back to English.
/// </summary>
public static class CustomerLines
{
    public const string English = "English";

    private static readonly Lazy<(Dictionary<int, Dictionary<string, string>> thoughts, Dictionary<int, Dictionary<string, string>> chat)> Data = new(Load);

    /// <summary>Number of chat sentences (ids 1 … N; the last complains about dirt).</summary>
    public static int ChatCount => Data.Value.chat.Count;

    public static bool HasThoughts => Data.Value.thoughts.Count > 0;

    /// <summary>The language the sentences are read in; the localization work sets it.</summary>
    public static string Language { get; set; } = English;

    public static string Thought(int id) => Text(Data.Value.thoughts, id);

    public static string Chat(int id) => Text(Data.Value.chat, id);

    private static string Text(Dictionary<int, Dictionary<string, string>> table, int id)
    {
        if (!table.TryGetValue(id, out var texts)) return "";
        if (texts.TryGetValue(Language, out var t) && t.Length > 0) return t;
        return texts.TryGetValue(English, out var en) ? en : "";
    }

    private static (Dictionary<int, Dictionary<string, string>>, Dictionary<int, Dictionary<string, string>>) Load()
    {
        var thoughts = new Dictionary<int, Dictionary<string, string>>();
        var chat = new Dictionary<int, Dictionary<string, string>>();
        try
        {
            using var doc = JsonDocument.Parse(Content.Catalog.ReadEmbedded("customer-lines.json"));
            Read(doc.RootElement, "thoughts", thoughts);
            Read(doc.RootElement, "chat", chat);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or Content.CatalogException)
        {
            Log.Error("Customer sentences could not be read: " + e.Message);
        }
        return (thoughts, chat);
    }

    private static void Read(JsonElement root, string table, Dictionary<int, Dictionary<string, string>> into)
    {
        if (!root.TryGetProperty(table, out var list) || list.ValueKind != JsonValueKind.Array) return;
        foreach (var rec in list.EnumerateArray())
        {
            if (!rec.TryGetProperty("id", out var idEl) || !idEl.TryGetInt32(out int id)) continue;
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in rec.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) texts[p.Name] = p.Value.GetString() ?? "";
            }
            into[id] = texts;
        }
    }
}
