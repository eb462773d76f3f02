using System.Numerics;
using Rackside.Engine;
using static Rackside.Tests.Engine.PhysicsScene;

namespace Rackside.Tests.Engine;

/// <summary>
/// With few triggers in the world, what moved looks for the resting triggers it touches by going through the list
/// of triggers rather than the tree. Over random shops of zones, shelving, walkers, a player, falling boxes, bins
/// asleep with a zone round them and a carried zone, with zones switched off, regrown, flipped to solid and back,
/// moved, and bodies switched off under them, every trigger must hear exactly what it hears when the tree is asked.
/// </summary>
[Collection(WorldCollection.Name)]
public class TriggerScanTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Triggers_hear_the_same_through_the_list_as_through_the_tree(int seed)
    {
        var throughTree = Play(seed, scanLimit: 0);
        var throughList = Play(seed, scanLimit: 1000);
        int entries = throughTree.Count(e => e.Contains("enter:", StringComparison.Ordinal));
        Assert.True(entries > 100, "the scene makes plenty of entries: " + entries);
        Assert.Equal(throughTree, throughList);
    }

    private static List<string> Play(int seed, int scanLimit)
    {
        using var w = TestWorld.Create(seed);
        w.Runtime.Physics.TriggerScanLimit = scanLimit;
        Rng.Seed(seed);
        static float R(float a, float b) => Rng.Range(a, b);
        Floor();
        var ears = new List<(string Name, Listener Ears)>();
        var zones = new List<BoxCollider>();
        for (int i = 0; i < 18; i++)
        {
            var zone = Box("Zone" + i, new Vector3(R(-4f, 4f), R(0.2f, 1.5f), R(-4f, 4f)), new Vector3(R(0.3f, 2.5f), R(0.3f, 2f), R(0.3f, 2.5f)), trigger: true);
            zone.transform.rotation = Quaternion.CreateFromYawPitchRoll(R(0f, 3f), 0f, 0f);
            ears.Add((zone.name, zone.AddComponent<Listener>()));
            zones.Add(zone.GetComponent<BoxCollider>()!);
        }
        for (int i = 0; i < 20; i++) Box("Shelf" + i, new Vector3(R(-7f, 7f), R(0.1f, 2f), R(-7f, 7f)), new Vector3(R(0.2f, 1.5f), R(0.05f, 0.4f), R(0.2f, 1.5f)));
        var walkers = new List<Rigidbody>();
        for (int i = 0; i < 8; i++)
        {
            var walker = Body("Walker" + i, new Vector3(R(-6f, 6f), 0.9f, R(-6f, 6f)), new Vector3(0.5f, 1.8f, 0.4f));
            walker.isKinematic = true;
            walkers.Add(walker);
        }
        // A carried zone: a trigger riding on a kinematic body, as a basket held by a walker.
        var basket = Body("Basket", new Vector3(0f, 1f, 0f), new Vector3(0.4f));
        basket.isKinematic = true;
        var basketZone = new GameObject("BasketZone");
        basketZone.transform.SetParent(basket.transform, false);
        var basketBox = basketZone.AddComponent<BoxCollider>();
        basketBox.size = new Vector3(0.8f);
        basketBox.isTrigger = true;
        ears.Add((basketZone.name, basketZone.AddComponent<Listener>()));
        // Bins that fall and go to sleep with a zone around them: resting triggers on bodies.
        for (int i = 0; i < 4; i++)
        {
            var bin = Body("Bin" + i, new Vector3(R(-4f, 4f), R(0.5f, 2f), R(-4f, 4f)), new Vector3(0.5f));
            var binZone = new GameObject("BinZone" + i);
            binZone.transform.SetParent(bin.transform, false);
            var binBox = binZone.AddComponent<BoxCollider>();
            binBox.size = new Vector3(1.6f, 1f, 1.6f);
            binBox.isTrigger = true;
            ears.Add((binZone.name, binZone.AddComponent<Listener>()));
        }
        var boxes = new List<Rigidbody>();
        for (int i = 0; i < 8; i++) boxes.Add(Body("Box" + i, new Vector3(R(-5f, 5f), R(2f, 5f), R(-5f, 5f)), new Vector3(R(0.2f, 0.5f))));
        var player = Player(new Vector3(R(-3f, 3f), 0.02f, R(-3f, 3f)));

        var headings = walkers.Select(_ => R(0f, MathF.Tau)).ToArray();
        for (int frame = 0; frame < 1200; frame++)
        {
            for (int i = 0; i < walkers.Count; i++)
            {
                if (Rng.Range(0, 60) == 0) headings[i] = R(0f, MathF.Tau);
                var p = walkers[i].transform.position + new Vector3(MathF.Cos(headings[i]), 0f, MathF.Sin(headings[i])) * R(0.01f, 0.12f);
                walkers[i].transform.position = Vector3.Clamp(p, new Vector3(-5f, 0.9f, -5f), new Vector3(5f, 0.9f, 5f));
            }
            basket.transform.position = walkers[0].transform.position + new Vector3(0.5f, 0.2f, 0f);
            player.Move(new Vector3(R(-0.05f, 0.05f), -0.05f, R(-0.05f, 0.05f)));
            switch (Rng.Range(0, 40))
            {
                case 0:
                    var z = zones[Rng.Range(0, zones.Count)];
                    z.enabled = !z.enabled;
                    break;
                case 1:
                    zones[Rng.Range(0, zones.Count)].size = new Vector3(R(0.3f, 2.5f), R(0.3f, 2f), R(0.3f, 2.5f));
                    break;
                case 2:
                    var flip = zones[Rng.Range(0, zones.Count)];
                    flip.isTrigger = !flip.isTrigger;
                    break;
                case 3:
                    basket.enabled = !basket.enabled;
                    break;
                case 4:
                    var b = boxes[Rng.Range(0, boxes.Count)];
                    b.transform.position = new Vector3(R(-5f, 5f), R(1f, 3f), R(-5f, 5f));
                    break;
                case 5:
                    zones[Rng.Range(0, zones.Count)].transform.position = new Vector3(R(-6f, 6f), R(0.2f, 1.5f), R(-6f, 6f));
                    break;
            }
            w.Step(0.02f);
        }
        return ears.SelectMany(e => e.Ears.Events.Select(ev => e.Name + " " + ev)).ToList();
    }
}
