using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>A layout tool: lines the children of its object up at even steps along local y or x.</summary>
public partial class PositionAssigner : Component
{
    public float verticalSpacing = 1f;
    public float horizontalSpacing = 0.15f;

    /// <summary>Children at y = 0, spacing, 2 × spacing, … (x and z kept).</summary>
    public void StackY()
    {
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            var p = c.localPosition;
            c.localPosition = new Vector3(p.X, verticalSpacing * i, p.Z);
        }
    }

    /// <summary>Children at x = 0, spacing, 2 × spacing, … (y and z kept).</summary>
    public void StackX()
    {
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            var p = c.localPosition;
            c.localPosition = new Vector3(horizontalSpacing * i, p.Y, p.Z);
        }
    }
}
