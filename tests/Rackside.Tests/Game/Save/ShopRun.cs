using System.Numerics;
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Save;

/// <summary>
/// One run of the game on a data folder: start it, play, quit, and start it again on the same folder, as a player
/// restarting the program would. The first-start grant is off unless asked for, so the shop holds only what a
/// test puts in it.
/// </summary>
public sealed class ShopRun : IDisposable
{
    public const float Frame = 1f / 60f;
    public const ClotheDataType Shirt = ClotheDataType.Adinos_MenShirt;
    public const ClotheDataType Coat = ClotheDataType.Lavis_MenCoat;

    /// <summary>Long enough for every staggered load to be through and what it put down to come to rest.</summary>
    public const float LoadSeconds = 1.5f;

    public ShopRun(string folder, int seed = 5, bool newGame = false, IFileLayer? files = null)
    {
        Folder = folder;
        Host = TestWorld.Game(seed, folder).Host;
        if (files != null)
        {
            var store = new PreferencesStore(PrefsPath, files);
            store.Load();
            Host.Runtime.UsePrefs(store);
        }
        if (!newGame) PlayerPrefs.SetString("FreeCurrency", "Free");
        Host.LoadScene(GameScenes.Gameplay);
        Driver = new GameDriver(Host);
        RunFor(LoadSeconds);
    }

    public string Folder { get; }
    public GameHost Host { get; }
    public GameDriver Driver { get; }
    public string PrefsPath => Path.Combine(Folder, "prefs.json");

    public ItemSpawner Spawner => EventsManager.DOFireGetItemSpawner()!;
    public Pl_InteractionsManager Hands => EventsManager.GetPl_InteractionManager()!;
    public StackHandler Stack => Hands.stack!;
    public DeliveryManager Queue => DeliveryManager.instance!;
    public Transform Container => EventsManager.DoFireGetStorageContainer()!;

    public void RunFor(float seconds) => Host.RunFor(seconds, Frame);

    public void Steps(int frames) => Host.Steps(frames, Frame);

    public List<Storage> Pieces()
    {
        var list = new List<Storage>();
        for (int i = 0; i < Container.childCount; i++)
        {
            var s = Container.GetChild(i).GetComponent<Storage>();
            if (s != null) list.Add(s);
        }
        return list;
    }

    public Storage Piece(ClotheDataType kind) => Pieces().Single(p => p.productType == kind);

    public ClothBox Box(ClotheDataType kind) => Spawner.SpawnedBoxes.Single(b => b != null && b.productType == kind);

    public static int Left(ClothBox box) => box.spawner!.Points.Count(p => p.childCount > 0);

    public List<ClotheData> Loose() => Spawner.clotheDataParent!.GetComponentsInChildren<ClotheData>().ToList();

    /// <summary>A box set down as a restored one is, then left to settle.</summary>
    public ClothBox PutBox(ClotheDataType kind, Vector3 at, int count)
    {
        Spawner.LoadItemBox(kind, at.X, at.Y, at.Z, count);
        return Spawner.SpawnedBoxes[^1];
    }

    /// <summary>Takes items out of a box into the stack as the player's use of the box does.</summary>
    public void TakeFromBox(ClothBox box, int count)
    {
        for (int i = 0; i < count; i++)
        {
            box.Interact();
            Steps(3);
        }
        RunFor(0.5f);
    }

    /// <summary>Products onto a display unit as the place button puts them there, one after another.</summary>
    public void Stock(HangerContainer unit, ClotheDataType kind, int count)
    {
        var template = Spawner.GetProduct(kind)!;
        for (int i = 0; i < count; i++)
        {
            unit.AddToRack(EngineObject.Instantiate(template));
            Steps(2);
        }
        RunFor(0.5f);
    }

    /// <summary>What is on disk now, read as the next start would read it.</summary>
    public PreferencesStore OnDisk()
    {
        var store = new PreferencesStore(PrefsPath);
        store.Load();
        return store;
    }

    /// <summary>Every world key on disk with its text.</summary>
    public SortedDictionary<string, string> WorldKeysOnDisk()
    {
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in OnDisk().Values)
        {
            if (WorldKeys.IsWorldKey(key)) result[key] = value.String ?? "";
        }
        return result;
    }

    public void Dispose() => Host.Dispose();
}

public static class WorldKeys
{
    public const string Furniture = "Storage_FurnitureDeliverySystem";
    public const string Boxes = "BoxDataDeliverySystem";
    public const string FurnitureBoxes = "FurnitureBoxDataDeliverySystem";
    public const string Clothes = "Clothe_LooseClothes";
    public const string Deliveries = "DeliveryData";

    public static readonly string[] Five = { Furniture, Boxes, FurnitureBoxes, Clothes, Deliveries };

    public static bool IsWorldKey(string key) => Five.Contains(key) || key.StartsWith("Furniture_", StringComparison.Ordinal);

    public static T Read<T>(PreferencesStore store, string key)
    {
        Assert.True(store.HasKey(key), "no " + key + " in the save");
        Assert.True(Json.TryDeserialize<T>(store.GetString(key), out var value), key + " does not read back: " + store.GetString(key));
        return value!;
    }
}
