using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>A placed furniture piece as saved: its kind, its position in the furniture container and its world angles.</summary>
[Serializable]
public sealed class FurnitureStorageData
{
    public ClotheDataType productType;
    public Vector3 position;
    public Vector3 rotation;
}

[Serializable]
public sealed class FurnitureStorageList
{
    public List<FurnitureStorageData> furnitureStorages = new();
}

/// <summary>
/// Keeps the furniture standing in the shop: writes every piece under the furniture container on a save and puts
/// them back on the next start. A new game gets the starting rack.
/// </summary>
public partial class FurnitureSavingSystem : Component
{
    public const string KeyPrefix = "Storage_Furniture";
    public static readonly Vector3 StartingRackPosition = new(-35.554f, 0f, -5.832f);

    public ItemSpawner? itemSpawner;
    public Transform? storageContainer;
    public List<Storage> Storages = new();
    public string PREF_KEY = "";

    /// <summary>Set once the saved furniture stands; a save before that would write an empty shop.</summary>
    [NotCloned] public bool loaded;

    protected override void OnEnable() => EventsManager.OnSaveGame += SaveItems;

    protected override void OnDisable() => EventsManager.OnSaveGame -= SaveItems;

    protected override void Start()
    {
        PREF_KEY = KeyPrefix + gameObject.name;
        if (itemSpawner == null) itemSpawner = EventsManager.DOFireGetItemSpawner();
        LoadItems();
        loaded = true;
    }

    public void LoadItems()
    {
        if (itemSpawner == null) return;
        if (!PlayerPrefs.HasKey(PREF_KEY))
        {
            itemSpawner.SpawnFurnitureInShop(ClotheDataType.HangerStandBig, StartingRackPosition.X, StartingRackPosition.Y, StartingRackPosition.Z, 0f, 180f, 0f);
            return;
        }
        var list = Json.TryDeserialize<FurnitureStorageList>(PlayerPrefs.GetString(PREF_KEY), out var data) ? data : null;
        if (list == null)
        {
            // A damaged record must not cost the player the starting rack; the old text stays under its key.
            Log.Error("Saved furniture under " + PREF_KEY + " could not be read; the starting rack is placed instead");
            itemSpawner.SpawnFurnitureInShop(ClotheDataType.HangerStandBig, StartingRackPosition.X, StartingRackPosition.Y, StartingRackPosition.Z, 0f, 180f, 0f);
            return;
        }
        foreach (var f in list.furnitureStorages)
        {
            itemSpawner.SpawnFurnitureInShop(f.productType, f.position.X, f.position.Y, f.position.Z, f.rotation.X, f.rotation.Y, f.rotation.Z);
        }
    }

    /// <summary>
    /// Writes every piece under the furniture container, and one being carried, each with its contents under
    /// "Furniture_" + its place in the list; contents keys past the last piece go, so a piece placed later never
    /// inherits what a sold-off one held. The flush is the caller's.
    /// </summary>
    public void SaveItems()
    {
        if (!loaded) return;
        var container = storageContainer.OrNull() ?? itemSpawner.OrNull()?.storageParent;
        if (container == null) return;
        Storages.Clear();
        for (int i = 0; i < container.childCount; i++)
        {
            var child = container.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            var s = child.GetComponent<Storage>();
            if (s != null) Storages.Add(s);
        }
        var carried = CarriedPiece();
        if (carried != null && !Storages.Contains(carried)) Storages.Add(carried);

        var list = new FurnitureStorageList();
        for (int n = 0; n < Storages.Count; n++)
        {
            var s = Storages[n];
            string key = ContentsKey(n);
            s.gameObject.name = key;
            var saver = s.GetComponent<StorageSavingSystem>();
            if (saver != null)
            {
                saver.SetKey(key);
                saver.SaveItems();
            }
            else
            {
                PlayerPrefs.DeleteKey(key);
            }
            // A piece in the player's hands goes back on the floor right under where it was held.
            var local = s == carried ? container.InverseTransformPoint(s.transform.position) with { Y = 0f } : s.transform.localPosition;
            list.furnitureStorages.Add(new FurnitureStorageData
            {
                productType = s.productType,
                position = WorldSave.Place(local),
                rotation = WorldSave.Turn(s.transform.eulerAngles),
            });
        }
        for (int n = Storages.Count; PlayerPrefs.HasKey(ContentsKey(n)); n++) PlayerPrefs.DeleteKey(ContentsKey(n));
        PlayerPrefs.SetString(PREF_KEY, Json.Serialize(list));
    }

    public static string ContentsKey(int n) => "Furniture_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The piece the player is moving, which hangs from the hands rather than the container.</summary>
    private static Storage? CarriedPiece()
    {
        var hand = EventsManager.GetPl_InteractionManager().OrNull()?.pickedItemContainer;
        if (hand == null) return null;
        foreach (var mover in hand.GetComponentsInChildren<StorageItem>(false))
        {
            if (!mover.isStoragePicked) continue;
            var s = mover.storage != null ? mover.storage : mover.GetComponent<Storage>();
            if (s != null) return s;
        }
        return null;
    }
}
