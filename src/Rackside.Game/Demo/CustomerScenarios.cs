/*
 * Builds one crowded shop scene and points the player's view at a chosen part of it. The public
 * methods differ only in the View they pass to Stage, a coroutine that does all the work. Stage
 * stocks the starting rack, adds a fitting room, spawns customers and puts them into their states,
 * then lets the game run for a time that depends on the view. Last it places the player and stops
 * game time, so the pose holds.
 */
using System.Collections;
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game.Demo;

/// <summary>Customers shopping, trying on and queueing, staged for the screenshots of the street, racks, fitting room and queue.</summary>
public static class CustomerScenarios
{
    public static IEnumerator Shopping(ScenarioStage s) => Stage(s, View.Racks);

    public static IEnumerator Queue(ScenarioStage s) => Stage(s, View.Queue);

    public static IEnumerator Fitting(ScenarioStage s) => Stage(s, View.Fitting);

    public static IEnumerator Street(ScenarioStage s) => Stage(s, View.Street);

    private enum View
    {
        Racks,
        Queue,
        Fitting,
        Street,
    }

    private static IEnumerator Stage(ScenarioStage s, View view)
    {
        var rack = s.StartingRack();
        var manager = EngineObject.FindObjectsOfType<CustomersManager>().FirstOrDefault();
        if (rack == null || manager == null) yield break;
        // Raises the tutorial step to at least 17; a later step is kept.
        DB.TutorialStep = Math.Max(DB.TutorialStep, 17);
        var top = s.Product(p => p.wearType == ClotheWearType.Top && p.genderType == Gender.Male);
        // Any product that is neither a top nor shoes will do, whatever its gender.
        var bottom = s.Product(p => p.wearType != ClotheWearType.Top && p.wearType != ClotheWearType.Shoes);
        if (top == null || bottom == null) yield break;
        var kinds = new[] { top.ClotheDataType, bottom.ClotheDataType };
        for (int u = 0; u < rack.HangerContainers.Count; u++)
        {
            var unit = rack.HangerContainers[u];
            // Units alternate between the two kinds, each filled to its number of points: unit 0
            // gets the top, unit 1 the bottom, unit 2 the top again.
            unit.LoadData(kinds[u % kinds.Length], unit.Points.Count, Vector3.One);
        }
        EventsManager.DoFireSetPriceLabelsActiveState();
        // The room's curtain side faces into the shop.
        var room = s.SpawnFurniture(ClotheDataType.FittingRoom, ShopLayout.FittingRoomPoints[1].Position + new Vector3(0.6f, 0f, 0f), ShopLayout.FittingRoomPoints[1].Yaw);
        yield return null;

        var people = new List<CustomerAI>();
        for (int i = 1; i <= 8; i++)
        {
            var template = Resources.Load(CustomerTemplates.PoolPath(i));
            // A missing template is skipped, so later customers move up in the list. Roles below
            // go by list index, not template number: without template 2, customer 5 starts by the
            // counter but becomes index 3, a shopper.
            if (template == null) continue;
            // Customers 1 to 4 stand 0.6 to 2.4 inside the entrance along negative x, 5 to 8 stand
            // 2.5 to 4.0 from the counter front.
            var at = i <= 4 ? ShopLayout.EntranceInside.Position + new Vector3(-0.6f * i, 0f, 0f) : ShopLayout.CounterFront.Position + new Vector3(-0.5f * i, 0f, 0f);
            var c = EngineObject.Instantiate(template, at, Quaternion.Identity, manager.AiContainer).GetComponent<CustomerAI>()!;
            c.SetData(manager);
            people.Add(c);
        }
        // Four shop the racks, one tries clothes on, three queue with their goods.
        for (int i = 0; i < people.Count; i++)
        {
            var c = people[i];
            var sm = c.stateManager!;
            c.shopDataAssigned = true;
            DB.CustomersInShop++;
            if (i < 4)
            {
                // Six wishes, three of each kind; even customers start with the top, odd ones with
                // the bottom.
                for (int k = 0; k < 6; k++) c.clotheTypesToBuy.Add(kinds[(i + k) % 2]);
                sm.SwitchState(sm.GoToStorageState);
                continue;
            }
            var product = s.Product(p => p.ClotheDataType == kinds[i % 2]);
            if (product != null)
            {
                var p = EngineObject.Instantiate(product, c.productGrabPoint);
                // The carried product stays hidden, but still counts among the customer's goods.
                p.gameObject.SetActive(false);
                c.shoppedProducts.Add(p);
            }
            var fitting = room != null ? room.GetComponent<FittingRoom>() : null;
            // Without a fitting room, index 4 joins the queue like those after it.
            if (i == 4 && fitting != null)
            {
                // The room is marked taken and handed to the customer before the switch, so the
                // fitting state starts with both in place.
                fitting.isOccupied = true;
                c.fittingRoom = fitting;
                sm.SwitchState(sm.GoToFittingState);
            }
            else
            {
                sm.SwitchState(sm.GoToCounterState);
            }
        }
        if (view == View.Street)
        {
            // A few passers-by in front of the shop, walking on as the pool does.
            for (int i = 9; i <= 12; i++)
            {
                var template = Resources.Load(CustomerTemplates.PoolPath(i));
                if (template == null) continue;
                // Spaced 4.5 apart, x runs -44, -39.5, -35, -30.5; odd numbers walk 0.9 further
                // over in z, so they do not form a single line.
                var at = new Vector3(-44f + 4.5f * (i - 9), 0f, ShopLayout.EastboundLaneZ + (i % 2) * 0.9f);
                var c = EngineObject.Instantiate(template, at, Quat.Euler(0f, 90f, 0f), manager.AiContainer).GetComponent<CustomerAI>()!;
                c.shopDataAssigned = true;
                c.SetData(manager);
            }
        }
        s.Done();
        // Time for the customers to reach the poses the view needs, the fitting taking longest at
        // 9 seconds.
        yield return new WaitForSeconds(view switch { View.Fitting => 9f, View.Racks => 4.8f, View.Street => 1.5f, _ => 6f });
        if (view == View.Racks && people.Count > 0) people[0].SetThought(ClotheDataType.Lavis_MenCoat.ToString(), 0);
        // Index 5 is the first customer who always queues, as index 4 may be in the fitting room.
        if (view == View.Queue && people.Count > 5 && people[5].thought != null) people[5].thought!.SetChat();
        switch (view)
        {
            case View.Racks:
                s.StandAt(rack.transform.position + new Vector3(3.4f, 0f, 3.6f), rack.transform.position + new Vector3(0f, 1.0f, 0f));
                break;
            case View.Queue:
                s.StandAt(new Vector3(-31.5f, 0f, 1.5f), ShopLayout.QueuePoints[1].Position + new Vector3(0f, 1.2f, 0f));
                break;
            case View.Fitting:
                var fp = ShopLayout.FittingRoomPoints[1].Position;
                // The 0.6 in x matches the shift given to the room when it was spawned, so the
                // view centres on it.
                s.StandAt(fp + new Vector3(5.5f, 0f, 2.5f), fp + new Vector3(0.6f, 1.1f, 0f));
                break;
            default:
                s.StandAt(new Vector3(-33f, 0f, 8.9f), new Vector3(-27f, 1.2f, 5.5f));
                break;
        }
        // This wait must come before the time scale drops to zero, since it counts game time and
        // would not end afterwards.
        yield return new WaitForSeconds(0.2f);
        // Hold the moment: a slow window would otherwise let the scene run on before its picture is taken.
        Time.timeScale = 0f;
    }
}
