/*
 * Brings in a gift restocker and holds it for a picture, either on its way to a rack with a load
 * or idle at its work spot. Both scenes share one coroutine, which clears the restock lists,
 * summons the worker, waits for the wanted state, places the view and finally stops time. If the
 * staff, spawner or restocker is missing, it warns and ends without calling Done.
 */
using System.Collections;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Demo;

/// <summary>The restocker on show: carrying a load to the rack, and idle at its spot with its thought bubble.</summary>
public static class RestockerScenarios
{
    private static readonly Vector3 BoxSpot = new(-27.5f, 0.3f, -6.5f);

    public static IEnumerator Carrying(ScenarioStage s) => Stage(s, true);

    public static IEnumerator Idle(ScenarioStage s) => Stage(s, false);

    private static IEnumerator Stage(ScenarioStage s, bool carrying)
    {
        var manager = EngineObject.FindObjectsOfType<WorkersManager>().FirstOrDefault();
        var rm = manager != null ? manager.GetComponent<RestockManager>() : null;
        var spawner = EventsManager.DOFireGetItemSpawner();
        if (manager == null || rm == null || spawner == null)
        {
            Log.Warn("Scenario: the shop has no staff or spawner");
            yield break;
        }
        // Only ever raises the step, so a save that is further on keeps its progress.
        DB.TutorialStep = Math.Max(DB.TutorialStep, 17);
        manager.spawnLimit = 0;
        rm.clothesData.Clear();
        rm.StoreClothesData.Clear();
        // Loaded after the lists are cleared, so that clearing cannot wipe anything the box adds
        // to them.
        if (carrying) spawner.LoadItemBox(ClotheDataType.Adinos_MenShirt, BoxSpot.X, BoxSpot.Y, BoxSpot.Z, 5);
        yield return new WaitForSeconds(0.3f);
        DB.RestockerAIGift = true;
        EventsManager.DoFireGetWorkerAsGift(0);
        // Read in the same frame as the event, so the worker must exist by the time that call
        // returns. A gift worker of another type becomes null here and is reported below.
        var r = manager.giftAi as WorkerRestockerAI;
        if (r == null || r.stateManager == null)
        {
            Log.Warn("Scenario: no restocker came");
            yield break;
        }
        // It starts at its work spot rather than walking in from the street.
        var spot = r.workStartPoint;
        if (spot != null && r.agent != null)
        {
            r.agent.Warp(spot.position);
            r.UpdateDestination(spot);
        }
        var sm = r.stateManager;
        float waited = 0f;
        // Waits up to 3 seconds for the walk to a rack to begin; the idle scene skips the loop. On
        // a timeout the scene still goes on, and the check further down warns.
        while (carrying && !(sm.currentState is WR_GoToStorageState) && waited < 3f)
        {
            waited += Time.deltaTime;
            yield return null;
        }
        yield return new WaitForSeconds(carrying ? 0.35f : 0.5f);
        // Taken after the last wait, because a carrying restocker has been moving until now.
        var at = r.transform.position;
        var look = at + new Vector3(0f, 1.3f, 0f);
        s.StandAt(at + (carrying ? new Vector3(-2.6f, 0f, 1.2f) : new Vector3(-3f, 0f, 0.8f)), look);
        // Placing the product counts as well, since the restocker may reach the rack during the
        // 0.35 second wait.
        if (carrying && !(sm.currentState is WR_GoToStorageState || sm.currentState is WR_PlaceProductState)) Log.Warn("Scenario: the restocker is not on its way to a rack");
        if (!carrying && (r.thoughtBubble == null || !r.thoughtBubble.IsShown)) Log.Warn("Scenario: the restocker shows no thought");
        s.Done();
        yield return null;
        // Comes last because the wait loop above counts Time.deltaTime, which stands still once
        // time is stopped.
        Time.timeScale = 0f;
    }
}
