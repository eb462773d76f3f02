using System.Collections;
using System.Globalization;
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// Creates delivered and restored goods and owns the spawned boxes. Templates come from fixed resource paths:
/// products "Gameplay/Products/&lt;kind&gt;", furniture "Gameplay/Furniture/&lt;kind&gt;" and the three boxes.
/// </summary>
public partial class ItemSpawner : Component
{
    public const string ProductPathPrefix = TemplatePaths.ProductsFolder;
    public const string FurniturePathPrefix = TemplatePaths.FurnitureFolder;
    public const string ClothBoxPath = TemplatePaths.ClothBox;
    public const string ShoeBoxPath = TemplatePaths.ShoeBox;
    public const string FurnitureBoxPath = TemplatePaths.FurnitureBox;
    public const string TemplatePath = TemplatePaths.DeliverySystem;

    public ItemData AllItemData = new();
    public List<FurnitureProduct> AllFurnitureData = new();
    public FurnitureBox? furnitureBox;

    public List<ClothBox> SpawnedBoxes = new();
    public List<FurnitureBox> SpawnedFurnitureBoxes = new();

    public Transform? boxesParent;
    public Transform? storageParent;
    public Transform? clotheDataParent;
    public Transform? gifBoxesParent;

    public TruckDelivery? truck;

    /// <summary>
    /// A saved box this far under the floor fell through it and is dropped in from above. A box standing on the
    /// floor rests a few millimetres into it, and must come back where it stood.
    /// </summary>
    public const float FellThroughBelow = -0.25f;

    public int id;
    public int ids;
    public int clothe_ids;

    [NotCloned]
    private bool _loaded;

    [NotCloned]
    private int _pendingClothes;

    /// <summary>Restored loose items still waiting for their turn to be put down.</summary>
    public int PendingClothes => _pendingClothes;

    // Building every product (model and icon) is most of the title screen's start-up, and the street seen behind
    // the menu sells nothing: there the tables fill on first use instead.
    protected override void Awake()
    {
        if (GameScenes.OnTitleScreen(gameObject)) return;
        LoadTemplates();
    }

    protected override void OnEnable()
    {
        EventsManager.OnGetItemSpawner += GetItemSpawner;
        EventsManager.OnGetProduct += GetProduct;
        EventsManager.OnSpawnItem += SpawnItem;
        EventsManager.OnDestroyBox += DestroyBox;
        EventsManager.OnDestroyFurnitureBox += DestroyFurnitureBox;
        EventsManager.OnDestroyAllEmptyBox += DestroyEmptyBoxes;
        SubscribeGifts(true);
    }

    protected override void OnDisable()
    {
        EventsManager.OnGetItemSpawner -= GetItemSpawner;
        EventsManager.OnGetProduct -= GetProduct;
        EventsManager.OnSpawnItem -= SpawnItem;
        EventsManager.OnDestroyBox -= DestroyBox;
        EventsManager.OnDestroyFurnitureBox -= DestroyFurnitureBox;
        EventsManager.OnDestroyAllEmptyBox -= DestroyEmptyBoxes;
        SubscribeGifts(false);
    }

    public ItemSpawner GetItemSpawner()
    {
        LoadTemplates();
        return this;
    }

    /// <summary>
    /// Fills the product and furniture tables and the box templates from their resource paths, unless the scene
    /// set them. Kinds without a template are counted in one log line and left out.
    /// </summary>
    public void LoadTemplates()
    {
        if (_loaded) return;
        _loaded = true;
        var catalog = Catalog.Default;
        int missing = 0;
        if (AllItemData.products.Count == 0)
        {
            foreach (var p in catalog.Products)
            {
                string path = ProductPathPrefix + (ClotheDataType)p.Id;
                var t = Resources.IsRegistered(path) ? Resources.Load<ClotheData>(path) : null;
                if (t != null) AllItemData.products.Add(t);
                else missing++;
            }
        }
        if (AllFurnitureData.Count == 0)
        {
            foreach (var f in catalog.Furniture)
            {
                var kind = (ClotheDataType)f.Id;
                string path = FurniturePathPrefix + kind;
                var t = Resources.IsRegistered(path) ? Resources.Load<Storage>(path) : null;
                if (t != null) AllFurnitureData.Add(new FurnitureProduct { ProductType = kind, product = t });
                else missing++;
            }
        }
        if (AllItemData.PickableItemBox == null) AllItemData.PickableItemBox = LoadIfRegistered<ClothBox>(ClothBoxPath, ref missing);
        if (AllItemData.ShoeBox == null) AllItemData.ShoeBox = LoadIfRegistered<ClothBox>(ShoeBoxPath, ref missing);
        if (furnitureBox == null) furnitureBox = LoadIfRegistered<FurnitureBox>(FurnitureBoxPath, ref missing);
        if (missing > 0) Log.Warn("Item spawner: " + missing + " product, furniture or box templates are not registered; those goods cannot be spawned");
    }

