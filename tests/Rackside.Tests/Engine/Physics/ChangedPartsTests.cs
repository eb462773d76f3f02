using System.Numerics;
using Rackside.Engine;
using static Rackside.Tests.Engine.PhysicsScene;

namespace Rackside.Tests.Engine;

/// <summary>
/// A moved object's colliders and body are found again after its components change: one added after the object
/// has already moved goes with it on the next move, and one taken off stays behind with nothing of it left.
/// </summary>
[Collection(WorldCollection.Name)]
public class ChangedPartsTests
{
    private static string? Below(float x, float z)
    {
        return Physics.Raycast(new Vector3(x, 5f, z), -Vector3.UnitY, out var hit, 10f, LayerMask.Everything, QueryTriggerInteraction.Ignore)
            ? hit.collider.name
            : null;
    }

    [Theory]
    [InlineData(false)] // colliders of their own, placed one by one
    [InlineData(true)] // a kinematic body carrying its colliders
    public void Colliders_added_or_taken_off_after_moves_are_found_where_the_object_is(bool kinematic)
    {
        using var w = TestWorld.Create();
        Floor();
        var mover = Box("Mover", new Vector3(-6f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        if (kinematic) mover.AddComponent<Rigidbody>().isKinematic = true;
        w.Step();
        mover.transform.position = new Vector3(-3f, 0.5f, 0f);
        w.Step();
        Assert.Equal("Mover", Below(-3f, 0f));

        // A ball two metres to the side joins, then the object moves on.
        var ball = mover.AddComponent<SphereCollider>();
        ball.radius = 0.4f;
        ball.center = new Vector3(0f, 0f, 2f);
        w.Step();
        mover.transform.position = new Vector3(2f, 0.5f, 0f);
        w.Step();
        Assert.Equal("Mover", Below(2f, 0f));
        Assert.Equal("Mover", Below(2f, 2f));
        Assert.Equal("Floor", Below(-3f, 2f));

        // The box comes off; the ball alone goes on with the object.
        EngineObject.Destroy(mover.GetComponent<BoxCollider>()!);
        w.Step();
        mover.transform.position = new Vector3(5f, 0.5f, 0f);
        w.Step();
        Assert.Equal("Floor", Below(5f, 0f));
        Assert.Equal("Mover", Below(5f, 2f));
        Assert.Equal("Floor", Below(2f, 0f));
        Assert.Equal("Floor", Below(2f, 2f));
    }
}
