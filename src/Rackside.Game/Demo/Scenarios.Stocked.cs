using System.Collections;
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game.Demo;

public static partial class Scenarios
{
    /// <summary>Rack counts of the stocked-shop scenarios ("stocked-0" … "stocked-80"), for memory and frame figures.</summary>
    public static readonly int[] StockedRackCounts = [0, 20, 40, 80];

    private static void AddStockedShops(Dictionary<string, Func<ScenarioStage, IEnumerator>> steps)
    {
        foreach (int racks in StockedRackCounts) steps["stocked-" + racks] = s => StockedShop(s, racks);
    }

    /// <summary>
    /// The whole hall open, the given number of big racks in rows full of the same shirt with their price labels,
    /// six customers shopping, the player at the front looking down the rows.
    /// </summary>
    private static IEnumerator StockedShop(ScenarioStage s, int racks)
    {
        DB.TutorialStep = Math.Max(DB.TutorialStep, 17);
        DB.FirstDay = 1;
        for (int i = DB.SectionLevel; i < ShopLayout.SectionCount; i++)
        {
            DB.SectionLevel = i + 1;
            DB.PurchaseSection(i);
            EventsManager.DOFireOnSectionPurchased();
        }
        yield return null;
        StockedShops.SpawnRacks(s, racks);
        yield return null;
        StockedShops.FillRacks(ClotheDataType.Adinos_MenShirt);
        EventsManager.DoFireSetPriceLabelsActiveState();
        StockedShops.CompletePedestrians();
        yield return new WaitForSeconds(1f);
        StockedShops.SendShoppers(6, ClotheDataType.Adinos_MenShirt);
        var feet = new Vector3(-34f, 0f, 2.5f);
        var look = new Vector3(-34f, 1.1f, -20f);
        s.StandAt(feet, look);
        yield return new WaitForSeconds(0.3f);
        s.StandAt(feet, look);
        s.Done();
    }
}

/// <summary>A shop full of stocked racks and shoppers, as the stocked scenarios and the gameplay benchmark build it.</summary>
public static class StockedShops
{
    public const int Columns = 8;

    /// <summary>Where the i-th extra rack stands: rows of <see cref="Columns"/> down the hall behind the starting rack.</summary>
    public static Vector3 RackSpot(int i) => new(ShopLayout.HallMinX + 1.6f + (i % Columns) * 2.3f, 0f, -14f - (i / Columns) * 3.4f);

    public static void SpawnRacks(ScenarioStage s, int racks)
    {
        ArgumentNullException.ThrowIfNull(s);
        for (int i = 0; i < racks; i++) s.SpawnFurniture(ClotheDataType.HangerStandBig, RackSpot(i), 180f);
    }

    /// <summary>Fills every hanger unit of every rack in the shop with one product.</summary>
    public static void FillRacks(ClotheDataType kind)
    {
        var all = EventsManager.DoFireGetAllStorages();
        if (all == null) return;
        foreach (var rack in all)
        {
            foreach (var unit in rack.HangerContainers) unit.LoadData(kind, unit.Points.Count, Vector3.One);
        }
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

    /// <summary>
    /// Sends passers-by in at the entrance to buy <paramref name="kind"/>, then closes the entry trigger so the
    /// number inside holds; returns how many went in.
    /// </summary>
    public static int SendShoppers(int count, ClotheDataType kind)
    {
        var manager = EngineObject.FindObjectsOfType<CustomersManager>().FirstOrDefault();
        if (manager == null) return 0;
        int sent = 0;
        foreach (var c in manager.ai)
        {
            if (sent >= count || c.shopDataAssigned) continue;
            c.transform.position = ShopLayout.EntranceInside.Position;
            c.clotheTypesToBuy.Add(kind);
            c.GoToShop();
            DB.CustomersInShop++;
            sent++;
        }
        if (manager.shopTrigger != null) manager.shopTrigger.gameObject.SetActive(false);
        return sent;
    }
}
