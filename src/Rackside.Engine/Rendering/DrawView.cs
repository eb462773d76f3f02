using System.Numerics;

namespace Rackside.Engine.Rendering;

/// <summary>
/// What a frame about to be drawn can see: the eye, and a cone round the view direction wide enough to hold the
/// whole picture (its corners included) out to the far plane. A test against it may say yes to a little more than
/// the picture shows, never no to something in it.
/// </summary>
public readonly struct DrawView
{
    private readonly Vector3 _eye;
    private readonly Vector3 _forward;
    private readonly float _halfAngle;
    private readonly float _far;

    public DrawView(Vector3 eye, Quaternion rotation, float verticalFovDegrees, float aspect, float far)
    {
        _eye = eye;
        _forward = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rotation));
        float tanV = MathF.Tan(Math.Clamp(verticalFovDegrees, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
        float tanH = tanV * MathF.Max(aspect, 1e-3f);
        _halfAngle = MathF.Atan(MathF.Sqrt(tanV * tanV + tanH * tanH));
        _far = far;
    }

    public Vector3 Eye => _eye;

    /// <summary>Whether any of the sphere may be in the picture.</summary>
    public bool MaySee(Vector3 centre, float radius)
    {
        var d = centre - _eye;
        float dist = d.Length();
        if (dist <= radius) return true;
        if (dist - radius > _far) return false;
        float cos = Math.Clamp(Vector3.Dot(d, _forward) / dist, -1f, 1f);
        return MathF.Acos(cos) <= _halfAngle + MathF.Asin(radius / dist);
    }
}

/// <summary>
/// Work that changes only how the world looks (a body's pose) and can wait for a draw that may see it: a host that
/// draws through <see cref="RenderingSystem.PrepareDraw"/> calls every one registered before each drawn frame.
/// </summary>
public interface IDrawPreparer
{
    void PrepareForDraw(in DrawView view);
}
