using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// What a loose item was put back from, kept on the item: while it has not moved since, the next save writes the
/// same numbers again rather than reading them back off the transform: a turn near the vertical can come out as a
/// different set of angles for the same pose, and an item leaning on a wall settles by a hair when it comes back.
/// </summary>
public partial class RestoredPose : Component
{
    public Vector3 savedPosition;
    public Vector3 savedRotation;

    [NotCloned] private Vector3 _placedAt;
    [NotCloned] private Quaternion _placedTurn;

    public void Remember(Vector3 position, Vector3 rotation)
    {
        savedPosition = position;
        savedRotation = rotation;
        _placedAt = transform.position;
        _placedTurn = transform.rotation;
    }

    /// <summary>Not moved since it was put back, beyond the hair a leaning item settles by.</summary>
    public bool Unmoved
    {
        get
        {
            if (Vector3.Distance(transform.position, _placedAt) > 1e-3f) return false;
            float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(transform.rotation, _placedTurn)));
            return 2f * MathF.Acos(dot) < 0.5f * MathF.PI / 180f;
        }
    }
}
