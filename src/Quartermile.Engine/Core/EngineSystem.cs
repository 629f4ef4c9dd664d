namespace Quartermile.Engine.Core;

/// <summary>A subsystem hooked into the frame (physics, rendering, audio, UI).</summary>
public abstract class EngineSystem
{
    /// <summary>The engine this system belongs to.</summary>
    public EngineRuntime Runtime { get; internal set; } = null!;

    /// <summary>Systems run in ascending order within each frame stage.</summary>
    public virtual int Order => 0;

    /// <summary>Once, when the system joins its engine.</summary>
    protected internal virtual void Attached() { }

    /// <summary>Every physics step, after FixedUpdate and the routines waiting for it: advance the world, send reports.</summary>
    protected internal virtual void PhysicsStep(float dt) { }

    /// <summary>Every frame after input is latched, before Update: pointer events and clicks.</summary>
    protected internal virtual void BeforeUpdate() { }

    /// <summary>Every frame after LateUpdate: particles, audio, UI layout.</summary>
    protected internal virtual void AfterLateUpdate(float dt) { }

    /// <summary>Every frame in the window host: draw.</summary>
    protected internal virtual void Render() { }

    /// <summary>At the end of every frame, after queued destroys.</summary>
    protected internal virtual void EndFrame() { }

    /// <summary>Before the current scene's objects are destroyed for a scene switch.</summary>
    protected internal virtual void SceneUnloading() { }

    /// <summary>After a new scene has been built.</summary>
    protected internal virtual void SceneLoaded() { }

    /// <summary>When the engine shuts down.</summary>
    protected internal virtual void Shutdown() { }
}
