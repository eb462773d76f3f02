using System.Numerics;

namespace Rackside.Engine.UI;

/// <summary>
/// A label standing at its transform in the world: price tags, captions, speech bubbles. The Desktop projects
/// <see cref="worldPosition"/> with the main camera and draws it; beyond <see cref="maxDistance"/> it is not drawn.
/// </summary>
public sealed class WorldLabel : Component
{
    private string _text = "";

    public Color color = Color.white;

    /// <summary>Height of a line of text in world units (metres).</summary>
    public float fontSize = 0.1f;

    /// <summary>From the transform's position, in world space.</summary>
    public Vector3 offset;

    /// <summary>Zero or less: drawn at any distance.</summary>
    public float maxDistance = 12f;

    /// <summary>Colour of the plate behind the text; clear for none.</summary>
    public Color background = Color.clear;

    /// <summary>Faces the camera; otherwise it faces along the transform's forward axis.</summary>
    public bool billboard = true;

    /// <summary>A bubble over a person: drawn lifted above the nearer bubbles it would overlap, so both read.</summary>
    public bool keepClear;
    public bool bold;
    public bool richText = true;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public Vector3 worldPosition => transform.position + offset;

    public string PlainText => richText ? RichText.Strip(_text) : _text;

    public List<TextRun> GetRuns() => richText ? RichText.Parse(_text, color, bold) : new List<TextRun> { new(_text, color, bold) };

    /// <summary>Whether a camera at <paramref name="eye"/> is near enough to see it.</summary>
    public bool InRange(Vector3 eye) => maxDistance <= 0 || Vector3.DistanceSquared(eye, worldPosition) <= maxDistance * maxDistance;

    protected override void OnEnable() => Runtime.Current.Ui.Register(this);

    protected override void OnDisable() => Runtime.Current.Ui.Unregister(this);
}