    private static T? LoadIfRegistered<T>(string path, ref int missing) where T : class
    {
        if (Resources.IsRegistered(path)) return Resources.Load<T>(path);
        missing++;
        return null;
    }

    public ClotheData? GetProduct(ClotheDataType type)
    {
        foreach (var p in AllItemData.products)
        {
            if (p && p.ClotheDataType == type) return p;
        }
        return null;
    }

    /// <summary>The delivery spawn: one box of the kind into the truck (furniture kinds as a furniture box).</summary>
    public void SpawnItem(ClotheDataType productType)
    {
        var box = NewFilledBox(productType, null, null);
        if (box != null) LoadIntoTruck(box);
    }

    public void LoadItemBox(ClotheDataType productType, float pos_x, float pos_y, float pos_z, int count)
    {
        if (pos_y < FellThroughBelow) pos_y = 4f;
        NewFilledBox(productType, count, new Vector3(pos_x, pos_y, pos_z));
    }

    /// <summary>
    /// One box of the kind, put at <paramref name="at"/> (when given) as soon as it exists, then filled: a furniture
    /// kind as a furniture box holding its piece, a product as a box of <paramref name="count"/> (when none is given,
    /// the product's number per box, as ordered and paid for) that the restocker may empty. Null when the kind has
    /// no template.
    /// </summary>
    private GameObject? NewFilledBox(ClotheDataType productType, int? count, Vector3? at)
    {
        if (Utilities.IsFurnitureType(productType))
        {
            var record = AllFurnitureData.Find(r => r.ProductType == productType);
            if (record is null) return null;
            var box = NewFurnitureBox(productType);
            if (box == null) return null;
            if (at is { } p) PlaceRestoredBox(box.gameObject, box.UpdatePhysics, p);
            id++;
            SpawnFurniture(box, record.product, 1, FurnitureName(id));
            return box.gameObject;
        }
        var template = GetProduct(productType);
        if (template == null) return null;
        var cloth = NewClothBox(template);
        if (cloth == null) return null;
        if (at is { } q) PlaceRestoredBox(cloth.gameObject, cloth.UpdatePhysics, q);
        var filler = FillerOf(cloth.gameObject, cloth.spawner);
        // A delivery brings what the catalogue charged for: the product's own number per box, not the crate's slots.
        int full = template.TotalInBox > 0 ? template.TotalInBox : filler != null ? filler.GetPointsCount() : 0;
        if (filler != null) FillBox(filler, template, count is { } n ? Math.Clamp(n, 0, filler.GetPointsCount()) : full);
        UpdateRestockerList(cloth);
        return cloth.gameObject;
    }

    /// <summary>
    /// Bodies off while a restored box is put in place, so it neither shoves nor is shoved on the way; then on. It
    /// remembers where it was put, so an unmoved box is saved where it was read rather than where it settled by a hair.
    /// </summary>
    private static void PlaceRestoredBox(GameObject box, Action<bool> physics, Vector3 position)
    {
        physics(false);
        box.transform.position = position;
        physics(true);
        var pose = box.GetComponent<RestoredPose>();
        if (pose == null) pose = box.AddComponent<RestoredPose>();
        pose.Remember(position, Vector3.Zero);
    }

    public void LoadFurnitureBox(ClotheDataType productType, float pos_x, float pos_y, float pos_z, int count)
    {
        if (pos_y < FellThroughBelow) pos_y = 4f;
        FurnitureProduct? record = null;
        foreach (var r in AllFurnitureData)
        {
            if (r.ProductType == productType)
            {
                record = r;
                break;
            }
        }
        if (record is null) return;
        var box = NewFurnitureBox(productType);
        if (box == null) return;
        PlaceRestoredBox(box.gameObject, box.UpdatePhysics, new Vector3(pos_x, pos_y, pos_z));
        for (int i = 0; i < count; i++)
        {
            id++;
            SpawnFurniture(box, record.product, 1, FurnitureName(id));
        }
    }

