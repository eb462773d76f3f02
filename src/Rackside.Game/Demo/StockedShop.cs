using System.Collections;
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game.Demo;

/// <summary>
/// The whole hall opened, extra racks in a grid behind the sales floor, every rack full of shirts with its price
/// label up, and six customers walking in to shop: the busy shop the benchmarks time, windowed or headless.
/// </summary>
public static class StockedShop
{
    public const int Shoppers = 6;
    public const int Columns = 8;
    public const ClotheDataType Stock = ClotheDataType.Adinos_MenShirt;

    /// <summary>Game seconds the stock takes to come to rest before the shoppers are sent in.</summary>
    public const float SettleSeconds = 20f;

    /// <summary>Rack counts of the "stocked-shop-N" scenarios, for the memory and frame figures.</summary>
    public static readonly int[] RackCounts = [0, 20, 40, 80];

    /// <summary>Registers "stocked-shop-0" … "stocked-shop-80".</summary>
    public static void AddScenarios(Dictionary<string, Func<ScenarioStage, IEnumerator>> steps)
    {
        foreach (int racks in RackCounts) steps["stocked-shop-" + racks.ToString(System.Globalization.CultureInfo.InvariantCulture)] = s => Stage(s, racks);
    }

    private static IEnumerator Stage(ScenarioStage s, int racks)
    {
        DB.TutorialStep = Math.Max(DB.TutorialStep, 17);
        DB.FirstDay = 1;
        OpenHall();
        yield return null;
        SpawnRacks(s, racks);
        yield return null;
        yield return null;
        StockAll();
        EventsManager.DoFireSetPriceLabelsActiveState();
        CompletePedestrians();
        LookOver(s);
        yield return new WaitForSeconds(SettleSeconds);
        int sent = SendShoppers(Shoppers);
        if (sent < Shoppers) Log.Warn("Scenario: only " + sent + " of " + Shoppers + " customers were free to send in");
        LookOver(s);
        s.Done();
    }

    /// <summary>Every section bought, so the back wall stands at the far end of the hall.</summary>
    public static void OpenHall()
    {
        for (int i = DB.SectionLevel; i < ShopLayout.SectionCount; i++)
        {
            DB.SectionLevel = i + 1;
            DB.PurchaseSection(i);
        }
        EventsManager.DOFireOnSectionPurchased();
    }

    /// <summary>Where the i-th extra rack stands: rows of <see cref="Columns"/> down the hall behind the starting rack.</summary>
    public static Vector3 RackSpot(int i) => new(ShopLayout.HallMinX + 1.6f + (i % Columns) * 2.3f, 0f, -14f - (i / Columns) * 3.4f);

    /// <summary>Big hanger stands in rows of <see cref="Columns"/>, facing the front of the shop.</summary>
    public static void SpawnRacks(ScenarioStage stage, int racks)
    {
        ArgumentNullException.ThrowIfNull(stage);
        for (int i = 0; i < racks; i++) stage.SpawnFurniture(ClotheDataType.HangerStandBig, RackSpot(i), 180f);
    }

    /// <summary>
    /// Brings the street's whole pool of passers-by out now instead of one every few seconds, so the frames after
    /// staging are steady ones rather than the pool's spawning.
    /// </summary>
    public static void CompletePedestrians()
    {
        var manager = EngineObject.FindObjectsOfType<CustomersManager>().FirstOrDefault();
        if (manager == null) return;
        if (manager.Cor_Spawning != null) manager.StopCoroutine(manager.Cor_Spawning);
        manager.Cor_Spawning = null;
        var spot = manager.spawnPoint;
        for (int n = 0; n < manager.spawnLimit; n++)
        {
            if (manager.usedValues.Contains(n)) continue;
            manager.usedValues.Add(n);
            var template = Resources.Load(manager.customerResPath + " " + (n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (template == null) continue;
            var go = spot != null ? EngineObject.Instantiate(template, spot.position, spot.rotation, manager.AiContainer) : EngineObject.Instantiate(template, manager.AiContainer);
            var customer = go.GetComponent<CustomerAI>();
            if (customer == null) continue;
            customer.SetData(manager);
            manager.ai.Add(customer);
        }
    }

    /// <summary>Fills every hanger of every rack in the shop.</summary>
    public static void StockAll()
    {
        var all = EventsManager.DoFireGetAllStorages();
        if (all is null) return;
        foreach (var rack in all)
        {
            if (rack == null) continue;
            foreach (var unit in rack.HangerContainers) unit.LoadData(Stock, unit.Points.Count, Vector3.One);
        }
    }

    /// <summary>Sends passers-by from the pool in through the door to buy shirts; no one else walks in after them.</summary>
    public static int SendShoppers(int count)
    {
        var manager = EngineObject.FindObjectsOfType<CustomersManager>().FirstOrDefault();
        if (manager == null) return 0;
        int sent = 0;
        foreach (var c in manager.ai)
        {
            if (sent >= count || c.shopDataAssigned) continue;
            c.transform.position = ShopLayout.EntranceInside.Position;
            c.clotheTypesToBuy.Add(Stock);
            c.GoToShop();
            DB.CustomersInShop++;
            sent++;
        }
        if (manager.shopTrigger != null) manager.shopTrigger.gameObject.SetActive(false);
        return sent;
    }

    /// <summary>From the sales floor down the aisle over the rows of racks, as a player checking the stock would.</summary>
    private static void LookOver(ScenarioStage s) => s.StandAt(new Vector3(-33.5f, 0f, -9.5f), new Vector3(-34.5f, 0.9f, -19f));
}
