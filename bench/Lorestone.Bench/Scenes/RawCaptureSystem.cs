using Lorestone.Engine.Core;
using Lorestone.Engine.Desktop.Physics;
using Lorestone.Engine.Rendering;

namespace Lorestone.Bench.Scenes;

/// <summary>
/// Picks the frame the raw reference draws, in a headless run: the frame in the middle of what the
/// engine run measures (after the warm-up frames and the scene's opening, then half the measured
/// frames), or the scene's last frame when it hands over to another scene first. It keeps the
/// physics debug view's shapes of each frame, as the window draws them after the frame, and stops
/// drawing once the frame is kept.
/// </summary>
public sealed class RawCaptureSystem(FrameCaptureDevice capture, int warmup, int framesIn, PhysicsDebugView? debugView) : EngineSystem
{
    private int _index = -1, _start = -1;
    private string? _scene;
    private double _sceneStart;

    public override int Order => int.MaxValue;

    /// <summary>The frame kept (counted from the first), -1 until then.</summary>
    public int CapturedFrame { get; private set; } = -1;

    /// <summary>The scene that took over before the frame was reached; null when none did.</summary>
    public string? HandedOverTo { get; private set; }

    protected override void PollInput()
    {
        if (capture.Frozen) return;
        _index++;
        if (_start < 0 && _index >= warmup && SceneOpening.IsOver(Context, _sceneStart)) _start = _index;
        debugView?.RecordRays();
    }

    protected override void SceneLoaded(Scene scene)
    {
        if (_scene is null)
        {
            _scene = scene.Name;
            _sceneStart = Context.Time.TimeAsDouble;
        }
        else if (scene.Name != _scene && !capture.Frozen)
        {
            // Loads come at the end of a frame: the frame just drawn was the scene's own last.
            HandedOverTo = scene.Name;
            Keep();
        }
    }

    protected override void Draw()
    {
        if (capture.Frozen) return;
        debugView?.AfterDraw();
        if (_start >= 0 && _index - _start >= framesIn) Keep();
    }

    private void Keep()
    {
        capture.Frozen = true;
        CapturedFrame = _index;
        if (Context.GetSystem<RenderSystem>() is { } rs) rs.DrawingEnabled = false;
    }
}
