using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Runtime;

namespace Lorestone.Bench.Game;

/// <summary>
/// One frame of the playground with the character running back and forth: as players have it, in a
/// development build with the testing aids up (frame-rate line, checkpoint list and its keys), and
/// while the run's input is being recorded to a file.
/// </summary>
[MemoryDiagnoser]
public class DebugAidsFrameBenchmark
{
    [Params("plain", "aids", "recording")]
    public string Mode { get; set; } = "plain";

    private PlaygroundRun _run = null!;
    private InputRecorder? _recorder;
    private string? _file;

    [GlobalSetup]
    public void Setup()
    {
        _run = new PlaygroundRun(boot: true, development: Mode != "plain");
        if (Mode == "recording")
        {
            _file = Path.GetTempFileName();
            _recorder = _run.Runtime.AddSystem(new InputRecorder(_run.Runtime, _file, new InputRecording { GameVersion = "bench", Scene = "90_Playground" }));
        }
        _run.Place(-3f, 0.01f);
        _run.Frames(30);
        _run.Move(Vector2.UnitX);
        _run.Frames(30);
    }

    [Benchmark]
    public void Frame() => _run.PacedFrame(240, Vector2.UnitX);

    [GlobalCleanup]
    public void Cleanup()
    {
        _recorder?.Finish("bench");
        _run.Dispose();
        if (_file is not null) File.Delete(_file);
    }
}
