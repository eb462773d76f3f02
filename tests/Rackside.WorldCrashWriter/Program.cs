using System.Globalization;
using System.Numerics;
using System.Text;
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.WorldCrashWriter;

/// <summary>
/// Opens the shop on the given data folder, says what it found ("ready N world"), then turns the shop into
/// generation after generation and saves each, logging "acked N" once the save is on disk. The test kills it at
/// random moments and checks that the next start finds one whole generation.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Log.Error("usage: Rackside.WorldCrashWriter <data folder> [generations]");
            return 1;
        }
        int limit = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : int.MaxValue;
        Log.WriteToStandardError = true;
        using var host = RacksideGame.StartHeadless(args[0], 7, null);
        // No first-start grant: its truck would drive into the middle of the generations.
        PlayerPrefs.SetString("FreeCurrency", "Free");
        host.LoadScene(GameScenes.Gameplay);
        host.RunFor(CrashWorld.LoadSeconds);
        int n = PlayerPrefs.GetInt(CrashWorld.GenerationKey);
        Log.Info("ready " + n.ToString(CultureInfo.InvariantCulture) + " " + CrashWorld.Describe());
        for (int done = 0; done < limit; done++)
        {
            n++;
            CrashWorld.Make(n);
            PlayerPrefs.SetInt(CrashWorld.GenerationKey, n);
            if (!WorldSave.SaveNow())
            {
                Log.Error("save " + n.ToString(CultureInfo.InvariantCulture) + " failed");
                return 2;
            }
            Log.Info("acked " + n.ToString(CultureInfo.InvariantCulture));
            host.Step();
        }
        return 0;
    }
}

/// <summary>The shop of generation n: every part of it depends on n, so a save mixing two generations shows.</summary>
public static class CrashWorld
{
    public const string GenerationKey = "crash.generation";
    public const ClotheDataType Kind = ClotheDataType.Adinos_MenShirt;
    public const ClotheDataType Other = ClotheDataType.Lavis_MenCoat;

    /// <summary>Enough game time for every staggered load to be through, the last loose item included.</summary>
    public const float LoadSeconds = 0.8f;

    private static readonly Vector3 BoxSpot = new(-33f, 0.3f, -3f);

    public static void Make(int n)
    {
        var spawner = EventsManager.DOFireGetItemSpawner()!;
        foreach (var box in spawner.SpawnedBoxes.ToList()) spawner.DestroyBox(box);
        spawner.LoadItemBox(Kind, BoxSpot.X, BoxSpot.Y, BoxSpot.Z, 1 + n % 10);
        if (n % 2 == 1) spawner.LoadItemBox(Other, BoxSpot.X + 1f, BoxSpot.Y, BoxSpot.Z, 1 + n % 5);

        var rack = Racks().First();
        var unit = rack.HangerContainers[0];
        foreach (var item in unit.GetItemsAsList())
        {
            unit.RemoveFromStorage(item);
            EngineObject.DestroyImmediate(item.gameObject);
        }
        if (n % 13 > 0) rack.LoadData(0, Kind, n % 13, Vector3.One);

        var queue = DeliveryManager.instance!;
        foreach (var d in queue.deliveries) EngineObject.Destroy(d.gameObject);
        queue.deliveries.Clear();
        var lines = new List<CartData>();
        for (int i = 0; i < n % 4; i++) lines.Add(new CartData(i % 2 == 0 ? Kind : Other, i + 1));
        if (lines.Count > 0) EventsManager.DOFireOnStartSavedDelivery(lines);

        var loose = spawner.clotheDataParent!;
        for (int i = loose.childCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(loose.GetChild(i).gameObject);
        var template = spawner.GetProduct(Kind)!;
        for (int i = 0; i < n % 5; i++)
        {
            var c = EngineObject.Instantiate(template, loose);
            c.transform.localPosition = new Vector3(-31f + 0.5f * i, 0.035f, -4f);
        }
    }

    /// <summary>What generation n looks like once loaded, in the words of <see cref="Describe()"/>.</summary>
    public static string Describe(int n)
    {
        var boxes = new List<string> { Kind + "×" + (1 + n % 10) };
        if (n % 2 == 1) boxes.Add(Other + "×" + (1 + n % 5));
        var deliveries = new List<string>();
        for (int i = 0; i < n % 4; i++) deliveries.Add((i % 2 == 0 ? Kind : Other) + "×" + (i + 1));
        return Words(boxes, n % 13 > 0 ? Kind + "×" + n % 13 : "", deliveries, n % 5);
    }

    /// <summary>The shop as it stands, read from its objects, not from the save.</summary>
    public static string Describe()
    {
        var spawner = EventsManager.DOFireGetItemSpawner()!;
        var boxes = new List<string>();
        foreach (var box in spawner.SpawnedBoxes)
        {
            if (box == null) continue;
            int left = 0;
            foreach (var p in box.spawner!.Points) left += p.childCount;
            boxes.Add(box.productType + "×" + left);
        }
        boxes.Sort(StringComparer.Ordinal);
        var rack = new StringBuilder();
        foreach (var r in Racks())
        {
            foreach (var u in r.HangerContainers)
            {
                if (u.GetTotalItemCount() > 0) rack.Append(u.clotheType + "×" + u.GetTotalItemCount());
            }
        }
        var deliveries = DeliveryManager.instance!.deliveries.Select(d => d.productType + "×" + d.count).ToList();
        int loose = spawner.clotheDataParent!.GetComponentsInChildren<ClotheData>().Length;
        return Words(boxes, rack.ToString(), deliveries, loose);
    }

    private static string Words(List<string> boxes, string rack, List<string> deliveries, int loose)
    {
        boxes.Sort(StringComparer.Ordinal);
        return "boxes[" + string.Join(",", boxes) + "] rack[" + rack + "] deliveries[" + string.Join(",", deliveries) + "] loose " + loose;
    }

    private static IEnumerable<Storage> Racks()
    {
        var container = EventsManager.DoFireGetStorageContainer()!;
        for (int i = 0; i < container.childCount; i++)
        {
            var s = container.GetChild(i).GetComponent<Storage>();
            if (s != null) yield return s;
        }
    }
}
