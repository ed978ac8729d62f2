namespace Zentopo.Engine;

/// <summary>
/// A subsystem that hooks into the frame (physics, animations, audio, the interface canvas...).
/// Every method has an empty default so a system overrides only what it needs.
/// </summary>
public abstract class EngineSystem
{
    public GameEngine Engine { get; internal set; } = null!;

    /// <summary>Order among systems at the same hook; lower runs first.</summary>
    public virtual int Order => 0;

    protected internal virtual void OnAttached()
    {
    }

    /// <summary>After the input snapshot, before fixed steps.</summary>
    protected internal virtual void OnFrameStart()
    {
    }

    /// <summary>Inside a fixed step, after every FixedUpdate.</summary>
    protected internal virtual void OnFixedStep(float dt)
    {
    }

    /// <summary>After Update and timed routines: value animations run here.</summary>
    protected internal virtual void OnAnimate()
    {
    }

    /// <summary>After LateUpdate, before the destroy queue.</summary>
    protected internal virtual void OnLateFrame()
    {
    }

    /// <summary>Last step of the frame, after destruction.</summary>
    protected internal virtual void OnFrameEnd()
    {
    }

    /// <summary>A component became enabled on a live object, or stopped being so.</summary>
    protected internal virtual void OnComponentStateChanged(Component component, bool on)
    {
    }

    /// <summary>An object or component is being destroyed (before it is marked destroyed).</summary>
    protected internal virtual void OnDestroying(EngineObject target)
    {
    }

    /// <summary>The engine is shutting down.</summary>
    protected internal virtual void OnShutdown()
    {
    }
}
