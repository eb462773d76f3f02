/*
 * Stages three frozen scenes of shop staff, each a coroutine that runs the same private routine
 * with a different view number. The shared part raises the saved progress, cash and energy, spawns
 * a cashier and a restocker, and moves them close to their waiting spots. View 0 then looks at the
 * applicants, view 1 opens the cashier's interaction, and view 2 hires the cashier and sends
 * customers to the counter. A scene that runs to its end sets the time scale to zero, so whoever
 * plays on afterwards must restore it.
 */
using System.Collections;
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game.Demo;

/// <summary>The staff on show: applicants waiting on the pavement, the hiring panel, a cashier serving the queue.</summary>
public static class StaffScenarios
{
    public static IEnumerator Applicants(ScenarioStage s) => Stage(s, 0);

    public static IEnumerator Hiring(ScenarioStage s) => Stage(s, 1);

    public static IEnumerator Cashier(ScenarioStage s) => Stage(s, 2);

    private static IEnumerator Stage(ScenarioStage s, int view)
    {
        var manager = EngineObject.FindObjectsOfType<WorkersManager>().FirstOrDefault();
        var customers = EngineObject.FindObjectsOfType<CustomersManager>().FirstOrDefault();
        if (manager == null || customers == null || manager.spawnPoints.Length == 0) yield break;
        // Math.Max only lifts these shared values to a floor: cash of 200 becomes 500, while 800
        // stays 800.
        DB.TutorialStep = Math.Max(DB.TutorialStep, 17);
        DB.Cash = Math.Max(DB.Cash, 500f);
        DB.Energy = Math.Max(DB.Energy, 20);
        manager.spawnLimit = 0;
        manager.SpawnCanvas();
        yield return null;

        // Applicants start a few steps from their spots rather than at the street's far end.
        var cashier = manager.SpawnApplicant(StaffTemplates.CashierName, manager.spawnPoints[0]) as WorkerCashierAI;
        var restocker = manager.SpawnApplicant(StaffTemplates.RestockerName, manager.spawnPoints[1]);
        // The cashier entry is null when the spawned applicant is not a WorkerCashierAI; the loop
        // skips it, and the scene ends just after.
        foreach (var w in new WorkerAI?[] { cashier, restocker })
        {
            if (w == null || w.agent == null || w.walkEndPoint == null) continue;
            w.agent.Warp(w.walkEndPoint.position + new Vector3(1.2f, 0f, 0.6f));
            w.UpdateDestination(w.walkEndPoint);
        }
        if (cashier == null) yield break;
        // Views 0 and 1 wait longer so the applicants can finish the short walk; view 2 warps the
        // cashier to the counter anyway.
        yield return new WaitForSeconds(view == 2 ? 0.5f : 2.4f);

        if (view == 0)
        {
            s.Done();
            s.StandAt(new Vector3(-28.5f, 0f, 4.8f), cashier.transform.position + new Vector3(1f, 1.2f, 0f));
            yield return new WaitForSeconds(0.3f);
            Time.timeScale = 0f;
            yield break;
        }

        var use = cashier.interactionItem != null ? cashier.interactionItem.GetComponent<WorkerItem>() : null;
        if (view == 1)
        {
            var stand = use != null ? use.playerStandPoint : null;
            if (stand != null) s.StandAt(stand.position, cashier.transform.position + new Vector3(0f, 1.45f, 0f));
            yield return new WaitForSeconds(0.2f);
            if (use != null) use.Interact();
            yield return new WaitForSeconds(1.2f);
            s.Done();
            Time.timeScale = 0f;
            yield break;
        }

        EventsManager.DoFireOnWorkerInteract(cashier);
        var panel = manager.workerCanvas;
        if (panel != null) panel.OnHire();
        var counter = EventsManager.DoFireGetCheckoutItem();
        if (cashier.agent != null) cashier.agent.Warp(ShopLayout.CashierWorkPoints[0].Position);
        var products = s.Products(p => p.wearType != ClotheWearType.Shoes);
        // Customers i = 1 to 3 use pool numbers 4 to 6 and line up diagonally, the third offset by
        // (-2.1, -2.4) from the counter front. An empty product list skips the loop, which also
        // keeps the modulo below from dividing by zero.
        for (int i = 1; i <= 3 && products.Count > 0; i++)
        {
            var template = Resources.Load(CustomerTemplates.PoolPath(i + 3));
            if (template == null) continue;
            var at = ShopLayout.CounterFront.Position + new Vector3(-0.7f * i, 0f, -0.8f * i);
            var c = EngineObject.Instantiate(template, at, Quaternion.Identity, customers.AiContainer).GetComponent<CustomerAI>()!;
            c.SetData(customers);
            for (int k = 0; k < 3; k++)
            {
                // Neighbouring customers get shifted picks: with five products, customer 3 takes
                // indexes 3, 4 and 0.
                var p = EngineObject.Instantiate(products[(i + k) % products.Count], c.productGrabPoint);
                p.gameObject.SetActive(false);
                c.shoppedProducts.Add(p);
            }
            c.shopDataAssigned = true;
            DB.CustomersInShop++;
            c.stateManager!.SwitchState(c.stateManager.GoToCounterState);
        }
        s.Done();
        yield return new WaitForSeconds(9.5f);
        if (counter != null) s.StandAt(new Vector3(-31.2f, 0f, 0.9f), counter.transform.position + new Vector3(0.6f, 1.0f, -0.6f));
        yield return new WaitForSeconds(0.2f);
        Time.timeScale = 0f;
    }
}
