using System.Collections;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Demo;

/// <summary>A gift box in the shop with the player aiming at it ("gift-KIND"), and a product gift just opened ("gift-opened").</summary>
public static class GiftScenarios
{
    public static void AddScenarios(Dictionary<string, Func<ScenarioStage, IEnumerator>> steps)
    {
        foreach (var kind in Enum.GetValues<GiftType>())
        {
            var k = kind;
            steps["gift-" + kind] = s => Aiming(s, k);
        }
        steps["gift-opened"] = Opened;
    }

    private static IEnumerator Aiming(ScenarioStage s, GiftType kind)
    {
        var gift = Stage(s, kind);
        if (gift == null) yield break;
        for (int i = 0; i < 10; i++)
        {
            Look(s, gift);
            yield return null;
        }
        s.Done();
    }

    private static IEnumerator Opened(ScenarioStage s)
    {
        var gift = Stage(s, GiftType.ProductGift);
        if (gift == null) yield break;
        while (!AdsManager.IsRewardedReady()) yield return null;
        for (int i = 0; i < 5; i++)
        {
            Look(s, gift);
            yield return null;
        }
        if (s.Driver.IsVisible("GiftBoxBtn")) s.Driver.Click("GiftBoxBtn");
        else Log.Warn("Scenario: the gift-box button did not show");
        // The advert's card and the reward's confirmation are both up a little after.
        yield return new WaitForSeconds(1.8f);
        s.Done();
    }

    /// <summary>A gift of the kind at its spot, the player a couple of steps in front of it.</summary>
    private static GiftBox? Stage(ScenarioStage s, GiftType kind)
    {
        DB.TutorialStep = Math.Max(DB.TutorialStep, 17);
        var spawner = EventsManager.DOFireGetItemSpawner();
        if (spawner == null)
        {
            Log.Warn("Scenario: no item spawner");
            return null;
        }
        for (int i = 0; i < 400; i++)
        {
            var box = spawner.SpawnGiftBox();
            if (box == null) break;
            if (box.giftType == kind)
            {
                s.StandAt(box.transform.position + new Vector3(0.7f, 0f, -2.2f), box.transform.position + new Vector3(0f, 0.4f, 0f));
                return box;
            }
            // Drawn out of sight and gone at the frame's end.
            box.gameObject.SetActive(false);
            EngineObject.Destroy(box.gameObject);
        }
        Log.Warn("Scenario: no " + kind + " gift came");
        return null;
    }

    private static void Look(ScenarioStage s, GiftBox gift)
    {
        var col = gift.GetComponent<Collider>();
        var cam = Camera.main;
        if (cam != null && col != null) s.Driver.AimAt(cam, col.bounds.center + new Vector3(0f, 0.1f, 0f));
    }
}
