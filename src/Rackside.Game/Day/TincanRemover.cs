using Rackside.Engine;

namespace Rackside.Game;

/// <summary>A tin can on a dirt spot: the sweeping mop's trigger takes it away.</summary>
public partial class TincanRemover : Component
{
    /// <summary>The tag of the mop's sweeping trigger.</summary>
    public const string SweepTag = "TriggerTrash";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(SweepTag)) Destroy(gameObject);
    }
}
