using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Holds the player's own components and puts the player at its spawn point.</summary>
public partial class Pl_Manager : Component
{
    public Pl_Controller? pl_Controller;
    public Pl_AnimController? pl_AnimController;
    public Pl_UIManager? pl_UIManager;
    public Pl_InteractionsDetector? pl_InteractionsDetector;
    public Pl_InteractionsManager? pl_InteractionsManager;

    /// <summary>Spawns the controls panel under <paramref name="uiContainer"/> and places the player, ready to play.</summary>
    public void SetData(Transform? spawnPoint, Transform? uiContainer = null)
    {
        pl_Controller ??= GetComponent<Pl_Controller>();
        pl_AnimController ??= GetComponent<Pl_AnimController>();
        pl_UIManager ??= GetComponent<Pl_UIManager>();
        pl_UIManager?.SetData(uiContainer);
        pl_InteractionsDetector ??= GetComponent<Pl_InteractionsDetector>();
        pl_InteractionsManager ??= GetComponent<Pl_InteractionsManager>();

        gameObject.SetActive(false);
        if (spawnPoint is not null) transform.SetPositionAndRotation(spawnPoint.position, spawnPoint.rotation);
        if (pl_Controller is not null) pl_Controller.isControllable = true;
        gameObject.SetActive(true);
        if (pl_InteractionsDetector is not null) pl_InteractionsDetector.canInteract = true;
        EventsManager.DoFireOnDebug("Player Set");
    }
}
