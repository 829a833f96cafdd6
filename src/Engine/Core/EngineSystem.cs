namespace Lorestone.Engine.Core;

/// <summary>
/// A subsystem that takes part in the frame (physics, tweens, audio, rendering...). The runtime calls
/// each hook at its place in the frame, systems in ascending <see cref="Order"/>; override only what
/// the system needs.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Position among systems within each hook; lower runs first.</summary>
    public virtual int Order => 0;

    /// <summary>The context the system was added to.</summary>
    protected EngineContext Context { get; private set; } = null!;

    internal void Attach(EngineContext context)
    {
        Context = context;
        OnAttached();
    }

    // The runtime calls the hooks through these, so systems in any assembly override the protected hooks alike.
    internal void RunPollInput() => PollInput();
    internal void RunFixedStep(float stepSeconds) => FixedStep(stepSeconds);
    internal void RunAfterUpdate() => AfterUpdate();
    internal void RunAnimate() => Animate();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunEndOfFrame() => EndOfFrame();
    internal void RunDraw() => Draw();
    internal void RunSceneUnloading(Scene scene) => SceneUnloading(scene);
    internal void RunSceneLoaded(Scene scene) => SceneLoaded(scene);
    internal void RunShutdown() => Shutdown();

    /// <summary>The system has been added to a runtime.</summary>
    protected virtual void OnAttached() { }
    /// <summary>1. Devices are polled and input is routed.</summary>
    protected virtual void PollInput() { }
    /// <summary>2. Once per fixed step, after the behaviours' fixed updates.</summary>
    protected virtual void FixedStep(float stepSeconds) { }
    /// <summary>3. After the behaviours' updates and the routines (tweens advance here).</summary>
    protected virtual void AfterUpdate() { }
    /// <summary>4. Skeletons, animators and timelines advance.</summary>
    protected virtual void Animate() { }
    /// <summary>5. After the behaviours' late updates (cameras resolve here).</summary>
    protected virtual void LateUpdate() { }
    /// <summary>6. After destroyed objects are removed and before a requested scene load.</summary>
    protected virtual void EndOfFrame() { }
    /// <summary>7. Draw the frame.</summary>
    protected virtual void Draw() { }
    /// <summary>A scene is about to be unloaded.</summary>
    protected virtual void SceneUnloading(Scene scene) { }
    /// <summary>A scene has been loaded and switched on.</summary>
    protected virtual void SceneLoaded(Scene scene) { }
    /// <summary>The runtime shuts down.</summary>
    protected virtual void Shutdown() { }
}
