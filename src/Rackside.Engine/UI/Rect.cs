/*
 * Holds the rectangle value used for UI geometry and the padding of layout groups. Rect stores a
 * minimum corner and a size, and works out its edges, centre and far corner on each read, so
 * changing a field moves them along.
 */
using System.Numerics;

namespace Rackside.Engine.UI;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y)
    {
    }

    /// <summary>
    /// The edges are not sorted, so a maximum below its minimum gives a negative size.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 position => new(x, y);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);

    /// <summary>Inclusive of the minimum edges, exclusive of the maximum ones, so touching rects never both claim a point.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    /// <summary>
    /// Strict comparisons: a rect ending at x = 10 and one starting there do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.x < xMax && o.xMax > x && o.y < yMax && o.yMax > y;

    /// <summary>The common part of two rects; zero-sized when they do not overlap.</summary>
    public readonly Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(x, o.x), y0 = MathF.Max(y, o.y);
        float x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        // For x ranges 0 to 10 and 20 to 30 the difference is -10, which is cut to a width of 0 at
        // x = 20.
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>
    /// Scales the position too, so the rect moves relative to the origin unless its corner is
    /// there.
    /// </summary>
    public readonly Rect Scaled(float k) => new(x * k, y * k, width * k, height * k);

    /// <summary>
    /// Exact comparison without tolerance; results of different calculations may differ by
    /// rounding.
    /// </summary>
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;

    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    /// <summary>
    /// Invariant formatting keeps the decimal point the same under every culture.
    /// </summary>
    public override readonly string ToString() => FormattableString.Invariant($"(x:{x:0.##}, y:{y:0.##}, w:{width:0.##}, h:{height:0.##})");
}

/// <summary>Padding of a layout group in reference pixels.</summary>
[Serializable]
public sealed class RectOffset
{
    /// <summary>
    /// RectOffset is a class, so two groups given the same instance share later changes to it.
    /// </summary>
    public int left;
    public int right;
    public int top;
    public int bottom;

    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    /// <summary>
    /// Total taken off a group's width before its children are laid out, and added back when it
    /// reports its preferred size.
    /// </summary>
    public int horizontal => left + right;
    public int vertical => top + bottom;
}
