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

    protected override void OnEnable() => EventsManager.OnSaveGame += SaveItems;

    protected override void OnDisable() => EventsManager.OnSaveGame -= SaveItems;

    protected override void Start()
    {
        PREF_KEY = KeyPrefix + gameObject.name;
        if (itemSpawner == null) itemSpawner = EventsManager.DOFireGetItemSpawner();
        LoadItems();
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
        if (list is null)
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

    public void SaveItems()
    {
        var container = storageContainer.OrNull() ?? itemSpawner.OrNull()?.storageParent;
        if (container == null) return;
        Storages.Clear();
        var list = new FurnitureStorageList();
        for (int i = 0; i < container.childCount; i++)
        {
            var s = container.GetChild(i).GetComponent<Storage>();
            if (s == null) continue;
            Storages.Add(s);
            list.furnitureStorages.Add(new FurnitureStorageData
            {
                productType = s.productType,
                position = s.transform.localPosition,
                rotation = s.transform.eulerAngles,
            });
        }
        PlayerPrefs.SetString(PREF_KEY, Json.Serialize(list));
        PlayerPrefs.Save();
    }
}
