using System.Collections;
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game.Demo;

/// <summary>A thief knocked down on his way to the door, and the waste bin swallowing an empty box.</summary>
public static class ThiefScenarios
{
    /// <summary>A thief sneaking out with three shirts, hit from two steps away: he falls and the shirts drop.</summary>
    public static IEnumerator ThiefDown(ScenarioStage s) => Thief(s, true);

    /// <summary>The same thief on his way out, the crosshair on him, for a player to stop.</summary>
    public static IEnumerator ThiefRunning(ScenarioStage s) => Thief(s, false);

    private static IEnumerator Thief(ScenarioStage s, bool hit)
    {
        var manager = EngineObject.FindObjectsOfType<CustomersManager>().FirstOrDefault();
        var shirt = s.Product(p => p.wearType == ClotheWearType.Top);
        var template = Resources.Load(CustomerTemplates.PoolPath(5));
        if (manager == null || shirt == null || template == null) yield break;
        DB.TutorialStep = Math.Max(DB.TutorialStep, TutorialSteps.Finished);
        var at = ShopLayout.EntranceInside.Position + new Vector3(-1.6f, 0f, -3.6f);
        var thief = EngineObject.Instantiate(template, at, Quaternion.Identity, manager.AiContainer).GetComponent<CustomerAI>()!;
        thief.SetData(manager);
        for (int i = 0; i < 3; i++)
        {
            var p = EngineObject.Instantiate(shirt, thief.productGrabPoint);
            p.gameObject.SetActive(false);
            thief.shoppedProducts.Add(p);
        }
        thief.shopDataAssigned = true;
        DB.CustomersInShop++;
        thief.stateManager!.SwitchState(thief.stateManager.ThiefState);
        yield return new WaitForSeconds(0.6f);
        // Two steps to his side, swinging at him as he passes.
        var feet = thief.transform.position + new Vector3(-2f, 0f, 0.9f);
        s.StandAt(feet, thief.transform.position + new Vector3(0f, 1.1f, 0f));
        yield return null;
        s.StandAt(feet, thief.transform.position + new Vector3(0f, 1.1f, 0f));
        yield return null;
        var marker = thief.thiefItem != null ? thief.thiefItem.GetComponent<ThiefItem>() : null;
        if (marker == null) yield break;
        if (!hit)
        {
            s.Done();
            yield break;
        }
        // The swing a tap on the marker gives; the window's own input would eat a driver's key press here.
        marker.Interact();
        yield return new WaitForSeconds(0.9f);
        // Down on the floor with him: the goods lie at his feet.
        s.StandAt(feet, thief.transform.position + new Vector3(0f, 0.6f, 0f));
        s.Done();
    }

    /// <summary>The bin by the front window, an emptied crate dropping in.</summary>
    public static IEnumerator TrashCan(ScenarioStage s)
    {
        var spawner = EventsManager.DOFireGetItemSpawner();
        var shirt = s.Product(p => p.wearType == ClotheWearType.Top);
        if (spawner == null || shirt == null) yield break;
        var bin = ShopLayout.TrashCan.Position;
        s.StandAt(bin + new Vector3(1.3f, 0f, -2.1f), bin + new Vector3(0f, 0.55f, 0f));
        yield return new WaitForSeconds(0.5f);
        // An emptied crate dropping in.
        spawner.LoadItemBox(shirt.ClotheDataType, bin.X, 2.2f, bin.Z, 0);
        yield return new WaitForSeconds(0.45f);
        s.Done();
    }
}
