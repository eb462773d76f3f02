using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>
/// The shop building as a spawnable template: the geometry, plus colliders for its blocking volumes and floors and
/// the walkable surfaces customers and workers navigate on.
/// </summary>
public static class EnvironmentTemplate
{
    public static void Register()
    {
        Resources.Register(EnvironmentBuilder.ResourcePath, Build);
        var spawn = ShopLayout.PlayerSpawn;
        GameScenes.PlayerSpawnPosition = spawn.Position;
        GameScenes.PlayerSpawnYaw = spawn.Yaw;
        GameScenes.MenuBackdrop = BuildMenuBackdrop;
        // Across the street, looking at the shop front and its door.
        GameScenes.MenuCameraPosition = new Vector3(-28.5f, 3f, 21f);
        GameScenes.MenuCameraEuler = new Vector3(5f, 171f, 0f);
        PaintAhead();
    }

    /// <summary>
    /// The shop's painted surfaces and its door sign are the same in every scene and need nothing but the CPU: they
    /// start painting on a worker now, while the catalogue is read and the window opens, and the first builder that
    /// asks for one takes it ready (or waits for it under the painter's lock).
    /// </summary>
    private static void PaintAhead() => Task.Run(static () =>
    {
        _ = ShopTextures.WoodPlanks;
        _ = ShopTextures.Concrete;
        _ = ShopTextures.Paving;
        _ = ShopTextures.Asphalt;
        _ = ShopTextures.Grass;
        _ = DayTemplates.OpenTexture;
        _ = DayTemplates.ClosedTexture;
    });

    public static GameObject Build()
    {
        var root = EnvironmentBuilder.Build();
        AddPhysicsAndNavigation(root);
        GrowthTemplates.AddToShop(root);
        AddNameBoard(root);
        AddShopSystems(root);
        DayTemplates.AddSign(root);
        DirtTemplates.AddToShop(root);
        return root;
    }

    private static GameObject? BuildMenuBackdrop()
    {
        var env = Resources.Spawn(EnvironmentBuilder.ResourcePath);
        if (env != null) EnvironmentBuilder.ApplyLook(Runtime.Current.Rendering.Settings);
        return env;
    }

    /// <summary>
    /// What stands in the shop from the start: the furniture container with the saved furniture (or the starting
    /// rack), the item spawner with the truck, and the laptop on its desk.
    /// </summary>
    private static void AddShopSystems(GameObject root)
    {
        var container = root.transform.Find(ShopLayout.FurnitureContainer.Path);
        if (container == null)
        {
            container = new GameObject(ShopLayout.FurnitureContainer.Name).transform;
            container.SetParent(root.transform, false);
        }
        container.gameObject.AddComponent<StorageContainer>();
        StoreRoomTemplates.AddStoreRoom(root);

        var system = Resources.Load(ItemSpawner.TemplatePath);
        if (system != null)
        {
            var copy = EngineObject.Instantiate(system, root.transform);
            copy.name = "DeliverySystem";
            var spawner = copy.GetComponent<ItemSpawner>();
            if (spawner != null) spawner.storageParent = container;
            if (spawner != null) spawner.giftBoxPoint = root.transform.Find(ShopLayout.GiftBoxSpot.Path);
            var saver = copy.AddComponent<FurnitureSavingSystem>();
            saver.itemSpawner = spawner;
            saver.storageContainer = container;
            copy.AddComponent<BoxSavingSystem>().boxSpawner = spawner;
            copy.AddComponent<FurnitureBoxSavingSystem>().boxSpawner = spawner;
            // The loose clothes' saver sits on their parent: what lies under it is what it keeps.
            var loose = spawner != null ? spawner.clotheDataParent : null;
            if (loose != null) loose.gameObject.AddComponent<ClotheSavingSystem>().itemSpawner = spawner;
        }

        var laptop = Resources.Load(OrderingTemplates.LaptopPath);
        if (laptop != null)
        {
            var l = EngineObject.Instantiate(laptop, root.transform);
            l.name = "Laptop";
            l.transform.localPosition = ShopLayout.Laptop.Position;
            l.transform.localEulerAngles = new Vector3(0f, ShopLayout.Laptop.Yaw, 0f);
        }

        CustomerTemplates.AddToShop(root);
        StaffTemplates.AddToShop(root);
        TrashCanTemplate.AddToShop(root);
    }

