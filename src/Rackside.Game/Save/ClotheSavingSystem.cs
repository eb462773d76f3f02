using System.Collections;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>A loose item as saved: its kind, where it lies and how it is turned (world Euler degrees, 0 to 360).</summary>
[Serializable]
public sealed class ClotheSaveData
{
    public ClotheDataType productType;
    public Vector3 position;
    public Vector3 rotation;
}

[Serializable]
public sealed class ClotheSaveDataList
{
    public List<ClotheSaveData> clotheeDataList = new();
}

/// <summary>
/// Keeps the loose clothes: those lying in the shop (under this object, where the spawner and a throw put them),
/// those in the player's stack and those a restocker carries. Carried ones come back lying where they were held.
/// </summary>
public partial class ClotheSavingSystem : Component
{
    public const string KeyPrefix = "Clothe_";
    public const float StartDelay = 0.25f;

    public ItemSpawner? itemSpawner;
    public List<ClotheData> clothesList = new();
    public string PREF_KEY = "";

    /// <summary>Set once every saved item is back; until then a save leaves the key as it was on disk.</summary>
    [NotCloned] public bool loaded;

    protected override void OnEnable() => EventsManager.OnSaveGame += SaveItems;

    protected override void OnDisable() => EventsManager.OnSaveGame -= SaveItems;

    protected override void Start()
    {
        PREF_KEY = KeyPrefix + gameObject.name;
        if (itemSpawner == null) itemSpawner = EventsManager.DOFireGetItemSpawner();
        StartCoroutine(LoadItems());
    }

    public IEnumerator LoadItems()
    {
        yield return new WaitForSeconds(StartDelay);
        if (itemSpawner != null && PlayerPrefs.HasKey(PREF_KEY))
        {
            if (Json.TryDeserialize<ClotheSaveDataList>(PlayerPrefs.GetString(PREF_KEY), out var saved) && saved != null)
            {
                foreach (var c in saved.clotheeDataList)
                {
                    if (c == null) continue;
                    itemSpawner.SpawnClothInShop(c.productType, c.position.X, c.position.Y, c.position.Z, c.rotation.X, c.rotation.Y, c.rotation.Z);
                }
            }
            else
            {
                Log.Error("Saved loose clothes under " + PREF_KEY + " could not be read; they are not put back");
            }
            // The spawner puts them down a short pause apart; the list is only whole once the last one is down.
            var spawner = itemSpawner;
            yield return new WaitUntil(() => spawner == null || spawner.PendingClothes == 0);
        }
        loaded = true;
    }

    /// <summary>Writes every loose and carried item; the flush is the caller's.</summary>
    public void SaveItems()
    {
        if (!loaded) return;
        clothesList.Clear();
        Collect(transform);
        var hands = EventsManager.GetPl_InteractionManager();
        if (hands != null && hands.stack != null)
        {
            // Bottom of the stack first, so the pile comes back in the order it was picked.
            var carried = hands.stack.GetStackAsList();
            for (int i = carried.Count - 1; i >= 0; i--) Add(carried[i]);
        }
        // What a restocker carries; the hook stays quiet while the shop has none.
        var worker = EventsManager.GetRestockerWorkerAI();
        if (worker != null) Collect(worker.boxPickPoint);

        var list = new ClotheSaveDataList();
        for (int i = 0; i < clothesList.Count; i++)
        {
            var item = clothesList[i];
            item.SetSavingKey(i);
            item.gameObject.name = item.GetSavingKey();
            list.clotheeDataList.Add(new ClotheSaveData
            {
                productType = item.ClotheDataType,
                position = WorldSave.Place(item.transform.position),
                rotation = WorldSave.Turn(item.transform.eulerAngles),
            });
        }
        PlayerPrefs.SetString(PREF_KEY, Json.Serialize(list));
    }

    private void Collect(Transform? root)
    {
        if (root == null) return;
        foreach (var item in root.GetComponentsInChildren<ClotheData>(false)) Add(item);
    }

    private void Add(ClotheData? item)
    {
        if (item == null || !item.gameObject.activeInHierarchy || clothesList.Contains(item)) return;
        clothesList.Add(item);
    }
}
