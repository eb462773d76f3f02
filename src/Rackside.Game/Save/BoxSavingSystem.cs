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
/// What the two box savers share: their key, the staggered load one box at a time (so they do not land inside each
/// other) and the save of every live box with its place.
/// </summary>
public abstract partial class BoxListSaver : Component
{
    public ItemSpawner? boxSpawner;
    public string PREF_KEY = "";

    /// <summary>Set once every saved box is back; until then a save leaves the key as it was on disk.</summary>
    [NotCloned] public bool loaded;

    protected abstract string KeyStem { get; }

    protected abstract float FirstDelay { get; }

    protected abstract float Gap { get; }

    /// <summary>What the boxes are, for the log.</summary>
    protected abstract string What { get; }

    protected abstract void Restore(ItemSpawner spawner, BoxItem box);

    /// <summary>Adds every live box of this saver's kind; boxes still in the truck count up in <paramref name="inTruck"/>.</summary>
    protected abstract void Collect(ItemSpawner spawner, BoxListData list, ref int inTruck);

    protected override void OnEnable() => EventsManager.OnSaveGame += SavePositions;

    protected override void OnDisable() => EventsManager.OnSaveGame -= SavePositions;

    protected override void Start()
    {
        PREF_KEY = KeyStem + gameObject.name;
        if (boxSpawner == null) boxSpawner = EventsManager.DOFireGetItemSpawner();
        StartCoroutine(LoadPositions());
    }

    public IEnumerator LoadPositions()
    {
        yield return new WaitForSeconds(FirstDelay);
        var saved = SavedBoxes.Read(PREF_KEY, What);
        if (saved != null && boxSpawner != null)
        {
            for (int i = 0; i < saved.boxes.Count; i++)
            {
                var b = saved.boxes[i];
                if (b == null) continue;
                Restore(boxSpawner, b);
                if (i < saved.boxes.Count - 1) yield return new WaitForSeconds(Gap);
            }
        }
        loaded = true;
    }

    /// <summary>Writes every live box with its place and what is left in it; the flush is the caller's.</summary>
    public void SavePositions()
    {
        if (!loaded || boxSpawner == null) return;
        var list = new BoxListData();
        int inTruck = 0;
        Collect(boxSpawner, list, ref inTruck);
        PlayerPrefs.SetString(PREF_KEY, Json.Serialize(list));
    }
}

/// <summary>
/// Keeps the delivery boxes lying in the shop with what is left in them. They come back a moment after the
/// furniture.
/// </summary>
public partial class BoxSavingSystem : BoxListSaver
{
    public const string KeyPrefix = "BoxData";
    public const float StartDelay = 0.2f;
    public const float Spacing = 0.025f;

    protected override string KeyStem => KeyPrefix;

    protected override float FirstDelay => StartDelay;

    protected override float Gap => Spacing;

    protected override string What => "boxes";

    protected override void Restore(ItemSpawner spawner, BoxItem b) =>
        spawner.LoadItemBox(b.productType, b.position.X, b.position.Y, b.position.Z, b.numberOfProduct);

    protected override void Collect(ItemSpawner spawner, BoxListData list, ref int inTruck)
    {
        foreach (var box in spawner.SpawnedBoxes)
        {
            if (box == null) continue;
            var filler = box.spawner != null ? box.spawner : box.GetComponentInChildren<ClothSpawner>(true);
            list.boxes.Add(new BoxItem
            {
                position = WorldSave.Place(SavedBoxes.WhereItStands(spawner, box.gameObject, ref inTruck)),
                productType = box.productType,
                numberOfProduct = filler != null ? SavedBoxes.ItemsIn(filler) : 0,
            });
        }
    }
}

/// <summary>Reading a box saver's key, and where a box counts as standing.</summary>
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
