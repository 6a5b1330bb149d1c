namespace Knockabout.Engine.Scene;

/// <summary>
/// A per-runtime subsystem driven by the frame (physics, tweens, audio, UI). One instance per type,
/// made on first use by <see cref="Runtime.GetSystem{T}"/>. Hooks run on the main thread.
/// </summary>
public abstract class RuntimeSystem : IDisposable
{
    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    /// <summary>Called once after the system joins its runtime.</summary>
    protected internal virtual void Initialize()
    {
    }

    /// <summary>One fixed step of game time, after every behaviour's <c>FixedUpdate</c>.</summary>
    protected internal virtual void FixedStep(float dt)
    {
    }

    /// <summary>After <c>Update</c> and the timed routines, before delayed calls (tweens run here).</summary>
    protected internal virtual void PostUpdate(float deltaTime, float unscaledDeltaTime)
    {
    }

    /// <summary>After every behaviour's <c>LateUpdate</c>, before end-of-frame destroys.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>After a scene's objects were destroyed by a load.</summary>
    protected internal virtual void SceneUnloaded(Scene scene)
    {
    }

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
    }
}
