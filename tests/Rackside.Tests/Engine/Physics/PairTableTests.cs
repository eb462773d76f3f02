using System.Numerics;
using Rackside.Engine;
using static Rackside.Tests.Engine.PhysicsScene;

namespace Rackside.Tests.Engine;

/// <summary>
/// Jitter's table of potential pairs is kept small: every pair must still be found while it is small, when a
/// crowd of touching bodies makes Jitter grow it, and after it has been shrunk back.
/// </summary>
[Collection(WorldCollection.Name)]
public class PairTableTests
{
    [Fact]
    public void Pairs_are_found_in_the_small_table_through_a_crowd_that_grows_it_and_after_it_shrinks_back()
    {
        using var w = TestWorld.Create();
        var physics = w.Host.Runtime.Physics;
        var tree = physics.JitterWorld.DynamicTree;
        Assert.True(physics.PairTable.Supported, "this Jitter build lets the pair table be resized");
        Floor();
        Assert.Equal(PairTable.SmallSize, tree.HashSetInfo.TotalSize);

        // A box dropped in the small table lands on the floor and tells it so.
        var first = Body("First", new Vector3(0f, 2f, 0f), new Vector3(0.5f));
        var firstEars = first.gameObject.AddComponent<Listener>();
        w.RunFor(2f);
        Assert.InRange(first.transform.position.Y, 0.2f, 0.3f);
        Assert.Equal(1, firstEars.Count("hit:Floor"));

        // Forty boxes dropped into the same spot overlap each other: 780 pairs, more than half the small table.
        var crowd = new List<Rigidbody>();
        var ears = new List<Listener>();
        for (int i = 0; i < 40; i++)
        {
            var rb = Body("Crowd" + i, new Vector3(10f + i * 0.01f, 1f + i * 0.01f, 0f), new Vector3(0.5f));
            crowd.Add(rb);
            ears.Add(rb.gameObject.AddComponent<Listener>());
        }
        w.Step();
        Assert.True(tree.HashSetInfo.TotalSize > PairTable.SmallSize, "Jitter grew the table: " + tree.HashSetInfo);
        w.RunFor(3f);
        Assert.All(ears, e => Assert.True(e.Count("hit:Crowd") >= 1, e.name + " was hit by the crowd"));
        Assert.All(crowd, rb => Assert.True(rb.transform.position.Y > 0f, rb.name + " never fell through the floor: " + rb.transform.position));

        // The crowd gone, the stale pairs are pruned and the table is small again.
        foreach (var rb in crowd) EngineObject.Destroy(rb.gameObject);
        w.RunFor(4f);
        Assert.Equal(PairTable.SmallSize, tree.HashSetInfo.TotalSize);

        // And pairs are found in it as before: the first box is knocked by a second one dropped onto it.
        first.WakeUp();
        var second = Body("Second", new Vector3(0f, 1.5f, 0f), new Vector3(0.5f));
        var secondEars = second.gameObject.AddComponent<Listener>();
        w.RunFor(2f);
        Assert.Equal(1, secondEars.Count("hit:First"));
        Assert.InRange(second.transform.position.Y, 0.7f, 0.8f);
    }
}
