using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The sticker page: one button per sticker; the choice goes on both faces of the preview bag and is stored at once.</summary>
public partial class StickerPanel : Component
{
    public List<Button> stickerBtns = new();

    /// <summary>Built on the first frame: the second child of each button (the first shows the sticker).</summary>
    public List<GameObject> higlighters = new();

    public Sprite[] stickerSprites = Array.Empty<Sprite>();
    public List<SpriteRenderer> bagStickerImgs = new();

    [NotCloned] private bool _bound;

    protected override void Start()
    {
        Bind();
        if (stickerSprites.Length > 0) SetSticker(BagDesign.Clamp(DB.StickerId, stickerSprites.Length, "StickerId"));
    }

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        ChoiceButtons.Bind(stickerBtns, 1, higlighters, SetSticker);
        for (int i = 0; i < stickerBtns.Count && i < stickerSprites.Length; i++)
        {
            var t = stickerBtns[i] != null ? stickerBtns[i].transform : null;
            var img = t != null && t.childCount > 0 ? t.GetChild(0).GetComponent<Image>() : null;
            if (img == null) continue;
            img.sprite = stickerSprites[i];
            img.SetNativeSize();
        }
    }

    public void ShowStored()
    {
        if (stickerSprites.Length == 0) return;
        Show(BagDesign.Clamp(DB.StickerId, stickerSprites.Length, "StickerId"));
    }

    public void SetSticker(int id)
    {
        if (id < 0 || id >= stickerSprites.Length) return;
        Show(id);
        DB.StickerId = id;
    }

    private void Show(int id)
    {
        ChoiceButtons.Mark(higlighters, id);
        foreach (var r in bagStickerImgs)
        {
            if (r != null) r.sprite = stickerSprites[id];
        }
    }
}
