namespace Rackside.Engine;

/// <summary>Base of every collider; the physics layer fills it in.</summary>
public abstract partial class Collider : Component
{
}
