using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Keeps a world-space label facing the player's camera.</summary>
public partial class LookAtPlayer : Component
{
    public Transform? target;

    protected override void Start()
    {
        // The player's camera, from the gameplay manager; outside the shop (no player) the main camera.
        target ??= EventsManager.DoFireGetGameplayManager()?.pl_Manager?.pl_Controller?.cameraTransform ?? Camera.main?.transform;
    }

    protected override void Update()
    {
        if (target is null || !target)
        {
            target = Camera.main?.transform;
            if (target is null) return;
        }
        transform.LookAt(target.position);
    }
}
