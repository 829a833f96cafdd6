/*
 * Paints the Demo scene directly with raylib calls, without a camera: AfterDraw collects the
 * DemoShape components and maps their world positions to pixels. BeforeFrame can feed a scripted
 * gamepad into the input system, which DemoMover then follows through the "Move" action. Both do
 * nothing while another scene is active, and both need the runtime that Start stores.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Desktop;
using Lorestone.Engine.Input;
using Lorestone.Engine.Runtime;
using Raylib_cs;
using Color = Lorestone.Engine.Core.Color;

namespace Lorestone.Demo;

/// <summary>Draws the demo scene's shapes; optionally plays a scripted pad into the input system.</summary>
public sealed class DemoDesktopModule : IDesktopModule
{
    // The scene file content/scenes/Demo.scene.yaml.
    private const string SceneName = "Demo";

    /// <summary>
    /// Kept between frames to avoid a new list per draw; AfterDraw clears it before filling it.
    /// </summary>
    private readonly List<DemoShape> _shapes = new();
    private readonly bool _scriptedPad = Environment.GetEnvironmentVariable("LORESTONE_DEMO_PAD") == "scripted";
    private EngineRuntime _runtime = null!;
    private ScriptedInputDevice? _pad;
    private int _padFrames;

    public void Start(DesktopHost host, EngineRuntime runtime) => _runtime = runtime;

    public void BeforeFrame()
    {
        // The light follows the "Move" action (DemoMover); with LORESTONE_DEMO_PAD=scripted a scripted
        // pad pushes its stick after a second, to show a pad steering it where none is plugged in.
        if (_runtime.Scenes.ActiveSceneName != SceneName || !_scriptedPad) return;
        var input = _runtime.Context.GetSystem<InputSystem>();
        if (input is null) return;
        // Created and registered only once, on the first frame that has an input system.
        if (_pad is null) input.AddDevice(_pad = ScriptedInputDevice.Gamepad("Scripted Xbox Controller"));
        _padFrames++;
        // Counts frames, not time: the stick rests for 59 frames, about a second at 60 fps, and is
        // pushed from the 60th on.
        _pad.SetVector("leftStick", _padFrames < 60 ? Vector2.Zero : new Vector2(1f, 0.45f));
    }

    public void AfterDraw()
    {
        if (_runtime.Scenes.ActiveSceneName != SceneName) return;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        // Ten world units fill the height, with the world origin in the middle of the picture. At
        // 1280x720 a unit is 72 pixels, so (-4, -2) lands on (352, 504); y is subtracted because
        // screen y grows downwards.
        float unit = h / 10f;
        Raylib.DrawRectangleGradientV(0, 0, w, h, ToRaylib(Color.FromHex("#0B1026")), ToRaylib(Color.FromHex("#F6C38B")));
        Raylib.DrawRectangle(0, (int)(h * 0.82f), w, h, ToRaylib(Color.FromHex("#14111F")));
        _shapes.Clear();
        _runtime.Graph.FindAll(_shapes);
        foreach (var s in _shapes)
        {
            var p = s.Transform.Position;
            var screen = new System.Numerics.Vector2(w / 2f + p.X * unit, h / 2f - p.Y * unit);
            // The faint, wider halo goes first so that the solid disc covers its middle.
            Raylib.DrawCircleV(screen, s.Radius * unit * 1.6f, ToRaylib(s.Color.WithAlpha(0.15f)));
            Raylib.DrawCircleV(screen, s.Radius * unit, ToRaylib(s.Color));
        }
        Raylib.DrawText("Lorestone engine demo: arrow keys or WASD move the light, F11 toggles fullscreen", 20, 20, 20, ToRaylib(Color.FromHex("#FFF1C9")));
        Raylib.DrawText($"frame {_runtime.Time.FrameCount}   {Raylib.GetFPS()} fps", 20, 48, 20, ToRaylib(Color.FromHex("#FFD9A0")));
    }

    /// <summary>
    /// Clamping comes before the cast because a component above 1 would not fit a byte. Fractions
    /// are cut off: 0.15 becomes 38.
    /// </summary>
    private static Raylib_cs.Color ToRaylib(Color c) =>
        new((byte)(MathUtil.Clamp01(c.R) * 255), (byte)(MathUtil.Clamp01(c.G) * 255), (byte)(MathUtil.Clamp01(c.B) * 255), (byte)(MathUtil.Clamp01(c.A) * 255));
}
