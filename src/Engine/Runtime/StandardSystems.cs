namespace Lorestone.Engine.Runtime;

/// <summary>
/// Composes the engine's frame systems into a runtime, in one place, so the game, the tests and the
/// benchmarks all run the same engine. Each subsystem adds itself here.
/// </summary>
public static class StandardSystems
{
    /// <summary>Adds every standard system to a runtime.</summary>
    public static EngineRuntime AddTo(EngineRuntime runtime)
    {
        runtime.AddSystem(new Lorestone.Engine.Tweening.TweenSystem());
        runtime.AddSystem(new Lorestone.Engine.Audio.AudioSystem());
        runtime.AddSystem(new Lorestone.Engine.Skeleton.SkeletonSystem());
        runtime.AddSystem(new Lorestone.Engine.Animation.AnimationSystem()); runtime.AddSystem(new Lorestone.Engine.Timeline.TimelineSystem());
        runtime.AddSystem(new Lorestone.Engine.Cameras.CameraSystem());
        runtime.AddSystem(new Lorestone.Engine.Text.TextSystem());
        runtime.AddSystem(new Lorestone.Engine.UI.UISystem());
        runtime.AddSystem(new Lorestone.Engine.Rendering.RenderSystem());
        runtime.AddSystem(new Lorestone.Engine.Input.InputSystem());
        runtime.AddSystem(new Lorestone.Engine.Physics.PhysicsSystem());
        return runtime;
    }
}
