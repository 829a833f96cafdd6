using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Audio;

namespace Lorestone.Bench.Audio;

/// <summary>
/// The software mixer rendering one second of audio (188 blocks of 256 frames at 48 kHz) with 64
/// voices sounding: sixteen instances of a four-note chord, each voice a patch of the kind the game's
/// banks use, spread around the listener, with the room reverb and the master limiter running.
/// The mean divided by one second is the mixer's share of real time; allocations must be zero.
/// </summary>
[MemoryDiagnoser]
public class AudioMixerBenchmark
{
    private const string Bank = """
        events:
          event:/Bench/Saw:
            loop: true
            spatial: true
            minDistance: 2
            maxDistance: 40
            layers:
              - wave: saw
                chord: Cmaj7@3
                partials: [[1, 1], [1.004, 0.9]]
                filter: { type: lowpass, cutoff: 900, q: 0.7, to: 2400, time: 4 }
                vibrato: { rate: 5, depth: 0.1 }
                envelope: { attack: 0.01, decay: 0.5, sustain: 0.7 }
                reverb: 0.5
          event:/Bench/Bell:
            loop: true
            spatial: true
            minDistance: 2
            maxDistance: 40
            layers:
              - wave: sine
                chord: Am7@4
                partials: [[1, 1], [2, 0.35, 0.2], [3, 0.12, 0.4], [4.16, 0.08, 0.6]]
                envelope: { attack: 0.003, decay: 2, sustain: 0.5 }
                reverb: 0.5
          event:/Bench/Noise:
            loop: true
            spatial: true
            minDistance: 2
            maxDistance: 40
            layers:
              - wave: noise
                notes: [C4, E4, G4, B4]
                filter: { type: bandpass, cutoff: 1800, q: 1.5 }
                tremolo: { rate: 11, depth: 0.7 }
                envelope: { attack: 0.01, decay: 0.2, sustain: 1 }
              - wave: triangle
                chord: Em@3
                envelope: { attack: 0.01, decay: 0.2, sustain: 1 }
        """;

    private AudioSystem _system = null!;
    private float[] _second = null!;

    /// <summary>Which patch the 64 voices play.</summary>
    [Params("Saw", "Bell", "Noise")]
    public string Patch { get; set; } = "Saw";

    [GlobalSetup]
    public void Setup()
    {
        _system = new AudioSystem(new NullAudioOutput(), bankFolder: Path.GetTempPath());
        if (!_system.LoadBankFromText("bench", Bank, "bench")) throw new InvalidOperationException("the benchmark bank did not load");
        for (int i = 0; i < 16; i++)
        {
            var inst = _system.CreateInstance("event:/Bench/" + Patch)!;
            inst.Position = new Vector3((i - 8) * 1.5f, i % 3, 0f);
            inst.Start();
        }
        _second = new float[188 * AudioFormat.BlockFrames * AudioFormat.Channels];
        _system.Render(_second); // past the attacks, into the steady state
        if (_system.ActiveVoices != 64) throw new InvalidOperationException($"expected 64 voices, got {_system.ActiveVoices}");
    }

    /// <summary>One second of 64-voice audio.</summary>
    [Benchmark]
    public void MixOneSecond() => _system.Render(_second);
}
