using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The design room's list of saved designs: entry i shows design i with its picture and order controls. Only
/// designs that exist and are sold are shown, so nothing can be ordered that no truck could bring.
/// </summary>
public partial class DesignSelectionPanelUI : Component
{
    public Transform? content;
    public OutfitData? outfitDtaSO;
    public Text? emptyText;

    [NotCloned]
    private List<DesignOutfitSelectionBtn>? _entryList;

    private List<DesignOutfitSelectionBtn> _entries => _entryList ??= new();

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        outfitDtaSO ??= OutfitData.Default;
        _entries.Clear();
        if (content != null) _entries.AddRange(content.GetComponentsInChildren<DesignOutfitSelectionBtn>(true));
        var icons = EventsManager.DoFireGetIconList();
        int designs = Math.Min(icons?.Count ?? 0, outfitDtaSO.clothData.Count);
        for (int i = 0; i < _entries.Count; i++)
        {
            bool shown = i < designs;
            _entries[i].gameObject.SetActive(shown);
            if (!shown) continue;
            _entries[i].UpdateData(outfitDtaSO.clothData[i]);
            _entries[i].SetIcon(icons![i]);
        }
        if (emptyText != null) emptyText.gameObject.SetActive(designs == 0);
    }
}
