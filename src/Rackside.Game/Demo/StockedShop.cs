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

    public static IEnumerator Racks20(ScenarioStage s) => Stage(s, 20);

    public static IEnumerator Racks40(ScenarioStage s) => Stage(s, 40);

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

    /// <summary>Big hanger stands in rows of <see cref="Columns"/>, facing the front of the shop.</summary>
    public static void SpawnRacks(ScenarioStage stage, int racks)
    {
        for (int i = 0; i < racks; i++)
        {
            float x = ShopLayout.HallMinX + 1.6f + (i % Columns) * 2.3f;
            float z = -14f - (i / Columns) * 3.4f;
            stage.SpawnFurniture(ClotheDataType.HangerStandBig, new Vector3(x, 0f, z), 180f);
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
