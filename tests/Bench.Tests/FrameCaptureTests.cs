/*
 * Tests that a FrameCaptureDevice keeps one frame at a time, with debug shapes drawn after a frame
 * joined to its end. The Frame helper plays a minimal frame straight into the device, and a
 * RecordingDebugPainter built on that device adds shapes between frames. Each frame carries its
 * own x and post flag, so the asserts can tell which one was kept.
 */
using Lorestone.Bench.Scenes;
using Lorestone.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace Lorestone.Bench.Tests;

/// <summary>The captured frame: the engine's calls, then the debug view's shapes; a kept frame stays as it was.</summary>
public sealed class FrameCaptureTests
{
    /// <summary>
    /// Yields five commands in order: target, state, draw, end of target, resolve. BeginFrame and
    /// EndFrame add none of their own, which the expected list below relies on.
    /// </summary>
    private static void Frame(FrameCaptureDevice capture, float x, bool post)
    {
        capture.BeginFrame(post);
        capture.BeginTarget(null);
        capture.SetState(null, null, BlendMode.Alpha);
        var v = new DrawVertex(new Vector2(x, 0), Vector2.Zero, Lorestone.Engine.Core.Color.White);
        // One vertex serves for all four corners, as only its x is checked.
        capture.DrawQuad(v, v, v, v);
        capture.EndTarget();
        capture.ResolveScene(PostProcessSettings.None);
        capture.EndFrame();
    }

    [Fact]
    public void The_debug_views_shapes_follow_the_frame_they_were_drawn_after()
    {
        var capture = new FrameCaptureDevice();
        var painter = new RecordingDebugPainter(capture);
        Frame(capture, 1, post: false);
        painter.Line(new Vector2(1, 2), new Vector2(3, 4), new RColor(1, 2, 3, 4));
        painter.Text("bodies 2", 20, painter.Height - 34, 20, new RColor(5, 6, 7, 8));
        // Starting this frame drops the first one together with its line and text.
        Frame(capture, 2, post: true);
        painter.Disc(new Vector2(5, 6), 3, new RColor(9, 9, 9, 9));

        // Only the last frame's: its calls, then its one shape.
        Assert.Equal(
            [CapturedCommandKind.BeginTarget, CapturedCommandKind.State, CapturedCommandKind.Draw, CapturedCommandKind.EndTarget, CapturedCommandKind.Resolve, CapturedCommandKind.Shape],
            capture.LastFrame.Select(c => c.Kind));
        // Index 2 is the draw, and x = 2 marks the second frame.
        Assert.Equal(2f, capture.LastFrame[2].Vertices[0].Position.X);
        Assert.Equal(new CapturedShape(DebugShapeKind.Disc, new Vector2(5, 6), default, default, 3, new RColor(9, 9, 9, 9)), capture.LastFrame[^1].Shape);
        Assert.True(capture.PostProcessed);
    }

    [Fact]
    public void A_kept_frame_is_not_replaced_by_later_frames_or_their_shapes()
    {
        var capture = new FrameCaptureDevice();
        var painter = new RecordingDebugPainter(capture);
        Frame(capture, 1, post: true);
        painter.Text("label", 20, 686, 20, new RColor(1, 1, 1, 255));
        // Set after the text is drawn, so the kept frame includes that shape.
        capture.Frozen = true;
        Frame(capture, 2, post: false);
        painter.Line(Vector2.Zero, Vector2.One, new RColor(1, 1, 1, 255));

        // Single also fails if the later frame's draw had been added beside the first.
        Assert.Equal(1f, capture.LastFrame.Single(c => c.Kind == CapturedCommandKind.Draw).Vertices[0].Position.X);
        var shape = capture.LastFrame.Single(c => c.Kind == CapturedCommandKind.Shape).Shape!;
        Assert.Equal((DebugShapeKind.Text, "label", new Vector2(20, 686)), (shape.Kind, shape.Text, shape.A));
        // The later frame passed false, so the flag too must be held while frozen.
        Assert.True(capture.PostProcessed);
    }
}
