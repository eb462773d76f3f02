using System.Collections;
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game.Demo;

/// <summary>The shop after a busy hour: dirt on the floor, and the mop sweeping it.</summary>
public static class DirtScenarios
{
    private static DirtController? Dirty()
    {
        var controller = EngineObject.FindObjectOfType<DirtController>();
        if (controller == null) return null;
        // As many customers paid as make the floor dirty.
        DB.TotalCustomers = controller.customerThreshold;
        return controller;
    }

    private static Dirt? Spot(DirtController c, string name)
    {
        foreach (var go in c.dirtList)
        {
            if (go != null && go.name == name) return go.GetComponent<Dirt>();
        }
        return null;
    }

    public static IEnumerator Dirt(ScenarioStage s)
    {
        yield return null;
        var c = Dirty();
        if (c == null) yield break;
        yield return null;
        s.StandAt(new Vector3(-30.4f, 0f, -1.6f), new Vector3(-32.2f, 0f, -5.6f));
        yield return null;
        s.StandAt(new Vector3(-30.4f, 0f, -1.6f), new Vector3(-32.2f, 0f, -5.6f));
        s.Done();
    }

    /// <summary>The mop in its bucket by the store-room door, its marker up since the floor got dirty.</summary>
    public static IEnumerator Bucket(ScenarioStage s)
    {
        yield return null;
        if (Dirty() == null) yield break;
        yield return null;
        var stand = ShopLayout.MopStand.Position;
        s.StandAt(stand + new Vector3(-2.2f, 0f, 1.2f), stand + new Vector3(0f, 0.5f, 0f));
        yield return null;
        s.StandAt(stand + new Vector3(-2.2f, 0f, 1.2f), stand + new Vector3(0f, 0.5f, 0f));
        Time.timeScale = 0f;
        s.Done();
    }

    public static IEnumerator Sweeping(ScenarioStage s)
    {
        yield return null;
        var c = Dirty();
        var mop = EngineObject.FindObjectOfType<StoreItem>();
        if (c == null || mop == null || mop.mop == null) yield break;
        yield return null;
        mop.mop.Interact();
        yield return new WaitForSeconds(0.6f);
        var spot = Spot(c, "DirtSpot_1");
        if (spot == null) yield break;
        var at = spot.transform.position;
        s.StandAt(at + new Vector3(1.2f, 0f, 1.9f), at);
        yield return null;
        spot.Interact();
        yield return new WaitForSeconds(0.9f);
        s.StandAt(at + new Vector3(1.2f, 0f, 1.9f), at + new Vector3(0f, 0.3f, 0f));
        // Held mid-stroke for the picture, however long the window takes to draw it.
        Time.timeScale = 0f;
        s.Done();
    }
}
