/*
 * Casts a ray from the camera each frame and keeps the Item it hits in interactionObject. A
 * difference from savedObject is announced through EventsManager before the Interact input is
 * applied to the target. While canInteract is off or the camera is missing, both fields keep their
 * last values and nothing is announced.
 */
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Finds what the screen centre points at, announces every change and uses it on "Interact".</summary>
public partial class Pl_InteractionsDetector : Component
{
    public Transform? fpsCamera;
    public float rayRange = 3f;
    public int interactionsLayerMask = LayerMask.Everything;
    public int throwDetectionMask = LayerMask.Everything;
    public bool canInteract;
    public Item? interactionObject;
    public Item? savedObject;

    protected internal override void Update()
    {
        if (!canInteract || fpsCamera is null) return;
        interactionObject = null;
        if (Physics.Raycast(fpsCamera.position, fpsCamera.forward, out var hit, rayRange, interactionsLayerMask, QueryTriggerInteraction.Ignore))
        {
            interactionObject = hit.collider.GetComponent<Item>();
        }
        // The second test catches a saved item that was destroyed: its reference is still not
        // null, but it converts to false.
        if (!ReferenceEquals(interactionObject, savedObject) || (savedObject is not null && !savedObject))
        {
            savedObject = interactionObject;
            EventsManager.DoFireOnItemInteract(interactionObject);
        }
        if (TouchControls.WasClicked("Interact") && interactionObject is not null) interactionObject.Interact();
    }
}
