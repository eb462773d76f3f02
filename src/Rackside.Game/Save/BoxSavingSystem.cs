using System.Collections;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>A box as saved: where it stands, what it holds and how many are left (furniture boxes: 1).</summary>
[Serializable]
public sealed class BoxItem
{
    public Vector3 position;
    public ClotheDataType productType;
    public int numberOfProduct;
}

[Serializable]
public sealed class BoxListData
{
    public List<BoxItem> boxes = new();
}

/// <summary>
/// Keeps the delivery boxes lying in the shop with what is left in them. They come back a moment after the
/// furniture, one by one, so they do not land inside each other.
/// </summary>
public partial class BoxSavingSystem : Component
{
    public const string KeyPrefix = "BoxData";
    public const float StartDelay = 0.2f;
    public const float Spacing = 0.025f;

    public ItemSpawner? boxSpawner;
    public string PREF_KEY = "";

    /// <summary>Set once every saved box is back; until then a save leaves the key as it was on disk.</summary>
    [NotCloned] public bool loaded;

    protected override void OnEnable() => EventsManager.OnSaveGame += SavePositions;

    protected override void OnDisable() => EventsManager.OnSaveGame -= SavePositions;

    protected override void Start()
    {
        PREF_KEY = KeyPrefix + gameObject.name;
        if (boxSpawner == null) boxSpawner = EventsManager.DOFireGetItemSpawner();
        StartCoroutine(LoadPositions());
    }

    public IEnumerator LoadPositions()
    {
        yield return new WaitForSeconds(StartDelay);
        var saved = SavedBoxes.Read(PREF_KEY, "boxes");
        if (saved != null && boxSpawner != null)
        {
            for (int i = 0; i < saved.boxes.Count; i++)
            {
                var b = saved.boxes[i];
                if (b == null) continue;
                boxSpawner.LoadItemBox(b.productType, b.position.X, b.position.Y, b.position.Z, b.numberOfProduct);
                if (i < saved.boxes.Count - 1) yield return new WaitForSeconds(Spacing);
            }
        }
        loaded = true;
    }

    /// <summary>Writes every live product box with its place and the items still in it; the flush is the caller's.</summary>
    public void SavePositions()
    {
        if (!loaded || boxSpawner == null) return;
        var list = new BoxListData();
        int inTruck = 0;
        foreach (var box in boxSpawner.SpawnedBoxes)
        {
            if (box == null) continue;
            var filler = box.spawner != null ? box.spawner : box.GetComponentInChildren<ClothSpawner>(true);
            int left = filler != null ? SavedBoxes.ItemsIn(filler) : 0;
            list.boxes.Add(new BoxItem
            {
                position = WorldSave.Place(SavedBoxes.WhereItStands(boxSpawner, box.gameObject, ref inTruck)),
                productType = box.productType,
                numberOfProduct = left,
            });
        }
        PlayerPrefs.SetString(PREF_KEY, Json.Serialize(list));
    }
}

/// <summary>What the two box savers share: reading their key and where a box counts as standing.</summary>
internal static class SavedBoxes
{
    public static BoxListData? Read(string key, string what)
    {
        if (!PlayerPrefs.HasKey(key)) return null;
        if (Json.TryDeserialize<BoxListData>(PlayerPrefs.GetString(key), out var data) && data != null) return data;
        // Left under its key: the next save would replace it, so the player hears nothing is lost but these.
        Log.Error("Saved " + what + " under " + key + " could not be read; they are not put back");
        return null;
    }

    /// <summary>Items still sitting in the box's slots (what the player can still take out).</summary>
    public static int ItemsIn(ClothSpawner filler)
    {
        int n = 0;
        foreach (var p in filler.Points)
        {
            if (p != null && p.childCount > 0) n++;
        }
        return n;
    }

    /// <summary>
    /// A box still riding in the truck would come back inside it, out of reach; it is saved where the truck would
    /// have set it down, at the drop point in stacks of four.
    /// </summary>
    public static Vector3 WhereItStands(ItemSpawner spawner, GameObject box, ref int inTruck)
    {
        var truck = spawner.truck;
        if (truck == null || box.activeSelf || !truck.boxes.Contains(box))
        {
            // Not moved since it was put back: the place it was read from, not the hair it settled by.
            var pose = box.GetComponent<RestoredPose>();
            return pose != null && pose.Unmoved ? pose.savedPosition : box.transform.position;
        }
        var point = truck.boxPoint != null ? truck.boxPoint : truck.transform;
        int k = inTruck++;
        int stack = k / TruckDelivery.StackHeight, layer = k % TruckDelivery.StackHeight;
        return point.position + new Vector3(-TruckDelivery.StackSpacing * stack, TruckDelivery.LayerHeight * layer + 0.05f, 0f);
    }
}
