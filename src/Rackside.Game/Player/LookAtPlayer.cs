using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Keeps a world-space label facing the player's camera.</summary>
public partial class LookAtPlayer : Component
{
    public Transform? target;

    protected override void Start()
    {
        // The player's camera, from the gameplay manager; outside the shop (no player) the main camera.
        if (target == null) target = EventsManager.DoFireGetGameplayManager().OrNull()?.pl_Manager.OrNull()?.pl_Controller.OrNull()?.cameraTransform.OrNull() ?? Camera.main.OrNull()?.transform;
    }

    protected override void Update()
    {
        if (target == null)
        {
            target = Camera.main.OrNull()?.transform;
            if (target == null) return;
        }
        transform.LookAt(target.position);
    }
}
