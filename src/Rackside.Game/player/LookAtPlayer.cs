using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Keeps a world-space label facing the player's camera.</summary>
public partial class LookAtPlayer : Component
{
    public Transform? target;

    protected internal override void Start()
    {
        // The gameplay manager hands out the player's camera once the scene is composed; until then the main
        // camera is the player's.
        target ??= Camera.main?.transform;
    }

    protected internal override void Update()
    {
        if (target is null || !target)
        {
            target = Camera.main?.transform;
            if (target is null) return;
        }
        transform.LookAt(target.position);
    }
}
