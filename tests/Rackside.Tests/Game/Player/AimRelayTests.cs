/*
 * Checks which meshes are outlined as the aim moves between products, racks and boxes, judging by
 * the highlighted flag of their renderers. The ShopWorld tests announce the aim themselves through
 * DoFireOnItemInteract, where null means nothing is aimed at, and read the outcome straight away.
 * The box test has the player's camera do the aiming. Disabling and enabling a component makes it
 * stop and start listening, and the tests use this both to drop listeners and to control the order
 * in which they hear. Handler counts come from EventsManager.SlotCounts.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;
using Rackside.Tests.Game.Customers;
using Rackside.Tests.Game.Playthrough;

namespace Rackside.Tests.Game.Player;

/// <summary>
/// Every product on the racks hears what the player aims at through one shared hub handler: the aimed one lights
/// up, the rest go dark, one that stopped listening is left alone, and products joining and leaving cost nothing.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class AimRelayTests
{
    /// <summary>
    /// Inactive children are searched too, so a false result means that no mesh of the item is
    /// outlined, not even one hidden at the moment.
    /// </summary>
    private static bool Lit(Component p) => p.GetComponentsInChildren<MeshRenderer>(true).Any(r => r.highlighted);

    [Fact]
    public void The_aimed_product_lights_up_and_one_that_stopped_listening_is_left_alone()
    {
        using var w = new ShopWorld(45);
        w.Stock(ClotheDataType.Adinos_MenShirt, 0, 2);
        w.Steps(2);
        int withTwo = EventsManager.SlotCounts()["OnItemInteract"];
        var unit = w.Rack.HangerContainers[0];
        // Tops up the rail with as many products as it has slots left after the first two.
        unit.LoadData(ClotheDataType.Adinos_MenShirt, unit.Points.Count - 2, System.Numerics.Vector3.One);
        w.Steps(2);
        var products = unit.GetComponentsInChildren<PickableItem>();
        Assert.True(products.Length >= 4, "the rack holds " + products.Length + " products");
        // However many products hang there, the hub holds no more handlers for them than for two.
        Assert.Equal(withTwo, EventsManager.SlotCounts()["OnItemInteract"]);

        EventsManager.DoFireOnItemInteract(products[1]);
        Assert.True(Lit(products[1]));
        Assert.All(products.Where((_, i) => i != 1), p => Assert.False(Lit(p)));

        // A disabled product no longer hears the aim, so it stays dark even when aimed at, yet the
        // announcement still reaches product 1 and puts it out.
        products[2].enabled = false;
        EventsManager.DoFireOnItemInteract(products[2]);
        Assert.False(Lit(products[2]));
        Assert.False(Lit(products[1]));
        // Lights product 1 again first, so the next announcement has to show both halves: the
        // product that rejoined lights up and the former one goes dark.
        EventsManager.DoFireOnItemInteract(products[1]);
        products[2].enabled = true;
        EventsManager.DoFireOnItemInteract(products[2]);
        Assert.True(Lit(products[2]));
        Assert.False(Lit(products[1]));

        // The last product gone takes the shared handler with it.
        int withAll = EventsManager.SlotCounts()["OnItemInteract"];
        // Goes through the whole world and not just this rail, because one product still listening
        // elsewhere would keep the shared handler alive.
        foreach (var p in EngineObject.FindObjectsOfType<PickableItem>()) p.enabled = false;
        Assert.Equal(0, PickableItem.ListeningCount);
        // Falls by exactly one however many products left, since they shared one handler; the
        // handlers that remain belong to other listeners.
        Assert.Equal(withAll - 1, EventsManager.SlotCounts()["OnItemInteract"]);
        w.AssertNoErrors();
    }

    /// <summary>The renderers of a unit or piece that belong to it rather than to a product hanging on it.</summary>
    private static List<MeshRenderer> OwnRenderers(Component of) =>
        of.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.GetComponentInParent<PickableItem>(true) == null).ToList();

    /// <summary>
    /// Runs the same aim sequence for a whole piece of furniture and for a single rail, and for
    /// both orders of hearing, because the result must not depend on who reacts last.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Moving_the_aim_between_a_rack_and_a_product_on_it_lights_the_one_aimed_at_whoever_hears_first(bool wholePiece, bool productsHearFirst)
    {
        using var w = new ShopWorld(47);
        w.Stock(ClotheDataType.Adinos_MenShirt);
        w.Steps(2);
        var unit = w.Rack.HangerContainers[0];
        Item rack = wholePiece ? w.Rack.GetComponent<StorageItem>()! : unit;
        var products = unit.GetComponentsInChildren<PickableItem>();
        Assert.True(products.Length >= 3);
        // Who hears the aim first is who started listening first: listening again puts one last.
        if (productsHearFirst)
        {
            // The rack gives up its place and joins again behind the products' shared handler.
            rack.enabled = false;
            rack.enabled = true;
        }
        else
        {
            // The shared handler goes away when the last product stops listening, so toggling this
            // rail's products alone would not move it if others were still on. With every product
            // off first, it is added anew behind the rack.
            foreach (var p in EngineObject.FindObjectsOfType<PickableItem>()) p.enabled = false;
            foreach (var p in products) p.enabled = true;
        }
        var frame = OwnRenderers(rack);
        // All is true for an empty list, so without this check the frame assertions could pass
        // with nothing to look at.
        Assert.NotEmpty(frame);
        bool FrameLit() => frame.All(r => r.highlighted);
        bool FrameDark() => frame.All(r => !r.highlighted);

        EventsManager.DoFireOnItemInteract(rack);
        Assert.True(FrameLit(), "the rack aimed at is not outlined");
        Assert.All(products, p => Assert.True(Lit(p), "a product on the lit rack is dark"));

        // The rack has to go dark here without taking the outline off product 1, which hangs
        // beneath it. That is the risk when the rack hears the aim after the products.
        EventsManager.DoFireOnItemInteract(products[1]);
        Assert.True(Lit(products[1]), "the product aimed at on the rack lost its outline");
        Assert.True(FrameDark(), "the rack stayed lit with the aim on a product");
        Assert.All(products.Where((_, i) => i != 1), p => Assert.False(Lit(p)));

        // The reverse risk: product 1 loses the aim and would go dark, although the rack it hangs
        // on is now lit and its products with it.
        EventsManager.DoFireOnItemInteract(rack);
        Assert.True(FrameLit());
        Assert.All(products, p => Assert.True(Lit(p), "a product went dark as the aim came back to its rack"));

        EventsManager.DoFireOnItemInteract(null);
        Assert.True(FrameDark());
        Assert.All(products, p => Assert.False(Lit(p)));
        w.AssertNoErrors();
    }

    [Fact]
    public void Clothes_taken_from_a_lit_box_are_carried_without_its_outline()
    {
        using var p = new PlayerHands(48);
        p.RunFor(TruckDelivery.UnloadTime + 1.5f);
        var box = EventsManager.DOFireGetItemSpawner()!.SpawnedBoxes[0];
        p.WalkTo(new Vector3(-30f, 0f, 2.6f));
        p.WalkTo(new Vector3(-30f, 0f, 5.9f));
        p.WalkTo(ShopLayout.DropPoint.Position + new Vector3(0f, 0f, 1.4f));
        var middle = box.GetComponent<Collider>()!.bounds.center;
        Assert.Same(box, p.AimAt(middle));
        p.Steps(1);
        // Collected while the clothes are still in the box and kept for later, so the checks
        // follow the crate itself and not the garments leaving it.
        var crate = OwnRenderers(box);
        Assert.True(crate.All(r => r.highlighted), "the aimed box shows no outline");

        for (int i = 0; i < 3; i++)
        {
            p.Driver.Interact();
            p.RunFor(0.6f);
        }
        Assert.Equal(3, p.Stack.GetCurrentStackCount());
        Assert.Same(box, p.Detector.interactionObject);
        Assert.True(crate.All(r => r.highlighted), "the box still aimed at lost its outline");
        // The garments were in the box while it was lit, so they must shed the outline on leaving;
        // the aim stays on the box and no change of aim does it for them.
        Assert.All(p.Stack.GetStackAsList(), c => Assert.False(Lit(c), c.name + " in the hands is outlined"));

        // Looking away and back lights the box again, never what the hands carry.
        p.AimAt(p.Camera.transform.position + new Vector3(0f, 1f, 3f));
        Assert.True(crate.All(r => !r.highlighted));
        Assert.Same(box, p.AimAt(middle));
        p.Steps(1);
        Assert.True(crate.All(r => r.highlighted));
        Assert.All(p.Stack.GetStackAsList(), c => Assert.False(Lit(c)));
    }

    [Fact]
    public void Aiming_and_products_joining_or_leaving_allocate_nothing_once_warm()
    {
        using var w = new ShopWorld(46);
        w.Stock(ClotheDataType.Adinos_MenShirt);
        w.Steps(2);
        // An array, so that the measured loop can run by index without allocating anything itself.
        var products = EngineObject.FindObjectsOfType<PickableItem>().Take(8).ToArray();
        Assert.Equal(8, products.Length);
        // Takes each product through a full cycle: aimed at, leaving while lit, the aim moving to
        // nothing, and joining again.
        void Round()
        {
            for (int i = 0; i < products.Length; i++)
            {
                EventsManager.DoFireOnItemInteract(products[i]);
                products[i].enabled = false;
                EventsManager.DoFireOnItemInteract(null);
                products[i].enabled = true;
            }
        }
        // Two unmeasured rounds let one-time costs, such as compiling methods and growing lists,
        // happen before the counter is read.
        Round();
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The last product was not listening when the aim went to null, so it has to be dark for
        // having left, not for having heard.
        Assert.False(Lit(products[^1]));
        w.AssertNoErrors();
    }
}
