/*
 * Lets the player pick up a furniture piece, carry it and set it down. The aim event highlights
 * the piece and shows its touch target if the player's hands are empty; Interact then moves it
 * under the hand container and blocks other interaction. The rotate and place events reach each
 * enabled piece, and isStoragePicked makes only a lifted one respond. PlaceStorage returns the
 * piece to startParent and undoes the lift, so changes to one of the two methods usually need a
 * match in the other.
 */
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>A placed furniture piece the player can lift, turn and put down elsewhere.</summary>
public partial class StorageItem : Item
{
    /// <summary>The hold-to-pick target.</summary>
    public GameObject? touchInputObject;

    public Storage? storage;

    /// <summary>Local position in the player's hand container while carried.</summary>
    public Vector3 inPlayerPosition = new(0f, -1.3f, 2.4f);

    public StoragePlaceDetector? placeDetector;

    [NotCloned] public Pl_InteractionsManager? p_InteractionsManager;

    [NotCloned] public Pl_InteractionsDetector? p_InteractionsDetector;

    /// <summary>The store's furniture container, where a placed piece lives.</summary>
    [NotCloned] public Transform? startParent;

    /// <summary>
    /// True from Interact until PlaceStorage; meanwhile the piece ignores aim events and a second
    /// lift.
    /// </summary>
    [NotCloned] public bool isStoragePicked;

    protected override void OnEnable()
    {
        EventsManager.OnItemInteract += OnItemCrosshair;
        EventsManager.OnStoragePlaced += PlaceStorage;
        EventsManager.OnStorageRotated += OnStorageRotated;
    }

    protected override void OnDisable()
    {
        EventsManager.OnItemInteract -= OnItemCrosshair;
        EventsManager.OnStoragePlaced -= PlaceStorage;
        EventsManager.OnStorageRotated -= OnStorageRotated;
    }

    protected override void Start() => SetData();

    public void SetData()
    {
        // References that are already assigned are kept; only missing ones are looked up.
        if (storage == null) storage = GetComponent<Storage>();
        if (placeDetector == null) placeDetector = GetComponentInChildren<StoragePlaceDetector>(true);
        p_InteractionsManager = EventsManager.GetPl_InteractionManager();
        if (p_InteractionsManager)
        {
            p_InteractionsDetector = p_InteractionsManager!.GetComponent<Pl_InteractionsDetector>().OrNull()
                ?? p_InteractionsManager.GetComponentInChildren<Pl_InteractionsDetector>(true);
        }
        var container = EventsManager.DoFireGetStorageContainer();
        // Without a container the present parent serves, but not while the piece is carried, since
        // its parent is then the player's hand.
        if (container != null) startParent = container;
        else if (startParent == null && !isStoragePicked) startParent = transform.parent;
    }

    private void OnItemCrosshair(Item? item)
    {
        if (isStoragePicked) return;
        var mgr = p_InteractionsManager ? p_InteractionsManager : EventsManager.GetPl_InteractionManager();
        bool holdsSingle = mgr != null && mgr.singleItem;
        // A missing manager or stack counts as empty hands, so the piece can still be highlighted.
        bool stackEmpty = mgr == null || mgr.stack == null || mgr.stack.IsStackEmpty();
        // Someone is changing in there: the room stays where it is.
        var room = GetComponent<FittingRoom>();
        bool occupied = room != null && room.isOccupied;
        bool active = !holdsSingle && stackEmpty && !occupied && ReferenceEquals(item, this);
        SetHighlighter(active);
        SetTouchInput(active);
    }

    public override void SetHighlighter(bool activeStatus) => highlighter.OrNull()?.SetHighlight(activeStatus);

    public void SetTouchInput(bool enable)
    {
        if (touchInputObject) touchInputObject!.SetActive(enable);
    }

    /// <summary>Lifts the piece into the player's hands for moving.</summary>
    public override void Interact()
    {
        if (isStoragePicked) return;
        var room = GetComponent<FittingRoom>();
        if (room != null && room.isOccupied) return;
        // Set before the null aim event below: this piece then skips that event, while the others
        // drop their highlight and touch target.
        isStoragePicked = true;
        var col = GetComponent<Collider>();
        if (col != null) col.enabled = false;
        EventsManager.DoFireOnItemInteract(null);
        // Stays off for the whole carry; PlaceStorage turns it on again.
        if (p_InteractionsDetector) p_InteractionsDetector!.canInteract = false;
        SetHighlighter(true);
        var hand = p_InteractionsManager ? p_InteractionsManager!.pickedItemContainer : null;
        // Local values are kept on the move to the hand, so the position set below is relative to
        // the hand.
        if (hand != null) transform.SetParent(hand, false);
        else Log.Warn("No hand container for " + name + "; it is moved where it stands");
        transform.localPosition = inPlayerPosition;
        if (placeDetector != null) placeDetector.Activate(transform);
        EventsManager.DoFireUpdatePlaceStorageUI(true);
        EventsManager.DoFireOnStoragePlaceInteract(true);
        StoreSfx.Play(s => s.storagePickup_clip);
    }

    private void OnStorageRotated(bool isRight)
    {
        if (isStoragePicked) placeDetector.OrNull()?.RotateStorage(isRight);
    }

    /// <summary>Puts the carried piece down where it is.</summary>
    public void PlaceStorage()
    {
        if (!isStoragePicked) return;
        isStoragePicked = false;
        SetHighlighter(false);
        // The world position and rotation are kept, so the piece stays where the player held it
        // and does not jump to an offset from the container.
        transform.SetParent(startParent, true);
        if (placeDetector != null) placeDetector.Deactivate();
        var col = GetComponent<Collider>();
        if (col != null) col.enabled = true;
        if (p_InteractionsDetector) p_InteractionsDetector!.canInteract = true;
        EventsManager.DoFireUpdatePlaceStorageUI(false);
        EventsManager.DoFireOnStoragePlaceInteract(false);
        // Comes after the new parent and the collider are set, so listeners find the piece in its
        // final place.
        EventsManager.DoFireOnUpdateStorages();
        StoreSfx.Play(s => s.storagePlace_clip);
    }
}
