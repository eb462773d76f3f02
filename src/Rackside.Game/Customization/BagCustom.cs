using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// On every bag model: shows the saved design (paper colour, sticker, printed text). Takes it when shown and when
/// the design panel is saved, so a bag already in a customer's hand keeps its design until then.
/// </summary>
public partial class BagCustom : Component
{
    public List<SpriteRenderer> stickerImgs = new();

    /// <summary>The paper; each bag paints its own copy of the material, so one bag's change is not every bag's.</summary>
    public MeshRenderer? bagMesh;

    public List<WorldLabel> bagTexts = new();
    public Sprite[] stickerSprites = Array.Empty<Sprite>();
    public Color[] bagMeshColors = Array.Empty<Color>();
    public Color[] writeColors = Array.Empty<Color>();

    /// <summary>The largest letters a face prints, and the width they must fit.</summary>
    public float textMaxSize = 0.032f;
    public float textWidth = 0.22f;

    [NotCloned] private bool _ownMaterial;

    protected override void OnEnable()
    {
        EventsManager.OnCustomizationSaved += UpdateBag;
        UpdateBag();
    }

    protected override void OnDisable() => EventsManager.OnCustomizationSaved -= UpdateBag;

    public void UpdateBag()
    {
        if (stickerSprites.Length > 0)
        {
            var sticker = stickerSprites[BagDesign.Clamp(DB.StickerId, stickerSprites.Length, "StickerId")];
            foreach (var r in stickerImgs)
            {
                if (r != null) r.sprite = sticker;
            }
        }
        if (bagMesh != null && bagMesh.sharedMaterial != null && bagMeshColors.Length > 0)
        {
            if (!_ownMaterial)
            {
                _ownMaterial = true;
                bagMesh.sharedMaterial = bagMesh.sharedMaterial.Clone();
            }
            bagMesh.sharedMaterial.color = bagMeshColors[BagDesign.Clamp(DB.PaintId, bagMeshColors.Length, "PaintId")];
        }
        var text = BagDesign.Fit(DB.WriteText, BagDesign.TextLimit);
        var ink = writeColors.Length > 0 ? writeColors[BagDesign.Clamp(DB.WriteClrId, writeColors.Length, "WriteClrId")] : Color.black;
        foreach (var l in bagTexts) BagDesign.Print(l, text, ink, textMaxSize, textWidth);
    }
}
