/*
 * Takes products out of the first spawned box, hangs them on a rack unit and changes their price,
 * writing the state to the test output after each stage. It asserts nothing, so it fails only when
 * a call throws; the printed lines are its result. The stages depend on each other: the box fills
 * the stack, the stack feeds the rack, and the rack unit's label opens the price panel. The player
 * is moved by setting its position, not by walking.
 */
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
        // The first box is read by index below, which throws on an empty list, so time has to pass
        // for a box to appear.
        d.RunFor(4f);
        var sp = EventsManager.DOFireGetItemSpawner()!;
        var box = sp.SpawnedBoxes[0];
        var player = EventsManager.DoFireGetGameplayManager()!.pl_Manager!;
        player.transform.position = new Vector3(-36f, 0f, 6.8f);
        // One frame runs after the jump before the camera's position is read and printed.
        d.Step();
        var cam = Camera.main!;
        _o.WriteLine("player " + player.transform.position + " cam " + cam.transform.position + " " + GameDriver.PathOf(cam.transform));
        var im = EventsManager.GetPl_InteractionManager()!;
        var det = player.GetComponentInChildren<Pl_InteractionsDetector>(true)!;
        _o.WriteLine("det can " + det.canInteract + " cam " + det.fpsCamera);
        for (int i = 0; i < 14; i++)
        {
            // An engine object converts to false once it is destroyed, so the loop ends early when
            // the box is gone.
            if (!box) break;
            d.AimAt(cam, box.transform);
            // This separate ray reaches 5 units, tests every layer and ignores triggers. Its hit
            // is printed beside the detector's own mask, so the two can be compared when the
            // detector finds something else or nothing.
            bool h = Physics.Raycast(cam.transform.position, cam.transform.forward, out var hit, 5f, LayerMask.Everything, QueryTriggerInteraction.Ignore);
            _o.WriteLine("ray " + h + " " + (h ? GameDriver.PathOf(hit.collider.transform) + " layer " + hit.collider.gameObject.layer : "") + " mask " + det.interactionsLayerMask + " fwd " + cam.transform.forward);
            // Passing true includes colliders on inactive children, which is why the active state
            // is printed as well.
            foreach (var c in box.GetComponentsInChildren<Collider>(true)) _o.WriteLine("  col " + GameDriver.PathOf(c.transform) + " " + c.GetType().Name + " en " + c.enabled + " trig " + c.isTrigger + " layer " + c.gameObject.layer + " act " + c.gameObject.activeInHierarchy);
            d.Interact();
            d.Step();
            _o.WriteLine("after fwd " + cam.transform.forward);
            _o.WriteLine("i" + i + " aim " + det.interactionObject + " stack " + im.stack!.GetCurrentStackCount() + " box " + (bool)box);
            d.Step();
        }
        d.RunFor(0.2f);
        _o.WriteLine("box alive " + (bool)box);
        var rackSt = EngineObject.FindObjectOfType<Storage>()!;
        var unit = rackSt.GetComponentInChildren<HangerContainer>()!;
        // Lists the colliders of the held products, to show whether one could stand in the way of
        // the view. The rigidbody part stays blank where the collider's object has none.
        foreach (var c in im.stack!.GetComponentsInChildren<Collider>(true)) _o.WriteLine("HELD " + GameDriver.PathOf(c.transform) + " en " + c.enabled + " layer " + c.gameObject.layer + " rb " + (c.GetComponent<Rigidbody>()?.isKinematic));
        player.transform.position = new Vector3(-35.55f, 0f, -3.9f);
        // Four single frames after the second jump show whether the player settles on the ground
        // or keeps moving.
        for (int k = 0; k < 4; k++) { d.Step(); _o.WriteLine("T" + k + " " + player.transform.position + " camloc " + cam.transform.localPosition + " cc " + player.GetComponent<CharacterController>()!.isGrounded); }
        _o.WriteLine("PRE cam " + cam.transform.position + " unit " + unit.transform.position + " " + GameDriver.PathOf(unit.transform) + " main " + GameDriver.PathOf(Camera.main!.transform));
        d.AimAt(cam, unit.transform);
        // F0 is the view straight after aiming, before a frame has run. F1 to F3 below show
        // whether the next frames keep that direction or turn it away.
        _o.WriteLine("F0 " + cam.transform.forward + " body " + player.transform.eulerAngles + " loc " + cam.transform.localEulerAngles);
        for (int k = 0; k < 3; k++) { d.Step(); _o.WriteLine("F" + (k+1) + " " + cam.transform.forward + " body " + player.transform.eulerAngles + " loc " + cam.transform.localEulerAngles); }
        { bool h = Physics.Raycast(cam.transform.position, cam.transform.forward, out var hit, 5f, LayerMask.Everything, QueryTriggerInteraction.Ignore);
          // The hit is read only when the ray found something; otherwise its collider would be
          // missing and the line would throw.
          _o.WriteLine("RAY " + h + " " + (h ? GameDriver.PathOf(hit.collider.transform) + " layer " + hit.collider.gameObject.layer + " d " + hit.distance: "") + " pos " + cam.transform.position + " fwd " + cam.transform.forward);
          foreach (var c in unit.GetComponentsInChildren<Collider>(true)) _o.WriteLine("  UCOL " + GameDriver.PathOf(c.transform) + " " + c.GetType().Name + " en " + c.enabled + " trig " + c.isTrigger + " layer " + c.gameObject.layer + " act " + c.gameObject.activeInHierarchy + " " + c.bounds.center + " " + c.bounds.size);
        }
        _o.WriteLine("aim " + det.interactionObject + " place vis " + d.IsVisible("PlaceBtn") + " info " + UiAutomation.ReadText("InteractionInfo"));
        foreach (var b in EngineObject.FindObjectsOfType<Button>()) _o.WriteLine(" btn " + GameDriver.PathOf(b.transform));
        // Makes at most 12 attempts and stops as soon as the stack is empty. The aim is renewed
        // before each click.
        for (int i = 0; i < 12 && !im.stack!.IsStackEmpty(); i++)
        {
            d.AimAt(cam, unit.transform);
            // A click that throws is written out and the loop goes on, so one failed attempt does
            // not hide the later ones.
            try { d.Click("PlaceBtn"); } catch (Exception e) { _o.WriteLine("ex " + e.Message); }
            d.Steps(2);
            _o.WriteLine("p" + i + " stack " + im.stack!.GetCurrentStackCount() + " rack " + unit.GetTotalItemCount() + " info " + UiAutomation.ReadText("InteractionInfo"));
        }
        d.RunFor(1f);
        var label = unit.infoLabel!.OnPriceLabelInteract!;
        d.AimAt(cam, label.transform);
        d.Steps(3);
        // The selling price printed here is the value before the change, to compare with the one
        // printed after the OK button.
        _o.WriteLine("aim " + det.interactionObject + " info " + UiAutomation.ReadText("InteractionInfo") + " sp " + DB.GetSellingPrice(ClotheDataType.Adinos_MenShirt));
        // This click is not caught, unlike the placing clicks, so a failure ends the run here.
        d.Click("PriceLabelBtn");
        d.Step();
        _o.WriteLine("panel " + d.IsVisible("PricePanel") + " name " + UiAutomation.ReadText("ProductName") + " sell " + UiAutomation.ReadText("ProductSellingPrice"));
        d.SetSlider("PriceSlider", 3.5f);
        d.Step();
        d.Click("PriceOkBtn");
        d.Step();
        _o.WriteLine("panel " + d.IsVisible("PricePanel") + " sp " + DB.GetSellingPrice(ClotheDataType.Adinos_MenShirt) + " energy " + DB.Energy);
        // The closing dump covers every storage found in the scene, with its units, labels and
        // label texts, inactive children included.
        foreach (var st in EngineObject.FindObjectsOfType<Storage>()) {
          _o.WriteLine("storage " + GameDriver.PathOf(st.transform) + " at " + st.transform.position + " type " + st.storageType);
          foreach (var hc in st.GetComponentsInChildren<HangerContainer>(true)) _o.WriteLine("  unit " + GameDriver.PathOf(hc.transform) + " at " + hc.transform.position + " layer " + hc.gameObject.layer + " cols " + hc.GetComponentsInChildren<Collider>(true).Length);
          foreach (var il in st.GetComponentsInChildren<InfoLabelItem>(true)) _o.WriteLine("  label " + GameDriver.PathOf(il.transform) + " at " + il.transform.position + " layer " + il.gameObject.layer + " act " + il.gameObject.activeInHierarchy + " col " + il.GetComponent<Collider>());
          foreach (var t in st.GetComponentsInChildren<WorldLabel>(true)) _o.WriteLine("  wl " + GameDriver.PathOf(t.transform) + " = " + t.text);
        }
    }
}
