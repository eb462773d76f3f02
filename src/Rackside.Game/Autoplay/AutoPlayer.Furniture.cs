using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The furniture side of the bot: a delivered rack's box is picked up from the pavement, opened, and the rack
/// carried to a free spot on the sales floor and put down there, facing the way the bot faces.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>Furniture boxes the bot could not pick up (another box lies on it), left alone for the rest of the day.</summary>
    private readonly HashSet<FurnitureBox> _stuckFurniture = new();

    /// <summary>A piece went into the cart on this visit to the laptop: its goods wait for another order.</summary>
    private bool _pieceInCart;

    /// <summary>Furniture boxes the truck has set down on the pavement, but those the bot gave up on today.</summary>
    private FurnitureBox? FurnitureBoxOut()
    {
        var spawner = EventsManager.DOFireGetItemSpawner();
        if (spawner == null) return null;
        foreach (var b in spawner.SpawnedFurnitureBoxes)
        {
            if (b != null && b.gameObject.activeInHierarchy && !_stuckFurniture.Contains(b)) return b;
        }
        return null;
    }

    private static StorageItem? Carried()
    {
        foreach (var s in EngineObject.FindObjectsOfType<StorageItem>())
        {
            if (s.isStoragePicked) return s;
        }
        return null;
    }

    private IEnumerable<bool> Furnish()
    {
        for (int guard = 0; guard < 3; guard++)
        {
            var box = FurnitureBoxOut();
            if (TillCalls || box == null || !FreeSpot(out _)) yield break;
            foreach (var f in CarryIn(box)) yield return f;
            if (Carried() != null) yield break;
        }
    }

    private IEnumerable<bool> CarryIn(FurnitureBox box)
    {
        var hands = EventsManager.GetPl_InteractionManager();
        var stack = Stack;
        if (hands == null || stack == null || !stack.IsStackEmpty() || hands.singleItem != null) yield break;
        string name = FurnitureName(box.productType);
        Activity = "Fetching the box of a " + name;
        var pickable = box.GetComponent<PickableItem>();
        if (pickable == null) yield break;
        foreach (var stand in BoxStands(box.transform.position, 1.2f))
        {
            foreach (var f in WalkTo(stand, 0.3f, 15f)) yield return f;
            for (int i = 0; i < 20 && box != null && hands.singleItem != pickable; i++)
            {
                if (AimAt(AimPoint(box)) == pickable) _d.Interact();
                yield return false;
            }
            if (box == null || hands.singleItem == pickable) break;
        }
        if (box == null || hands.singleItem != pickable)
        {
            var det = Detector;
            var pl = Player;
            if (box != null) _stuckFurniture.Add(box);
            Refuse("The box of a " + name + " could not be picked up; left alone today (the crosshair is on " + (det != null && det.interactionObject != null ? det.interactionObject.name : "nothing") + "; player at " + (pl != null ? pl.transform.position.ToString() : "") + ", box at " + (box != null ? box.transform.position.ToString() : "gone") + ", held " + (hands.singleItem != null ? hands.singleItem.name : "nothing") + ")");
            yield break;
        }
        foreach (var f in Wait(0.6f)) yield return f;
        Activity = "Unpacking the " + name;
        Click(FindButton("OpenCloseBtn"));
        StorageItem? piece = null;
        for (int i = 0; i < 120 && piece == null; i++)
        {
            yield return false;
            piece = Carried();
        }
        if (piece == null)
        {
            Refuse("The box of a " + name + " opened with nothing in the hands");
            yield break;
        }
        foreach (var f in PutDown(piece, name)) yield return f;
    }

    /// <summary>Carries the piece to the first free spot and puts it down; a spot that refuses it is not tried again.</summary>
    private IEnumerable<bool> PutDown(StorageItem piece, string name)
    {
        var cam = Camera.main;
        var player = Player;
        for (int attempt = 0; attempt < 8 && piece != null && piece.isStoragePicked; attempt++)
        {
            if (cam == null || player == null) yield break;
            if (!FreeSpot(out var spot))
            {
                // Nowhere left on the floor: the middle of the hall, where there is always room to stand it.
                spot = new Vector3(-37.5f, 0f, 0.5f);
            }
            Activity = "Carrying the " + name + " to its place";
            // Looking level, the piece is held a fixed reach ahead of the player: stand that far in front of the spot.
            _d.AimAt(cam, cam.transform.position + new Vector3(0f, 0f, -1f));
            yield return false;
            var off = piece.transform.position - player.transform.position;
            float reach = MathF.Max(1.5f, new Vector2(off.X, off.Z).Length());
            var stand = spot + new Vector3(0f, 0f, reach);
            foreach (var f in WalkTo(stand, 0.15f, 30f)) yield return f;
            if (cam == null || piece == null) yield break;
            for (int i = 0; i < 10; i++)
            {
                _d.AimAt(cam, cam.transform.position + new Vector3(0f, 0f, -1f));
                yield return false;
            }
            // Shoppers stand at the piece's front: turn it to face the aisle the bot stands in, not the wall behind.
            foreach (var f in FaceTheAisle(piece)) yield return f;
            var place = Panel != null ? Panel.placeStorageBtn : null;
            var at = piece.transform.position;
            bool near = Flat(at, spot) < 0.8f;
            if (near && Pressable(place) && Click(place))
            {
                yield return false;
                if (!piece.isStoragePicked)
                {
                    Bought("put a " + name + " down at " + Round(at));
                    yield break;
                }
            }
            _refusedSpots.Add(spot);
        }
        if (piece != null && piece.isStoragePicked) Refuse("The " + name + " found no place to stand");
    }

    private IEnumerable<bool> FaceTheAisle(StorageItem piece)
    {
        for (int turn = 0; turn < 3; turn++)
        {
            var storage = piece.storage != null ? piece.storage : piece.GetComponent<Storage>();
            if (storage == null || storage.standPoints.Count == 0) yield break;
            var mid = Vector3.Zero;
            foreach (var p in storage.standPoints)
            {
                if (p != null) mid += p.position;
            }
            mid /= storage.standPoints.Count;
            var side = mid - piece.transform.position;
            // All round (a round rack) or already facing the front: leave it.
            if (new Vector2(side.X, side.Z).Length() < 0.3f || side.Z > MathF.Abs(side.X)) yield break;
            Click(Panel != null ? Panel.rotateRight : null);
            yield return false;
            yield return false;
        }
    }

    private static string Round(Vector3 p) => FormattableString.Invariant($"({p.X:0.0}, {p.Z:0.0})");
}
