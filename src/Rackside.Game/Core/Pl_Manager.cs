/*
 * Gathers the player's components and moves the player to its spawn point in a single SetData
 * call, then lets it move and interact.
 */
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Holds the player's own components and places the player at its spawn point.</summary>
public partial class Pl_Manager : Component
{
    public Pl_Controller? pl_Controller;
    public Pl_AnimController? pl_AnimController;
    public Pl_UIManager? pl_UIManager;
    public Pl_InteractionsDetector? pl_InteractionsDetector;
    public Pl_InteractionsManager? pl_InteractionsManager;

    public void SetData(Transform? spawnPoint)
    {
        pl_Controller = GetComponent<Pl_Controller>();
        pl_AnimController = GetComponent<Pl_AnimController>();
        pl_UIManager = GetComponent<Pl_UIManager>();
        if (pl_UIManager != null) pl_UIManager.SetData();
        pl_InteractionsDetector = GetComponent<Pl_InteractionsDetector>();
        pl_InteractionsManager = GetComponent<Pl_InteractionsManager>();
        // Added only while the tutorial step is at or before EnterCounter. The GetComponent check
        // keeps a repeated SetData from adding a second one.
        if (DB.TutorialStep <= TutorialSteps.EnterCounter && GetComponent<TutorialCameraMover>() == null) gameObject.AddComponent<TutorialCameraMover>();

        // The object is off during the move, so its components are enabled again with the new
        // position already in place. Without a spawn point it is still switched off and on, but
        // stays where it was.
        gameObject.SetActive(false);
        if (spawnPoint != null)
        {
            transform.position = spawnPoint.position;
            transform.rotation = spawnPoint.rotation;
        }
        if (pl_Controller != null) pl_Controller.isControllable = true;
        gameObject.SetActive(true);
        if (pl_InteractionsDetector != null) pl_InteractionsDetector.canInteract = true;
        EventsManager.DoFireOnDebug("Player Set");
    }
}
