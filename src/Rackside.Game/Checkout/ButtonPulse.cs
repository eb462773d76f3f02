using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The attention animation of a till button: while running, the glow behind the button pulses, so a guided player
/// sees which key to press next. Stopped, the glow is hidden. A picture on the button (a note, a coin) fades while
/// the button cannot be pressed, since the button's own tint hardly shows around it.
/// </summary>
public partial class ButtonPulse : Component
{
    /// <summary>The ring drawn around the button while it pulses.</summary>
    public Image? glow;

    /// <summary>A picture covering most of the button, faded while the button is not usable.</summary>
    public Image? picture;

    public Button? button;

    public float speed = 5f;

    public const float FadedAlpha = 0.3f;

    [NotCloned] private bool _running;
    [NotCloned] private float _phase;

    public bool IsRunning => _running;

    public void Play()
    {
        _running = true;
        _phase = 0f;
        if (glow != null) glow.gameObject.SetActive(true);
    }

    public void Stop()
    {
        _running = false;
        if (glow != null) glow.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (picture != null && button != null)
        {
            var p = picture.color;
            float a = button.IsInteractable() ? 1f : FadedAlpha;
            if (p.a != a) picture.color = new Color(p.r, p.g, p.b, a);
        }
        if (!_running) return;
        _phase += Time.unscaledDeltaTime * speed;
        float s = 0.5f + 0.5f * MathF.Sin(_phase);
        if (glow == null) return;
        var c = glow.color;
        glow.color = new Color(c.r, c.g, c.b, 0.45f + 0.55f * s);
    }
}
