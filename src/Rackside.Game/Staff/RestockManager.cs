using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// Shared by the restockers: their work spots, each handed out once, and the picture of what there is to shelve —
/// items loose or in delivery boxes, items in the store room's stock boxes, and what the current trip has reserved.
/// </summary>
public partial class RestockManager : Component
{
    public Transform[] workStartPoints = Array.Empty<Transform>();
    [NotCloned] public List<int> workStartPointsValues = new();
    public int stackLimit = 5;
    [NotCloned] public List<ClotheData> clothesData = new();
    [NotCloned] public List<ClotheData> StoreClothesData = new();
    [NotCloned] public List<ClotheData> selectedClothesData = new();

    /// <summary>Items the restockers hung on racks today, for the hiring panel and the bubble.</summary>
    [NotCloned] public int shelvedToday;

    protected override void Awake()
    {
        workStartPointsValues ??= new List<int>();
        clothesData ??= new List<ClotheData>();
        StoreClothesData ??= new List<ClotheData>();
        selectedClothesData ??= new List<ClotheData>();
    }

    protected override void OnEnable()
    {
        EventsManager.OnUpdateRestockerClotheList += UpdateClotheList;
        EventsManager.OnUpdateStoreClotheList += UpdateStoreClotheList;
        EventsManager.OnItemPickStack += ItemPickedByPlayer;
    }

    protected override void OnDisable()
    {
        EventsManager.OnUpdateRestockerClotheList -= UpdateClotheList;
        EventsManager.OnUpdateStoreClotheList -= UpdateStoreClotheList;
        EventsManager.OnItemPickStack -= ItemPickedByPlayer;
    }

    /// <summary>A work spot no other restocker has; with every spot handed out, the last one is shared.</summary>
    public Transform? GetWorkStartPoint()
    {
        if (workStartPoints.Length == 0) return null;
        int i = WorkersManager.UniqueRandomInt(workStartPointsValues, 0, workStartPoints.Length);
        return workStartPoints[i >= 0 ? i : workStartPoints.Length - 1];
    }

    public void UpdateClotheList(ClotheData item, bool add) => Update(clothesData, item, add);

    public void UpdateStoreClotheList(ClotheData item, bool add) => Update(StoreClothesData, item, add);

    private static void Update(List<ClotheData> list, ClotheData item, bool add)
    {
        if (item == null) return;
        if (!add)
        {
            list.Remove(item);
            return;
        }
        // Reported twice (a box restored, then thrown) it is still one item to fetch.
        if (!list.Contains(item)) list.Add(item);
    }

    private void ItemPickedByPlayer(PickableItem item)
    {
        var clothe = item.clotheData;
        if (clothe != null) clothesData.Remove(clothe);
    }

    public bool TryGetNewClothe() => Reserve(clothesData);

    public bool TryGetNewStoreClothe() => Reserve(StoreClothesData);

    /// <summary>Moves items from the front of the list into the trip's reservation until it holds <see cref="stackLimit"/>.</summary>
    private bool Reserve(List<ClotheData> source)
    {
        int i = 0;
        while (i < source.Count && selectedClothesData.Count < stackLimit)
        {
            var item = source[i];
            // An item that is gone (sold, a new day's clean-up) is dropped rather than walked over on every search.
            if (item == null)
            {
                source.RemoveAt(i);
                continue;
            }
            selectedClothesData.Add(item);
            source.RemoveAt(i);
        }
        return selectedClothesData.Count > 0;
    }

    public void RemoveFromSelectedClotheList(ClotheData item) => selectedClothesData.Remove(item);

    /// <summary>Drops from the reservation whatever the player is carrying now; true when anything was.</summary>
    public bool UpdateClothIfClothInPlayerHand()
    {
        var stack = EventsManager.GetPl_InteractionManager().OrNull()?.stack;
        if (stack == null || stack.IsStackEmpty()) return false;
        bool any = false;
        foreach (var carried in stack._stack)
        {
            if (selectedClothesData.Remove(carried)) any = true;
        }
        return any;
    }

    /// <summary>
    /// The first worker-friendly storage with a rack for the kind: a rack already showing it with room, else an empty
    /// rack of a stand that suits what the restocker carries on top.
    /// </summary>
    public bool TryGetStorageRack(WorkerRestockerAI manager, ClotheDataType clothe, out Storage? storage, out HangerContainer? rack)
    {
        storage = null;
        rack = null;
        var all = EventsManager.DoFireGetAllStorages();
        if (all == null) return false;
        var top = manager.boxPickPoint != null ? manager.boxPickPoint.GetClotheData() : null;
        // A rack already showing the product anywhere in the shop comes before any empty one, so stock of a kind
        // stays together; only then the first empty rack of a stand that suits the item.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var s in all)
            {
                if (s == null || !s.interactableToWorker) continue;
                var found = pass == 0 ? RackShowing(s, clothe) : EmptyRack(s, top);
                if (found == null) continue;
                storage = s;
                rack = found;
                return true;
            }
        }
        return false;
    }

    private static HangerContainer? RackShowing(Storage s, ClotheDataType clothe)
    {
        if (clothe == ClotheDataType.None) return null;
        foreach (var r in s.HangerContainers)
        {
            if (r != null && r.clotheType == clothe && !r.IsRackFull()) return r;
        }
        return null;
    }

    private static HangerContainer? EmptyRack(Storage s, ClotheData? top)
    {
        if (top == null) return null;
        bool shoes = top.wearType == ClotheWearType.Shoes;
        if ((s.storageType == StorageType.ShoeStand) != shoes) return null;
        foreach (var r in s.HangerContainers)
        {
            if (r != null && r.IsRackEmpty() && Dresses(r, top)) return r;
        }
        return null;
    }

    // A mannequin spot only wears what fits it: a man's shirt never goes on a woman's legs. Plain rails take anything.
    private static bool Dresses(HangerContainer rack, ClotheData item)
    {
        var spot = rack.mannequin.OrNull() ?? rack.GetComponent<MannequinSpot>();
        return spot == null || (spot.genderType == item.genderType && spot.wearType == item.wearType);
    }

    /// <summary>Whether the player is carrying this storage off to a new place.</summary>
    public static bool IsStorageInPlayerHand(Storage storage)
    {
        var item = storage.GetComponentInChildren<StorageItem>(true);
        return item != null && item.isStoragePicked;
    }
}
