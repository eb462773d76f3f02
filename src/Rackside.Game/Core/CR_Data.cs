using System.Numerics;

namespace Rackside.Game;

/// <summary>End state of a timed arc move: target local pose, how long it takes and how high it hops.</summary>
public sealed partial class CR_Data
{
    /// <summary>Target local position (the spelling is the saved data's own).</summary>
    public Vector3 positon = Vector3.Zero;

    /// <summary>Target local rotation, Euler degrees.</summary>
    public Vector3 rotation = Vector3.Zero;

    public Vector3 scale = Vector3.One;

    /// <summary>Seconds of scaled game time.</summary>
    public float duration = 0.5f;

    /// <summary>Peak of the arc in local units.</summary>
    public float height = 0.5f;

    public CR_Data()
    {
    }

    public CR_Data(Vector3 positon, Vector3 rotation, Vector3 scale, float duration, float height)
    {
        this.positon = positon;
        this.rotation = rotation;
        this.scale = scale;
        this.duration = duration;
        this.height = height;
    }
}
