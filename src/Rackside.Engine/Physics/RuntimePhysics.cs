/*
 * Builds the physics world on first read, then reuses it.
 */
namespace Rackside.Engine;

public sealed partial class Runtime
{
    private PhysicsWorld? _physics;

    public PhysicsWorld Physics => _physics ??= AddSystem(new PhysicsWorld(this));
}