    public void SpawnFurnitureInShop(ClotheDataType storageType, float pos_x, float pos_y, float pos_z, float rot_x, float rot_y, float rot_z)
    {
        var rotation = new Vector3(rot_x, rot_y, rot_z);
        for (int i = 0; i < AllFurnitureData.Count; i++)
        {
            var record = AllFurnitureData[i];
            if (record.ProductType != storageType || record.product == null) continue;
            var piece = EngineObject.Instantiate(record.product.gameObject, storageParent);
            piece.name = FurnitureName(i);
            var storage = piece.GetComponent<Storage>();
            var col = piece.GetComponent<Collider>();
            if (col != null) col.enabled = false;
            if (storage != null) storage.UpdatePhysics(false);
            piece.transform.localPosition = new Vector3(pos_x, pos_y, pos_z);
            // Through the piece, so its mover keeps the same turn when it is next lifted.
            if (storage != null) storage.LoadRotation(rotation);
            else piece.transform.rotation = Quat.Euler(rotation);
            var saver = piece.GetComponent<StorageSavingSystem>();
            if (saver != null)
            {
                saver.SetKey(FurnitureName(ids));
                saver.LoadItems();
            }
            ids++;
            if (storage != null) storage.UpdatePhysics(true);
            if (col != null) col.enabled = true;
        }
        EventsManager.DoFireOnUpdateStorages();
    }

    public void SpawnClothInShop(ClotheDataType clothType, float pos_x, float pos_y, float pos_z, float rot_x, float rot_y, float rot_z)
    {
        _pendingClothes++;
        StartCoroutine(Counted(SpawnWithDelay(clothType, new Vector3(pos_x, pos_y, pos_z), new Vector3(rot_x, rot_y, rot_z))));
    }

    /// <summary>Counts a restore as pending until its routine is through, so the clothes saver knows when all are back.</summary>
    private IEnumerator Counted(IEnumerator routine)
    {
        try
        {
            while (routine.MoveNext()) yield return routine.Current;
        }
        finally
        {
            _pendingClothes--;
        }
    }

    /// <summary>Restores loose items one by one, a short pause apart, so they do not land inside each other.</summary>
    public IEnumerator SpawnWithDelay(ClotheDataType clothType, Vector3 pos, Vector3 rot)
    {
        var templates = AllItemData.products.ToArray();
        foreach (var template in templates)
        {
            if (!template || template.ClotheDataType != clothType) continue;
            var item = EngineObject.Instantiate(template, clotheDataParent);
            // Lying on the floor an item rests a hair into it; only one that fell through is lifted back on top.
            float y = pos.Y < FellThroughBelow ? 0.035f : pos.Y > 3f ? 2.5f : pos.Y;
            item.transform.localPosition = new Vector3(pos.X, y, pos.Z);
            item.transform.localEulerAngles = rot;
            item.SetSavingKey(clothe_ids);
            item.gameObject.name = item.GetSavingKey();
            // Loose on the floor: solid, aimable and pickable like a thrown one.
            var pickable = item.GetComponent<PickableItem>();
            if (pickable != null) pickable.UpdatePhysics(true);
            // Saved lying on something, it lies still until touched, so a pile does not slump anew at every start;
            // one saved in flight falls as it would have.
            if (pickable != null && IsSupported(item.transform)) Sleep(item.gameObject);
            var pose = item.GetComponent<RestoredPose>();
            if (pose == null) pose = item.gameObject.AddComponent<RestoredPose>();
            pose.Remember(new Vector3(pos.X, y, pos.Z), rot);
            EventsManager.DoFireOnUpdateRestockerClotheList(item, true);
            clothe_ids++;
            yield return new WaitForSeconds(0.05f);
        }
    }

