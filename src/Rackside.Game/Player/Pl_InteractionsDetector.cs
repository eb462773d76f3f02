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

    protected override void Update()
    {
        if (!canInteract || fpsCamera == null) return;
        interactionObject = null;
        // Display units and price labels are aimed at through trigger volumes that nothing bumps into, so the
        // aim ray must see triggers; the layers that only sense (touch targets, shop trigger) are masked out.
        if (Physics.Raycast(fpsCamera.position, fpsCamera.forward, out var hit, rayRange, interactionsLayerMask, QueryTriggerInteraction.Collide))
        {
            interactionObject = hit.collider.GetComponent<Item>();
        }
        if (!ReferenceEquals(interactionObject, savedObject) || (savedObject != null && !savedObject))
        {
            savedObject = interactionObject;
            EventsManager.DoFireOnItemInteract(interactionObject);
        }
        // A rack is lifted by holding the pointer on it (the ring fills first), never by a tap of the use key: a tap
        // aimed at its price label or its clothes would otherwise carry the whole rack off.
        bool rack = interactionObject.OrNull() is StorageItem;
        if (TouchControls.WasClicked("Interact") && interactionObject != null && !rack) interactionObject.Interact();
    }
}
