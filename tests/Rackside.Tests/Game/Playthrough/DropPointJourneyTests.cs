/*
 * Drops a second delivery onto a drop point that is already occupied and checks that no box ends
 * up inside another. The theory's numbers set how many boxes join the starting one and how many
 * come afterwards. Overlaps are tested twice, once when the new boxes appear and again after three
 * seconds of physics, so a bad placement cannot be hidden by the solver pushing boxes apart.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Playthrough;

/// <summary>Deliveries set down where boxes already stand: beside them or on top, never inside one.</summary>
[Collection(WorldCollection.Name)]
public sealed class DropPointJourneyTests
{
    /// <summary>The other boxes that reach more than 3 cm into this one's solid body.</summary>
    private static IEnumerable<Collider> Inside(BoxCollider box, IReadOnlyList<Collider> boxes)
    {
        var t = box.transform;
        // Shrinking the probe by 3 cm a side lets touching or resting boxes pass: a box 0.5 m wide
        // is probed with a half width of 0.22. The 1 cm floor keeps a very thin box from getting a
        // zero or negative extent.
        var half = Vector3.Max(box.size * t.lossyScale * 0.5f - new Vector3(0.03f), new Vector3(0.01f));
        var hits = Physics.OverlapBox(t.TransformPoint(box.center), half, t.rotation, LayerMask.Everything, QueryTriggerInteraction.Ignore);
        return hits.Where(h => !ReferenceEquals(h, box) && boxes.Contains(h));
    }

    private static void NoneInsideAnother(IReadOnlyList<Collider> boxes, string when)
    {
        foreach (var c in boxes)
        {
            var inside = Inside((BoxCollider)c, boxes).FirstOrDefault();
            Assert.True(inside == null, $"{when}: {c.gameObject.name} at {c.transform.position} is inside {inside?.gameObject.name} at {inside?.transform.position}");
        }
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 6)]
    public void A_new_delivery_stacks_beside_or_on_what_stands_at_the_drop_point(int extraFirst, int second)
    {
        using var p = new PlayerHands(51);
        var spawner = EventsManager.DOFireGetItemSpawner()!;
        // The starting box, plus more in the same truck.
        for (int i = 0; i < extraFirst; i++) EventsManager.DOFireOnSpawnItem(ClotheDataType.Adinos_MenShirt);
        p.RunFor(TruckDelivery.UnloadTime + 3f);
        Assert.Equal(1 + extraFirst, spawner.SpawnedBoxes.Count);

        // Even turns order a shirt box and odd ones a rack box, so 3 gives two shirts and one
        // rack, and a mixed delivery is covered.
        for (int i = 0; i < second; i++) EventsManager.DOFireOnSpawnItem(i % 2 == 0 ? ClotheDataType.Adinos_MenShirt : ClotheDataType.HangerStandBig);
        // Builds a fresh list at each call, so the wait below sees the boxes spawned so far; the
        // result is then frozen in bodies for both overlap checks.
        List<Collider> Bodies() => spawner.SpawnedBoxes.Select(b => b.GetComponent<Collider>()!)
            .Concat(spawner.SpawnedFurnitureBoxes.Select(b => b.GetComponent<Collider>()!)).ToList();
        Assert.True(p.RunUntil(() => Bodies().All(c => c.gameObject.activeInHierarchy), TruckDelivery.UnloadTime + 1f));
        var bodies = Bodies();
        Assert.Equal(1 + extraFirst + second, bodies.Count);
        NoneInsideAnother(bodies, "as set down");
        p.RunFor(3f);
        foreach (var c in bodies)
        {
            Assert.True(c.gameObject.activeInHierarchy);
            Assert.True(c.bounds.min.Y > -0.05f, c.gameObject.name + " sank to " + c.bounds.min);
            Assert.True(Vector3.Distance(ShopLayout.DropPoint.Position, c.transform.position) < 6f, c.gameObject.name + " ended at " + c.transform.position);
        }
        NoneInsideAnother(bodies, "settled");
    }
}
