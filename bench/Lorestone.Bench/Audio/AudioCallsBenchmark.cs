using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Audio;

namespace Lorestone.Bench.Audio;

/// <summary>
/// What behaviours ask of the audio runtime every frame or step: a global parameter driven by
/// distance, an instance's own parameter and position, the path query, VCA and bus volumes.
/// None of it may allocate.
/// </summary>
[MemoryDiagnoser]
public class AudioCallsBenchmark
{
    private const string Bank = """
        parameters:
          Depth: { min: 0, max: 2, default: 0, seek: 1 }
        events:
          event:/Bench/Hum:
            loop: true
            spatial: true
            parameters:
              Speed: { min: 0, max: 1, default: 0 }
            layers:
              - wave: sine
                note: A3
                envelope: { attack: 0.01, decay: 0.1, sustain: 1 }
                mod: [{ parameter: Speed, target: pitch, points: [[0, 1], [1, 1.5]] }]
        """;

    private AudioSystem _system = null!;
    private AudioEventInstance _hum = null!;
    private AudioVca _music = null!;
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        _system = new AudioSystem(new NullAudioOutput(), bankFolder: Path.GetTempPath());
        if (!_system.LoadBankFromText("bench", Bank, "bench")) throw new InvalidOperationException("the benchmark bank did not load");
        _hum = _system.CreateInstance("event:/Bench/Hum")!;
        _hum.Start();
        _music = _system.GetVca("vca:/MUSIC")!;
    }

    /// <summary>One frame's worth of calls.</summary>
    [Benchmark]
    public bool OneFrameOfCalls()
    {
        _t += 0.016f;
        _system.SetGlobalParameter("Depth", 1f + MathF.Sin(_t));
        _hum.SetParameter("Speed", 0.5f + 0.5f * MathF.Cos(_t));
        _hum.Position = new Vector3(MathF.Sin(_t) * 10f, 0f, 0f);
        _music.Volume = 0.8f;
        _system.MasterBus.Volume = 1f;
        return _system.HasEvent("event:/Bench/Hum") && _hum.IsPlaying;
    }
}
