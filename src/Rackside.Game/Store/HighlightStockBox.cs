using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The glow on the stock box that takes what the player carries: its colour pulses back and forth.</summary>
public partial class HighlightStockBox : Component
{
    public Color startColor = new(0f, 1f, 0f, 1f);
    public Color endColor = new(0.75f, 1f, 0.75f, 0.25f);
    public float colorLerpDuration = 1f;
    public MeshRenderer? mesh;

    [NotCloned] private float _elapsed;
    [NotCloned] private Color _from;
    [NotCloned] private Color _to;

    protected override void OnEnable()
    {
        _from = startColor;
        _to = endColor;
        _elapsed = 0f;
        if (mesh != null) mesh.colorOverride = _from;
    }

    protected override void Update()
    {
        if (mesh == null) return;
        // A zero or negative duration would divide by nothing; such a glow just holds its start colour.
        if (colorLerpDuration <= 0f)
        {
            mesh.colorOverride = _from;
            return;
        }
        mesh.colorOverride = Color.Lerp(_from, _to, Math.Clamp(_elapsed / colorLerpDuration, 0f, 1f));
        _elapsed += Time.deltaTime;
        if (_elapsed >= colorLerpDuration)
        {
            (_from, _to) = (_to, _from);
            _elapsed = 0f;
        }
    }

    /// <summary>The colour drawn this frame.</summary>
    public Color CurrentColor => mesh != null && mesh.colorOverride.HasValue ? mesh.colorOverride.Value : _from;
}
