using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Tests.Game.Core;
using Xunit;
using Xunit.Abstractions;

namespace Rackside.Tests.Game.Playthrough;

[Collection(WorldCollection.Name)]
public sealed class Scratch
{
    private readonly ITestOutputHelper _o;
    public Scratch(ITestOutputHelper o) => _o = o;

    [Fact]
    public void Explore()
    {
        using var host = GameWorld.Start(7, "", GameScenes.Gameplay);
        var d = new GameDriver(host) { AimHandler = Pl_Controller.AimView };
        d.RunFor(4f);
        var sp = EventsManager.DOFireGetItemSpawner()!;
        var box = sp.SpawnedBoxes[0];
        var player = EventsManager.DoFireGetGameplayManager()!.pl_Manager!;
        player.transform.position = new Vector3(-36f, 0f, 6.8f);
        d.Step();
        var cam = Camera.main!;
        _o.WriteLine("player " + player.transform.position + " cam " + cam.transform.position + " " + GameDriver.PathOf(cam.transform));
        var im = EventsManager.GetPl_InteractionManager()!;
        var det = player.GetComponentInChildren<Pl_InteractionsDetector>(true)!;
        _o.WriteLine("det can " + det.canInteract + " cam " + det.fpsCamera);
        for (int i = 0; i < 14; i++)
        {
            if (!box) break;
            d.AimAt(cam, box.transform);
            bool h = Physics.Raycast(cam.transform.position, cam.transform.forward, out var hit, 5f, LayerMask.Everything, QueryTriggerInteraction.Ignore);
            _o.WriteLine("ray " + h + " " + (h ? GameDriver.PathOf(hit.collider.transform) + " layer " + hit.collider.gameObject.layer : "") + " mask " + det.interactionsLayerMask + " fwd " + cam.transform.forward);
            foreach (var c in box.GetComponentsInChildren<Collider>(true)) _o.WriteLine("  col " + GameDriver.PathOf(c.transform) + " " + c.GetType().Name + " en " + c.enabled + " trig " + c.isTrigger + " layer " + c.gameObject.layer + " act " + c.gameObject.activeInHierarchy);
            d.Interact();
            d.Step();
            _o.WriteLine("after fwd " + cam.transform.forward);
            _o.WriteLine("i" + i + " aim " + det.interactionObject + " stack " + im.stack!.GetCurrentStackCount() + " box " + (bool)box);
            d.Step();
        }
        d.RunFor(0.2f);
        _o.WriteLine("box alive " + (bool)box);
    }
}