    /// <summary>Something solid right under the item's resting point (the floor, a box, the item below on a pile).</summary>
    private static bool IsSupported(Transform item)
    {
        var from = item.position + new Vector3(0f, 0.02f, 0f);
        if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, 0.08f, LayerMask.Everything, QueryTriggerInteraction.Ignore)) return false;
        return hit.collider != null && hit.collider.transform != item;
    }

    private static void Sleep(GameObject go)
    {
        var body = go.GetComponent<Rigidbody>();
        if (body != null) body.Sleep();
    }

    public FittingRoom? GetFittingRoom()
    {
        if (storageParent == null) return null;
        for (int i = 0; i < storageParent.childCount; i++)
        {
            var room = storageParent.GetChild(i).GetComponentInChildren<FittingRoom>(true);
            if (room != null && !room.isOccupied) return room;
        }
        return null;
    }

    public void DestroyBox(ClothBox box) => DestroySpawned(SpawnedBoxes, box);

    public void DestroyFurnitureBox(FurnitureBox box) => DestroySpawned(SpawnedFurnitureBoxes, box);

    /// <summary>Forgets a box the spawner made and destroys it; a box it does not know is left alone.</summary>
    private static void DestroySpawned<T>(List<T> spawned, T box) where T : Component
    {
        for (int i = 0; i < spawned.Count; i++)
        {
            if (spawned[i] && box && spawned[i].gameObject == box.gameObject)
            {
                spawned.RemoveAt(i);
                EngineObject.Destroy(box.gameObject);
                return;
            }
        }
    }

    /// <summary>The garbage service: every box with nothing left in any slot goes; the rest keep their order.</summary>
    public void DestroyEmptyBoxes()
    {
        for (int i = SpawnedBoxes.Count - 1; i >= 0; i--)
        {
            var box = SpawnedBoxes[i];
            if (!box)
            {
                SpawnedBoxes.RemoveAt(i);
                continue;
            }
            var filler = FillerOf(box.gameObject, box.spawner);
            if (filler == null || !filler.IsCrateEmpty()) continue;
            SpawnedBoxes.RemoveAt(i);
            EngineObject.Destroy(box.gameObject);
        }
    }

    /// <summary>Tells the restockers about every item in the box, in slot order.</summary>
    public void UpdateRestockerList(ClothBox box)
    {
        var filler = FillerOf(box.gameObject, box.spawner);
        if (filler == null) return;
        foreach (var item in filler.SpawnedItems)
        {
            if (item) EventsManager.DoFireOnUpdateRestockerClotheList(item, true);
        }
    }

    /// <summary>A fresh box for the product; <paramref name="listed"/> false keeps it out of the delivered boxes (a gift's, until opened).</summary>
    private ClothBox? NewClothBox(ClotheData template, bool listed = true)
    {
        var boxTemplate = template.wearType == ClotheWearType.Shoes ? AllItemData.ShoeBox : AllItemData.PickableItemBox;
        if (boxTemplate == null)
        {
            Log.Warn("No " + (template.wearType == ClotheWearType.Shoes ? "shoe" : "clothes") + " box template; " + template.ClotheDataType + " not spawned");
            return null;
        }
        var box = EngineObject.Instantiate(boxTemplate, boxesParent);
        box.productType = template.ClotheDataType;
        box.boxType = boxTemplate.boxType;
        if (listed) SpawnedBoxes.Add(box);
        return box;
    }

    private FurnitureBox? NewFurnitureBox(ClotheDataType type)
    {
        if (furnitureBox == null)
        {
            Log.Warn("No furniture box template; " + type + " not spawned");
            return null;
        }
        var box = EngineObject.Instantiate(furnitureBox, boxesParent);
        box.productType = type;
        box.boxType = furnitureBox.boxType;
        SpawnedFurnitureBoxes.Add(box);
        return box;
    }

    private void LoadIntoTruck(GameObject box)
    {
        if (truck != null) truck.AddToTruck(box);
    }

    private static string FurnitureName(int n) => "Furniture_" + n.ToString(CultureInfo.InvariantCulture);

    private static ClothSpawner? FillerOf(GameObject box, ClothSpawner? known) => known.OrNull() ?? box.GetComponentInChildren<ClothSpawner>(true);

    /// <summary>One item per slot for the first <paramref name="count"/> slots, through the box's own filler.</summary>
    private static void FillBox(ClothSpawner filler, ClotheData? template, int count) => filler.SpawnItem(template, count);

    /// <summary>The hidden furniture piece(s) of a furniture box, revealed when the box is opened.</summary>
    private static void SpawnFurniture(FurnitureBox box, Storage? template, int count, string name)
        => FillerOf(box.gameObject, box.spawner).OrNull()?.SpawnFurniture(template, count, name);
}
