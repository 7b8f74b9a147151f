namespace Engine;

/// <summary>
/// A module of the engine that takes part in the frame (physics, animation, rendering, audio,
/// UI). One instance per runtime, made on first use by <see cref="Runtime.GetSystem{T}"/>.
/// Each override runs at its place in the frame (see <see cref="Runtime.Frame"/>).
/// </summary>
public abstract class EngineSystem
{
    protected internal Runtime Runtime { get; internal set; }

    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    /// <summary>Once, right after the system was made.</summary>
    protected internal virtual void Initialize() { }
    /// <summary>One physics step of <see cref="Clock.fixedDeltaTime"/> (after the FixedUpdate hooks).</summary>
    protected internal virtual void FixedStep(float dt) { }
    /// <summary>Input phase: before the per-frame updates.</summary>
    protected internal virtual void ProcessInput() { }
    /// <summary>After updates and routines: advance animations, skeletons, particles.</summary>
    protected internal virtual void Animate(float dt, float unscaledDt) { }
    /// <summary>After late updates, before drawing (layout, visibility).</summary>
    protected internal virtual void PrepareDraw() { }
    /// <summary>At the very end of the frame (after end-of-frame routines).</summary>
    protected internal virtual void EndFrame() { }
    /// <summary>A scene's objects were all destroyed.</summary>
    protected internal virtual void SceneUnloaded(Scene scene) { }
    protected internal virtual void Shutdown() { }
}
