using System.Numerics;

namespace Rackside.Engine.Rendering;

/// <summary>
/// Something that changes a <see cref="PaintableTexture"/> where the pointer meets it. Sizes are in tool units, each
/// <see cref="metresPerUnit"/> long on the surface, so panels can offer round numbers whatever the object's size.
/// </summary>
public abstract class PaintTool : Component
{
    public float metresPerUnit = 0.1f;

    /// <summary>A press (<paramref name="strokeStart"/>) or a move while held, at a hit on the surface; true when pixels changed.</summary>
    public abstract bool Apply(PaintableTexture surface, in PaintHit hit, bool strokeStart);
}

/// <summary>The sphere brush: paints a soft round dab, and a line of dabs as the pointer moves.</summary>
public sealed class PaintBrush : PaintTool
{
    public float radius = 0.2f;
    public float opacity = 1f;
    public Color color = Color.black;

    [NotCloned]
    private Vector3? _last;

    public float WorldRadius => MathF.Max(0.0005f, radius * metresPerUnit);

    public override bool Apply(PaintableTexture surface, in PaintHit hit, bool strokeStart)
    {
        if (surface == null) return false;
        float r = WorldRadius;
        int changed = 0;
        if (!strokeStart && _last is { } from && Vector3.Distance(from, hit.point) < r * 8f)
        {
            // Dabs a third of the radius apart, so a quick stroke is a line rather than a row of spots.
            float gap = r / 3f;
            int steps = Math.Min(64, (int)(Vector3.Distance(from, hit.point) / gap));
            for (int i = 1; i <= steps; i++) changed += surface.PaintSphere(Vector3.Lerp(from, hit.point, i / (float)(steps + 1)), r, color, opacity);
        }
        changed += surface.PaintSphere(hit.point, r, color, opacity);
        _last = hit.point;
        return changed > 0;
    }
}

/// <summary>The decal stamp: prints its picture once per press, <see cref="radius"/> half its width, turned by <see cref="angle"/>.</summary>
public sealed class DecalStamp : PaintTool
{
    public Texture2D? image;
    public float radius = 0.5f;

    /// <summary>Degrees about the surface normal.</summary>
    public float angle;

    public float opacity = 1f;

    public override bool Apply(PaintableTexture surface, in PaintHit hit, bool strokeStart)
    {
        if (!strokeStart || surface == null || image is null) return false;
        return surface.Stamp(hit, image, MathF.Max(0.001f, radius * metresPerUnit), angle, surface.transform.up, opacity) > 0;
    }
}
