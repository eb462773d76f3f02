namespace Rackside.Engine;

/// <summary>
/// A subsystem of the world (physics, navigation, animation, audio, UI, input). Systems are created lazily by
/// their accessor on <see cref="Runtime"/> and stepped in order of <see cref="Order"/> at fixed points of the frame.
/// </summary>
public abstract class EngineSystem
{
    protected EngineSystem(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    public virtual int Order => 0;

    /// <summary>Before any Start and Update of the frame (input latching).</summary>
    public virtual void BeginFrame() { }

    /// <summary>After the FixedUpdate calls of one fixed step.</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After Update and the timed routines, before LateUpdate (agents, animators).</summary>
    public virtual void AfterUpdate(float dt) { }

    /// <summary>After LateUpdate (layout, audio).</summary>
    public virtual void LateFrame(float dt) { }

    /// <summary>After destruction at the end of the frame (clears per-frame input).</summary>
    public virtual void EndFrame() { }

    public virtual void Dispose() { }
}
