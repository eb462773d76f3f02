/*
 * Builds the designs list afresh each time the tab is enabled. Refresh asks the event hub for the
 * saved icons, pairs icon i with catalogue record i, and shows both on child i of the content
 * transform. Children are reused by position, spawned when lacking, and hidden when surplus.
 */
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The laptop's designs tab: one entry per saved design, made from the entry template as needed, with the design's
/// picture and its catalogue record. Designs beyond the sold ones are not offered.
/// </summary>
public partial class DesignPanelUI : Component
{
    public string entryResPath = TemplatePaths.DesignOutfitEntry;
    public Transform? content;
    public OutfitData? outfitDtaSO;
    public Text? emptyText;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        outfitDtaSO ??= OutfitData.Default;
        if (content == null) return;
        var icons = EventsManager.DoFireGetIconList() ?? new List<Sprite>();
        // The shorter list sets the length: 32 icons against 30 records give 30 entries, and no
        // icon list gives none.
        int designs = Math.Min(icons.Count, outfitDtaSO.clothData.Count);
        for (int i = 0; i < designs; i++)
        {
            DesignOutfitBtn? entry = null;
            if (i < content.childCount) entry = content.GetChild(i).GetComponent<DesignOutfitBtn>();
            if (entry == null)
            {
                var go = Resources.Spawn(entryResPath, content);
                entry = go.OrNull()?.GetComponent<DesignOutfitBtn>();
                if (entry == null)
                {
                    Log.Error("Design entry template \"" + entryResPath + "\" is missing or has no DesignOutfitBtn");
                    return;
                }
            }
            entry.gameObject.name = "Design_" + i;
            entry.gameObject.SetActive(true);
            entry.SetIcon(icons[i]);
            // UpdateData writes name, label and prices only on its first call, so an entry must
            // keep getting the same index; later calls just reset the amount to 1.
            entry.UpdateData(outfitDtaSO.clothData[i]);
        }
        for (int i = designs; i < content.childCount; i++)
        {
            var extra = content.GetChild(i).GetComponent<DesignOutfitBtn>();
            if (extra == null) continue;
            extra.SetIcon(null);
            extra.gameObject.SetActive(false);
        }
        if (emptyText != null) emptyText.gameObject.SetActive(designs == 0);
    }
}
