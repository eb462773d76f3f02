using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>
/// A named spot of the shop: a position and a turn about the up axis (degrees), with the path of its marker
/// object under the environment root, so code can find the marker with <c>Transform.Find(path)</c>.
/// </summary>
public readonly record struct LayoutPoint(string Name, string Path, Vector3 Position, float Yaw)
{
    public Quaternion Rotation => Quat.Euler(0f, Yaw, 0f);

    /// <summary>The way the spot faces, flat on the floor.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
}

/// <summary>A box turned about the up axis: walls, counter, shelves, trigger volumes. Size is in the box's own axes.</summary>
public readonly record struct LayoutBox(string Name, Vector3 Center, Vector3 Size, float Yaw = 0f)
{
    public Quaternion Rotation => Quat.Euler(0f, Yaw, 0f);

    public Vector3 Min => WorldMin();

    public Vector3 Max => WorldMax();

    /// <summary>True when the world point lies inside the box (edges included).</summary>
    public bool Contains(Vector3 p, float margin = 0f)
    {
        var local = Vector3.Transform(p - Center, Quaternion.Inverse(Rotation));
        var h = Size * 0.5f + new Vector3(margin);
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z;
    }

    /// <summary>The box's footprint on the floor as a world rectangle (the bounding rectangle when turned).</summary>
    public FloorArea Footprint => new(Name, WorldMin().X, WorldMin().Z, WorldMax().X, WorldMax().Z, Center.Y - Size.Y * 0.5f);

    private Vector3 WorldMin()
    {
        var min = new Vector3(float.MaxValue);
        foreach (var c in Corners()) min = Vector3.Min(min, c);
        return min;
    }

    private Vector3 WorldMax()
    {
        var max = new Vector3(float.MinValue);
        foreach (var c in Corners()) max = Vector3.Max(max, c);
        return max;
    }

    public IEnumerable<Vector3> Corners()
    {
        var h = Size * 0.5f;
        var q = Rotation;
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            yield return Center + Vector3.Transform(local, q);
        }
    }
}

/// <summary>An axis-aligned floor rectangle at a height: walkable surfaces and reserved floor.</summary>
public readonly record struct FloorArea(string Name, float MinX, float MinZ, float MaxX, float MaxZ, float Y = 0f)
{
    public float Width => MaxX - MinX;

    public float Depth => MaxZ - MinZ;

    public Vector3 Center => new((MinX + MaxX) * 0.5f, Y, (MinZ + MaxZ) * 0.5f);

    public bool Contains(Vector3 p, float margin = 0f)
        => p.X >= MinX - margin && p.X <= MaxX + margin && p.Z >= MinZ - margin && p.Z <= MaxZ + margin;

    /// <summary>True when the two rectangles share floor (touching edges do not count).</summary>
    public bool Overlaps(FloorArea o) => MinX < o.MaxX && o.MinX < MaxX && MinZ < o.MaxZ && o.MinZ < MaxZ;

    public static FloorArea FromCenter(string name, Vector3 center, float width, float depth)
        => new(name, center.X - width * 0.5f, center.Z - depth * 0.5f, center.X + width * 0.5f, center.Z + depth * 0.5f, center.Y);
}

/// <summary>A walkable rectangle for the navigation surface; section floors become walkable as sections are bought.</summary>
public readonly record struct WalkableArea(FloorArea Area, int RequiredSection = 0);

/// <summary>A store-room shelf: its pose and size, where a worker stands to use it, and its box places.</summary>
public sealed record StockShelfLayout(LayoutPoint Pose, Vector3 Size, LayoutPoint StandPoint, IReadOnlyList<LayoutPoint> BoxPlaces)
{
    public LayoutBox Volume => new(Pose.Name, Pose.Position + new Vector3(0, Size.Y * 0.5f, 0), Size, Pose.Yaw);
}
