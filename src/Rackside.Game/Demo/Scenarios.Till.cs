using System.Collections;
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game.Demo;

/// <summary>The till at work: the player behind the counter with change on it, or keying a card payment.</summary>
public static partial class Scenarios
{
    private static IEnumerator TillCash(ScenarioStage s)
        => TillChange(s, ["Cash20", "Cash1", "Cash1", "Cash1", "Cash1", "Coin50", "Coin10", "Coin10"]);

    /// <summary>Halfway through the guided first payment: only the next note to hand back can be pressed.</summary>
    private static IEnumerator TillGuided(ScenarioStage s) => TillChange(s, ["Cash20", "Cash1"]);

    private static IEnumerator TillChange(ScenarioStage s, string[] presses)
    {
        if (!StageTill(s)) yield break;
        yield return null;
        ScanBasket(4.90f, 7.40f);
        CustomerHandsOverTimes(3);
        EventsManager.DOFireOnPaymentRecieved(PaymentMethod.Cash);
        yield return null;
        yield return null;
        // The guided first payment: 24.70 back, largest first.
        foreach (var button in presses)
        {
            s.Driver.Click(button);
            yield return new WaitForSeconds(0.12f);
        }
        yield return new WaitForSeconds(1.8f);
        StandAtTill(s);
        s.Done();
    }

    private static IEnumerator TillCard(ScenarioStage s)
    {
        if (!StageTill(s)) yield break;
        yield return null;
        ScanBasket(12.90f, 11.80f);
        EventsManager.DOFireOnPaymentRecieved(PaymentMethod.Card);
        yield return null;
        yield return null;
        foreach (var key in new[] { "Key_2", "Key_4", "Key_Point", "Key_7" })
        {
            s.Driver.Click(key);
            yield return null;
        }
        yield return new WaitForSeconds(0.3f);
        StandAtTill(s);
        s.Done();
    }

    /// <summary>The counter's register, or, while the shop has no counter yet, one on a counter of the demo's own.</summary>
    private static bool StageTill(ScenarioStage s)
    {
        if (s.Driver.FindFirst<MonitorUI>(true) == null)
        {
            var counter = DemoCounter();
            var register = Resources.Spawn(TillTemplates.RegisterPath, counter.transform);
            if (register == null)
            {
                Log.Warn("Scenario: no register template");
                return false;
            }
            register.transform.localPosition = new Vector3(0.5f, ShopLayout.CounterSize.Y, -0.15f);
        }
        StandAtTill(s);
        return true;
    }

    private static void StandAtTill(ScenarioStage s)
    {
        var stand = ShopLayout.CashierStand.Position;
        s.StandAt(new Vector3(stand.X + 0.25f, 0f, stand.Z + 0.2f), new Vector3(-27.6f, 0.92f, -1.08f));
        // Serving, as the counter leaves the player: no walking controls on screen.
        var controls = s.Driver.FindFirst<Pl_UIManager>();
        if (controls != null) controls.SetControlsCanvas(false);
        var controller = s.Driver.FindFirst<Pl_Controller>();
        if (controller != null) controller.isControllable = false;
    }

    private static void ScanBasket(params float[] prices)
    {
        foreach (var p in prices) EventsManager.DOFireOnProductScanned(p);
    }

    /// <summary>Seeds the customer's choice of how much cash to hand over, so the picture is the same every time.</summary>
    private static void CustomerHandsOverTimes(int multiple)
    {
        for (int seed = 0; seed < 10_000; seed++)
        {
            Rng.Seed(seed);
            if (Rng.Range(1, 6) != multiple) continue;
            Rng.Seed(seed);
            return;
        }
    }

    /// <summary>A plain wooden shop counter at the counter's spot, for staging the till before the shop has its own.</summary>
    private static GameObject DemoCounter()
    {
        var size = ShopLayout.CounterSize;
        var wood = Color.FromBytes(0x8A, 0x5A, 0x3C);
        var top = Color.FromBytes(0xE9, 0xE2, 0xD6);
        var kick = Color.FromBytes(0x3A, 0x33, 0x2E);
        // Length along the counter's x, depth along z, the customers' side towards +z.
        var kit = new ModelKit()
            .Box(new Vector3(0f, 0.06f, 0.02f), new Vector3(size.X - 0.06f, 0.12f, size.Z - 0.1f), kick)
            .Box(new Vector3(0f, (size.Y - 0.04f) * 0.5f + 0.06f, 0f), new Vector3(size.X - 0.04f, size.Y - 0.16f, size.Z - 0.06f), wood)
            .Box(new Vector3(0f, size.Y - 0.02f, 0f), new Vector3(size.X, 0.04f, size.Z), top);
        for (int i = 0; i < 6; i++)
        {
            float x = -size.X * 0.5f + 0.22f + i * (size.X - 0.44f) / 5f;
            kit.Box(new Vector3(x, size.Y * 0.5f, size.Z * 0.5f - 0.025f), new Vector3(0.03f, size.Y - 0.3f, 0.01f), Color.FromBytes(0x6E, 0x47, 0x2F));
        }
        var go = kit.BuildObject("DemoCounter");
        go.transform.position = ShopLayout.Counter.Position;
        go.transform.rotation = ShopLayout.Counter.Rotation;
        return go;
    }
}
