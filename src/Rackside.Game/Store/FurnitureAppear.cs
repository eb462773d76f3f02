using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Takes the piece out of an opened furniture box and puts it in the player's hands for placing.</summary>
public partial class FurnitureAppear : Component
{
    public FurnitureBox? item;

    protected override void Awake()
    {
        if (item == null) item = GetComponent<FurnitureBox>();
    }

    public void OnFurnitureAppear()
    {
        var box = item;
        if (box == null) return;
        var piece = box.spawner.OrNull()?.GetFurniture();
        if (piece == null)
        {
            Log.Warn("Furniture box " + box.name + " opened with no piece inside");
            return;
        }
        piece.transform.SetParent(box.transform.parent, false);
        piece.transform.localScale = Vector3.One;
        piece.gameObject.SetActive(true);
        box.spawner!.furniture = null;

        var storageItem = piece.GetComponent<StorageItem>();
        if (storageItem != null)
        {
            storageItem.SetData();
            storageItem.Interact();
        }

        // The box is gone from the hand: the piece is carried by its own mover now.
        var hands = EventsManager.GetPl_InteractionManager();
        var boxPick = box.GetComponent<PickableItem>();
        if (hands != null && boxPick != null && hands.singleItem == boxPick) hands.singleItem = null;

        var throwable = box.GetComponent<Throwable>();
        if (throwable != null) EventsManager.DoFireOnItemThrow(throwable);
        EventsManager.DOFireOnDestroyFurnitureBox(box);
    }
}