    /// <summary>The shop's name over the entrance (the name the player chose, or the game's own).</summary>
    public const string DefaultStoreName = "Rackside Clothing";

    private static void AddNameBoard(GameObject root)
    {
        var p = ShopLayout.NameBoard;
        BagDesignTemplates.BuildNameBoard(root.transform, p.Position + new Vector3(0, 0, 0.08f), ShopLayout.NameBoardSize, DefaultStoreName);
    }

    public static void AddPhysicsAndNavigation(GameObject root)
    {
        int wall = LayerMask.NameToLayer("Wall");
        int ground = LayerMask.NameToLayer("Ground");
        foreach (var volume in root.GetComponentsInChildren<BoxVolume>(includeInactive: true))
        {
            var col = volume.gameObject.AddComponent<BoxCollider>();
            col.center = volume.center;
            col.size = volume.size;
            col.isTrigger = volume.isTrigger;
            if (volume.isTrigger) continue;
            volume.gameObject.layer = wall;
            var obstacle = volume.gameObject.AddComponent<NavObstacle>();
            obstacle.center = volume.center;
            obstacle.size = volume.size;
        }

        var floors = new GameObject("Floors");
        floors.transform.SetParent(root.transform, false);
        foreach (var w in ShopLayout.WalkableAreas)
        {
            var a = w.Area;
            var go = GroundSlab(floors.transform, "Floor_" + a.Name, a, ground);
            var size = new Vector2(a.MaxX - a.MinX, a.MaxZ - a.MinZ);
            var centre = new Vector2((a.MinX + a.MaxX) * 0.5f, (a.MinZ + a.MaxZ) * 0.5f);
            var surface = go.AddComponent<NavSurface>();
            surface.center = centre;
            surface.size = size;
            surface.height = a.Y;
            // Sections not yet bought lie behind the back wall; their floor waits for the purchase.
            if (w.RequiredSection > 0) go.SetActive(false);
            go.name = w.RequiredSection > 0 ? "Floor_Section_" + w.RequiredSection + "_" + a.Name : go.name;
        }
        // Solid wherever the town shows ground, though nobody plans a path over it.
        foreach (var a in ShopLayout.OpenGround) GroundSlab(floors.transform, "Ground_" + a.Name, a, ground);

        var e = ShopLayout.TownEdge;
        const float H = 20f, T = 1f;
        var edges = new (string name, Vector3 centre, Vector3 size)[]
        {
            ("West", new Vector3(e.MinX - T * 0.5f, H * 0.5f - 1f, (e.MinZ + e.MaxZ) * 0.5f), new Vector3(T, H, e.Depth + 2f * T)),
            ("East", new Vector3(e.MaxX + T * 0.5f, H * 0.5f - 1f, (e.MinZ + e.MaxZ) * 0.5f), new Vector3(T, H, e.Depth + 2f * T)),
            ("South", new Vector3((e.MinX + e.MaxX) * 0.5f, H * 0.5f - 1f, e.MinZ - T * 0.5f), new Vector3(e.Width, H, T)),
            ("North", new Vector3((e.MinX + e.MaxX) * 0.5f, H * 0.5f - 1f, e.MaxZ + T * 0.5f), new Vector3(e.Width, H, T)),
        };
        foreach (var (name, centre, size) in edges)
        {
            var go = new GameObject("TownEdge_" + name) { layer = wall };
            go.transform.SetParent(floors.transform, false);
            var col = go.AddComponent<BoxCollider>();
            col.center = centre;
            col.size = size;
        }
    }

    /// <summary>A slab just under the ground's height, so feet rest on the painted surface.</summary>
    private static GameObject GroundSlab(Transform parent, string name, FloorArea a, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent, false);
        var col = go.AddComponent<BoxCollider>();
        col.center = new Vector3((a.MinX + a.MaxX) * 0.5f, a.Y - 0.25f, (a.MinZ + a.MaxZ) * 0.5f);
        col.size = new Vector3(a.MaxX - a.MinX, 0.5f, a.MaxZ - a.MinZ);
        return go;
    }
}
