/*
 * Times one moving-sprite scene twice in one process, first through the engine's desktop host and
 * then through a hand-written raylib loop, and prints frame time, CPU time, their ratios and the
 * engine's allocations. Run lets RunEngine finish before RunRaw starts, as each opens its own
 * 1280x720 window. Both feed a FrameClock made with the same warm-up and frame counts and return
 * its figures as a Result. The ratio means something only while RunRaw repeats SpriteScene.Build
 * exactly: the same seed, order of random numbers, motion and projection.
 */
using System.Diagnostics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Desktop;
using Lorestone.Engine.Desktop.Rendering;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Runtime;
using Raylib_cs;
using Color = Lorestone.Engine.Core.Color;

namespace Lorestone.Bench.Rendering;

/// <summary>
/// The frame benchmark in the real window: 5,000 moving sprites through the engine (behaviours,
/// culling, sorting, projection, the raylib device), then the same sprites, texture and motion
/// drawn by a minimal raw Raylib-cs loop in a fresh window of the same run. Prints both and the ratio.
/// Run: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Lorestone.Bench -- --window-sprites</c>
/// </summary>
public static class WindowSpriteBenchmark
{
    public static int Run(string[] args)
    {
        int sprites = ArgValue(args, "--sprites", 5000);
        int frames = ArgValue(args, "--frames", 300);
        int warmup = 60;

        var engine = RunEngine(sprites, warmup, frames);
        var raw = RunRaw(sprites, warmup, frames);

        Console.WriteLine();
        Console.WriteLine($"{sprites} moving sprites, {frames} frames after {warmup} warm-up frames, 1280x720, vsync off");
        Console.WriteLine($"  engine: frame {engine.Frame.Mean:F3} ms mean / {engine.Frame.Median:F3} ms median; CPU (update + draw submission) {engine.Cpu.Mean:F3} / {engine.Cpu.Median:F3} ms");
        Console.WriteLine($"  raw:    frame {raw.Frame.Mean:F3} ms mean / {raw.Frame.Median:F3} ms median; CPU (update + draw submission) {raw.Cpu.Mean:F3} / {raw.Cpu.Median:F3} ms");
        // The ratios use medians, so a few stalled frames on one side do not swing them as they
        // would a mean.
        Console.WriteLine($"  ratio engine / raw: frame {engine.Frame.Median / raw.Frame.Median:F2}x (median), CPU {engine.Cpu.Median / raw.Cpu.Median:F2}x (median)");
        Console.WriteLine($"  engine managed allocations over the measured frames: {engine.Allocated} bytes ({(double)engine.Allocated / frames:F1} per frame)");
        return 0;
    }

    private static Result RunEngine(int sprites, int warmup, int frames)
    {
        var platform = new DesktopPlatform();
        using var runtime = new EngineRuntime(platform, new RuntimeOptions { LogToConsole = false });
        var rs = runtime.AddSystem(new RenderSystem());
        rs.PostProcessingOverride = false; // the raw loop has none
        var clock = new FrameClock(warmup, frames);
        runtime.AddSystem(new FrameClockSystem(clock, platform.RequestQuit));
        runtime.Context.App.VSync = false;
        // A target of 100000 frames per second leaves 0.01 ms a frame, so with vsync off a frame
        // limiter has next to nothing to wait for.
        runtime.Context.App.TargetFrameRate = 100000;
        var host = new DesktopHost(new DesktopOptions { Width = 1280, Height = 720, Title = "Sprites: engine" }, platform);
        host.Add(new RenderingDesktopModule());
        host.Run(runtime, rt =>
        {
            SpriteScene.Build(sprites, rs.SoftDot);
            return true;
        });
        return new Result(clock.Frame(), clock.Cpu(), clock.AllocatedBytes);
    }

    private static unsafe Result RunRaw(int sprites, int warmup, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Sprites: raw raylib");
        Raylib.SetTargetFPS(0);
        var pixels = SoftDot(64);
        Texture2D tex;
        // The array is pinned only for this call, which uploads the pixels to the GPU; the pointer
        // is not needed afterwards.
        fixed (byte* p = pixels)
            tex = Raylib.LoadTextureFromImage(new Image { Data = p, Width = 64, Height = 64, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);

        // The same scene as the engine's: centres, phases, colours from the same seed and order.
        var random = new Random(5);
        var centres = new Vector3[sprites];
        var phases = new float[sprites];
        var colors = new Raylib_cs.Color[sprites];
        for (int i = 0; i < sprites; i++)
        {
            // Five random numbers go to each sprite: two for the centre, two for the colour, one
            // for the phase. SpriteScene.Build draws them in this order, so a change there must be
            // made here too or the scenes drift apart.
            centres[i] = SpriteScene.Center(random);
            var c = new Color(0.6f + 0.4f * random.NextSingle(), 0.6f + 0.4f * random.NextSingle(), 1f, 0.9f);
            colors[i] = new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
            phases[i] = random.NextSingle() * 6.28f;
        }
        // Half the window height over the tangent of half the camera's 40 degree field of view:
        // 360 / tan(20°) is about 989. At distance 10 that makes about 98.9 pixels per world unit,
        // so a 0.2 unit sprite is about 19.8 pixels wide.
        float focal = 360f / MathF.Tan(20f * MathF.PI / 180f);
        float ppu = focal / SpriteScene.CameraDistance;
        float size = 0.2f * ppu;
        var source = new Rectangle(0, 0, 64, 64);
        var clock = new FrameClock(warmup, frames);
        double time = 0;
        while (!clock.Done && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            clock.FrameBegins();
            time += Raylib.GetFrameTime();
            Raylib.ClearBackground(new Raylib_cs.Color(11, 16, 38, 255));
            for (int i = 0; i < sprites; i++)
            {
                var p = BenchSpriteMover.Path(centres[i], phases[i], (float)time);
                // World (0, 0) lands in the window's centre, and Y is negated because window rows
                // grow downward: (1, 1) goes to about (738.9, 261.1).
                var dest = new Rectangle(640f + p.X * ppu, 360f - p.Y * ppu, size, size);
                Raylib.DrawTexturePro(tex, source, dest, new Vector2(size / 2, size / 2), 0f, colors[i]);
            }
            Rlgl.DrawRenderBatchActive(); // the engine hands its batch over inside its frame: so does this loop
            // Marked before EndDrawing, so the buffer swap stays out of the CPU time.
            clock.DrawEnds();
            Raylib.EndDrawing();
        }
        Raylib.UnloadTexture(tex);
        Raylib.CloseWindow();
        return new Result(clock.Frame(), clock.Cpu(), clock.AllocatedBytes);
    }

    private static byte[] SoftDot(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Takes the texel's centre and maps it to -1..1: with size 64, x = 0 gives about
            // -0.984 and x = 31 about -0.016. The distance is capped at 1 below, so the corners
            // come out fully transparent.
            float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
            float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
            int o = (y * size + x) * 4;
            px[o] = px[o + 1] = px[o + 2] = 255;
            px[o + 3] = (byte)((1f - d) * (1f - d) * 255f);
        }
        return px;
    }

    private static int ArgValue(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        // A missing name, a name with nothing after it, text that is no integer, and zero or a
        // negative number all give the fallback.
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) && v > 0 ? v : fallback;
    }

    private readonly record struct Result((double Mean, double Median) Frame, (double Mean, double Median) Cpu, long Allocated);
}
