namespace MechMorph.Engine.Core;

/// <summary>
/// A facility that the frame loop drives alongside the components (physics, input, audio, cameras).
/// Systems run in the order they were added.
/// </summary>
public abstract class RuntimeSystem
{
    protected RuntimeSystem(GameRuntime runtime) => Runtime = runtime;

    public GameRuntime Runtime { get; }

    /// <summary>At the very start of a frame, before any component runs (input snapshots).</summary>
    public virtual void FrameStart() { }
    /// <summary>Once every system's frame start ran, before any component: this frame's input is final (recording reads it here).</summary>
    public virtual void AfterFrameStart() { }
    /// <summary>After the components' physics step, with the fixed step in scaled seconds.</summary>
    public virtual void PhysicsStep(float step) { }
    /// <summary>After the frame updates, sequences and delayed calls, before the late updates (animation poses and root motion).</summary>
    public virtual void AfterFrameUpdates() { }
    /// <summary>After every late-frame update (cameras, audio listener).</summary>
    public virtual void FrameEnd() { }
    /// <summary>After a new scene replaced the old one.</summary>
    public virtual void SceneChanged(Scene scene) { }
    public virtual void Shutdown() { }
}
