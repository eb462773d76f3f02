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
        Carried.Clear();
        Collect(transform);
        var hands = EventsManager.GetPl_InteractionManager();
        if (hands != null && hands.stack != null)
        {
            // Bottom of the stack first, so the pile comes back in the order it was picked.
            var stack = hands.stack.GetStackAsList();
            for (int i = stack.Count - 1; i >= 0; i--) Add(stack[i], true);
        }
        foreach (var item in RestockerLoad()) Add(item, true);

        var list = new ClotheSaveDataList();
        Vector3? pileBase = null;
        int pile = 0;
        for (int i = 0; i < clothesList.Count; i++)
        {
            var item = clothesList[i];
            item.SetSavingKey(i);
            item.gameObject.name = item.GetSavingKey();
            var position = item.transform.position;
            var rotation = item.transform.eulerAngles;
            if (Carried.Contains(item))
            {
                // Carried things come back lying where they were held: a pile on whatever is under the hands.
                pileBase ??= GroundUnder(position);
                position = pileBase.Value with { Y = pileBase.Value.Y + LyingHeight + PileStep * pile++ };
                rotation = new Vector3(0f, rotation.Y, 0f);
            }
            var pose = item.GetComponent<RestoredPose>();
            bool asLoaded = pose != null && pose.Unmoved && !Carried.Contains(item);
            list.clotheeDataList.Add(new ClotheSaveData
            {
                productType = item.ClotheDataType,
                position = asLoaded ? pose!.savedPosition : WorldSave.Place(position),
                rotation = asLoaded ? pose!.savedRotation : WorldSave.Turn(rotation),
            });
        }
        PlayerPrefs.SetString(PREF_KEY, Json.Serialize(list));
    }

    /// <summary>Height of a folded item's origin above what it lies on, and how much each one on a pile adds.</summary>
    public const float LyingHeight = 0.035f;
    public const float PileStep = 0.06f;

    [NotCloned] private HashSet<ClotheData>? _carried;

    private HashSet<ClotheData> Carried => _carried ??= new HashSet<ClotheData>();

    /// <summary>The first solid surface under a point (the floor, a box, a table); the floor when the ray finds none.</summary>
    private static Vector3 GroundUnder(Vector3 at)
    {
        var from = at + new Vector3(0f, 0.05f, 0f);
        if (Physics.Raycast(from, -Vector3.UnitY, out var hit, 10f, LayerMask.Everything, QueryTriggerInteraction.Ignore)
            && hit.collider != null && hit.collider.GetComponent<CharacterController>() == null && hit.collider.attachedRigidbody == null)
        {
            return new Vector3(at.X, hit.point.Y, at.Z);
        }
        return new Vector3(at.X, 0f, at.Z);
    }

    /// <summary>
    /// What a restocker carries: its pile, then anything still flying onto it (an item may come twice). Empty while
    /// the shop has no restocker.
    /// </summary>
    public static IEnumerable<ClotheData> RestockerLoad()
    {
        var worker = EventsManager.GetRestockerWorkerAI() as WorkerRestockerAI;
        var carrying = worker != null ? worker.boxPickPoint : null;
        if (carrying == null) yield break;
        foreach (var item in carrying.GetStackAsList()) yield return item;
        foreach (var item in carrying.GetComponentsInChildren<ClotheData>(false)) yield return item;
    }

    private void Collect(Transform root)
    {
        foreach (var item in root.GetComponentsInChildren<ClotheData>(false)) Add(item, false);
    }

    private void Add(ClotheData? item, bool carried)
    {
        if (item == null || !item.gameObject.activeInHierarchy || clothesList.Contains(item)) return;
        clothesList.Add(item);
        if (carried) Carried.Add(item);
    }
}
