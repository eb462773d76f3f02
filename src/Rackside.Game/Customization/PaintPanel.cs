using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The paint page: one swatch per paper colour; the choice colours the preview bag and is stored at once.</summary>
public partial class PaintPanel : Component
{
    public List<Button> paintBtns = new();

    /// <summary>Built on the first frame: the first child of each button.</summary>
    public List<GameObject> higlighters = new();

    public Color[] colors = Array.Empty<Color>();

    /// <summary>The preview bag's paper; its material is the preview's own.</summary>
    public MeshRenderer? bagMesh;

    [NotCloned] private bool _bound;

    protected override void Start()
    {
        Bind();
        SetPaint(BagDesign.Clamp(DB.PaintId, colors.Length, "PaintId"));
    }

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        ChoiceButtons.Bind(paintBtns, 0, higlighters, SetPaint, colors);
    }

    /// <summary>The preview (and the markers, once built) as stored, without touching the store.</summary>
    public void ShowStored()
    {
        if (colors.Length == 0) return;
        Show(BagDesign.Clamp(DB.PaintId, colors.Length, "PaintId"));
    }

    public void SetPaint(int id)
    {
        if (id < 0 || id >= colors.Length) return;
        Show(id);
        DB.PaintId = id;
    }

    private void Show(int id)
    {
        ChoiceButtons.Mark(higlighters, id);
        if (bagMesh != null && bagMesh.sharedMaterial != null) bagMesh.sharedMaterial.color = colors[id];
    }
}
