using System.Numerics;
using Rackside.Game;

namespace Rackside.Tests.Game.Playthrough;

/// <summary>A shoe shelf is used from its open front: each of its three shelves, the lowest one crouching.</summary>
[Collection(WorldCollection.Name)]
public sealed class ShoeShelfJourneyTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void Looking_at_the_pairs_on_a_shelf_from_the_front_aims_at_that_shelf(int shelf, bool crouch)
    {
        using var p = new PlayerHands(21);
        var stage = new Rackside.Game.Demo.ScenarioStage(p.Driver, "shoe shelf test");
        // Turned round, the shelf's open front faces the shop front, where the player stands.
        var piece = stage.SpawnFurniture(ClotheDataType.ShoesStand, new Vector3(-33f, 0f, -5f), 180f)!;
        p.Steps(2);
        var unit = piece.HangerContainers[shelf];
        var slots = Vector3.Zero;
        foreach (var s in unit.Points) slots += s.position;
        slots /= unit.Points.Count;

        p.WalkTo(new Vector3(-33f, 0f, -3.2f));
        if (crouch)
        {
            p.Driver.Press("CrouchBtn");
            p.RunFor(0.6f);
            Assert.True(p.Player.isCrouching);
        }
        // Where the shoes stand on the shelf, not the piece's solid base below them.
        var seen = p.AimAt(slots);
        Assert.True(ReferenceEquals(seen, unit), "aiming at shelf " + shelf + " found " + (seen != null ? seen.name : "nothing"));
    }
}
