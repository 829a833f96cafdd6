using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Core;
using Lorestone.Engine.Timeline;
using Lorestone.Game.Lore;
using Lorestone.Game.Startup;

namespace Lorestone.Bench.Game;

/// <summary>
/// One frame of the story's cinematics on the standard engine, headless: the intro while its stones
/// go dark (the camera move, the fades, the sleeping child, the stone sounds over the music), the
/// outro's ending on the hill, and the credits rolling over it. The timelines are held within their
/// stretch, so the run never reaches the next scene.
/// </summary>
[MemoryDiagnoser]
public class IntroOutroFrameBenchmark
{
    private PlaygroundRun _run = null!;
    private TimelinePlayer _timeline = null!;
    private CreditsController? _credits;
    private double _from, _to;

    [Params("intro", "outro", "credits")]
    public string Stretch = "intro";

    [GlobalSetup]
    public void Setup()
    {
        _run = new PlaygroundRun(Stretch == "intro" ? "01_Intro" : "20_OutroCredits", boot: true);
        if (Stretch == "intro")
        {
            _timeline = Objects.FindFirst<IntroSceneStartup>()!.IntroTimeline!;
            (_from, _to) = (8, 34);
        }
        else
        {
            var startup = Objects.FindFirst<OutroCreditsSceneStartup>()!;
            _timeline = startup.OutroTimeline!;
            _credits = startup.Credits;
            (_from, _to) = (4, 30);
            if (Stretch == "credits")
            {
                _timeline.Time = _timeline.Duration - 0.6;
                _run.Frames(120);
                _credits!.targetY = float.MaxValue; // rolls for as long as the benchmark runs
            }
        }
        _run.Frames(60);
    }

    [Benchmark]
    public void Frame()
    {
        if (Stretch != "credits" && _timeline.Time > _to) _timeline.Time = _from;
        _run.Frames(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();
}
