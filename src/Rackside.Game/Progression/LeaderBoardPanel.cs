/*
 * Builds a ten-row ranking from the player's store level and randomly drawn rivals, then writes it
 * into the panel's texts. Enabling the panel runs Fill, which rebuilds entries from nothing, so
 * rivals and their levels are drawn anew on each opening. Close destroys the whole panel object
 * instead of hiding it.
 */
using System.Globalization;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// A local leaderboard: invented shop names with store levels drawn around the player's own, the player's shop
/// among them, best first. Filled each time it opens; the close button removes it.
/// </summary>
public partial class LeaderBoardPanel : Component
{
    public const int Rows = 10;

    private static readonly string[] FirstWords = { "Velvet", "Urban", "Golden", "Maple", "Silver", "Cotton", "Harbor", "Blue", "Linen", "Cedar", "Willow", "Crimson" };
    private static readonly string[] SecondWords = { "Threads", "Closet", "Boutique", "Wardrobe", "Outfitters", "Tailors", "Racks", "Corner", "Collective", "Studio" };

    public Text[] rowTexts = Array.Empty<Text>();
    public Button? closeBtn;

    /// <summary>The rows as shown: shop name, level, and whether it is the player's.</summary>
    public List<(string name, int level, bool player)> entries = new();

    protected override void Awake() => closeBtn.OrNull()?.onClick.AddListener(Close);

    protected override void OnEnable() => Fill();

    public void Fill()
    {
        entries.Clear();
        int own = Math.Max(1, DB.StoreLevel);
        string ownName = PlayerPrefs.GetString("StoreName", "");
        if (string.IsNullOrWhiteSpace(ownName)) ownName = "Your Shop";
        entries.Add((ownName + " (you)", own, true));
        var used = new HashSet<string>(StringComparer.Ordinal);
        // The player already holds one row, so nine distinct names are needed out of 12 x 10 = 120
        // pairs. A repeated pair is drawn again; raising Rows above 121 would leave this loop
        // without an end.
        while (entries.Count < Rows)
        {
            string name = FirstWords[Rng.Range(0, FirstWords.Length)] + " " + SecondWords[Rng.Range(0, SecondWords.Length)];
            if (!used.Add(name)) continue;
            // Levels are floored at 1: a store at level 1 that draws -3 gives -2, which becomes 1.
            entries.Add((name, Math.Max(1, own + Rng.Range(-3, 6)), false));
        }
        // Higher levels come first. On a tie false sorts before true, so the player stands below
        // rivals of the same level.
        entries.Sort((a, b) => b.level != a.level ? b.level.CompareTo(a.level) : a.player.CompareTo(b.player));
        for (int i = 0; i < rowTexts.Length; i++)
        {
            if (rowTexts[i] == null) continue;
            if (i >= entries.Count)
            {
                rowTexts[i].text = "";
                continue;
            }
            var e = entries[i];
            rowTexts[i].text = string.Format(CultureInfo.CurrentCulture, "{0}. {1}  —  Level {2}", i + 1, e.name, e.level);
            rowTexts[i].color = e.player ? Theme.Gold : Color.white;
            rowTexts[i].fontStyle = e.player ? FontStyle.Bold : FontStyle.Normal;
        }
    }

    public void Close()
    {
        SFX.Instance.Play(SFX.Instance.click_clip);
        EngineObject.Destroy(gameObject);
    }
}
