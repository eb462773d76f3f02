using System.Numerics;
using static Rackside.Tests.Engine.PhysicsScene;

namespace Rackside.Tests.Engine;

/// <summary>
/// A seeded autoplay must play the same in every process. Jitter's tree lays its leaves out by where things are and
/// by the order islands woke, and Jitter takes that order from sets hashed by object identity, which differ from
/// one process to the next; so what a box query touches is handed on in the order the colliders were made, never
/// in the tree's. (The hash codes themselves cannot be made to differ inside one test process on demand; this
/// checks the order the engine promises, which is what keeps them from mattering.)
/// </summary>
[Collection(WorldCollection.Name)]
public class RepeatablePhysicsTests
{
    [Theory]
    [InlineData(new[] { 5, 0, 7, 2, 6, 1, 4, 3 })]
    [InlineData(new[] { 7, 6, 5, 4, 3, 2, 1, 0 })]
    [InlineData(new[] { 3, 7, 0, 4, 1, 5, 2, 6 })]
    public void What_a_box_query_touches_comes_in_the_order_the_colliders_were_made(int[] slots)
    {
        using var w = TestWorld.Create();
        var made = new List<string>();
        for (int i = 0; i < slots.Length; i++)
        {
            // Scattered along a line and up, so the tree's own order is its layout's, not ours.
            int s = slots[i];
            Box("Crate" + i, new Vector3(s * 1.5f, (s % 3) * 1.2f, (s % 2) * 2f), new Vector3(0.5f));
            made.Add("Crate" + i);
        }
        w.Step();
        var touched = Physics.OverlapBox(new Vector3(6f, 1.5f, 1f), new Vector3(20f, 5f, 5f), Quaternion.Identity);
        Assert.Equal(made, touched.Select(c => c.name).ToList());
        var sphere = Physics.OverlapSphere(new Vector3(6f, 1.5f, 1f), 30f);
        Assert.Equal(made, sphere.Select(c => c.name).ToList());
    }
}
