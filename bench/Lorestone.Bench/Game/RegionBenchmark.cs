using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Lorestone.Bench.Game;

/// <summary>
/// A region on the standard engine, headless: the scene booted and settled past its opening, one
/// frame of the character walking there, and the whole scene loaded from its file.
/// </summary>
public abstract class RegionBenchmark
{
    private readonly string _scene;
    private readonly int _settleFrames;
    private int _frame;

    protected RegionBenchmark(string scene, int settleFrames)
    {
        _scene = scene;
        _settleFrames = settleFrames;
    }

    private protected PlaygroundRun Run { get; private set; } = null!;

    /// <summary>How many walking frames pass before <see cref="Back"/> puts the character at its start again.</summary>
    protected virtual int BackEvery => 600;

    [GlobalSetup]
    public void Setup()
    {
        Run = new PlaygroundRun(_scene, boot: true, settleFrames: _settleFrames);
        Start();
    }

    /// <summary>Where the walk starts; by default the character walks right from there.</summary>
    protected virtual float StartX => 2f;

    /// <summary>After the opening: place the character and set the walk going.</summary>
    protected virtual void Start()
    {
        Run.Place(StartX, 0.01f);
        Run.Move(Vector2.UnitX);
        Run.Frames(120);
    }

    /// <summary>Back to where the walk started, before it reaches anything that would change the scene.</summary>
    protected virtual void Back() => Run.Place(StartX, 0.01f);

    /// <summary>One frame of the walk.</summary>
    protected virtual void Walk()
    {
        if (++_frame % BackEvery == 0) Back();
        Run.Frames(1);
    }

    [Benchmark]
    public void WalkingFrame() => Walk();

    [Benchmark]
    public void LoadScene()
    {
        Run.Runtime.Scenes.LoadNow(_scene);
        Run.Frames(1);
    }

    [GlobalCleanup]
    public void Cleanup() => Run.Dispose();
}
