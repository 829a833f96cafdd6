namespace Lorestone.Engine.Audio;

/// <summary>
/// One synthesised (or sampled) layer of an event, or the instrument of a music track: oscillators and
/// partials, noise, envelope, filter, pitch and cutoff sweeps, vibrato, repeats, random variation,
/// a parameter switch and parameter curves.
/// </summary>
internal sealed class LayerPatch
{
    public string Name = "";
    public AudioWaveform Wave = AudioWaveform.Sine;

    /// <summary>Frequency ratios, gains and extra decay rates (per second) of the partials summed per note.</summary>
    public float[] PartialRatios = { 1f };
    public float[] PartialGains = { 1f };
    public float[] PartialDecays = { 0f };

    /// <summary>The notes sounded together (a chord is several); noise layers ignore the pitch.</summary>
    public float[] Frequencies = { 440f };

    public float Gain = 1f;
    public float Pan;
    public float Delay;
    /// <summary>Seconds a sustaining note is held before its release; 0 holds it to the end of the decay.</summary>
    public float Length;
    public EnvelopeShape Envelope = new();

    public AudioFilterType Filter;
    public float Cutoff = 2000f;
    public float Resonance = 0.707f;
    public float CutoffEnd = float.NaN;
    public float CutoffTime;

    /// <summary>Pitch ratio at the start and after <see cref="PitchTime"/> seconds (exponential glide).</summary>
    public float PitchStart = 1f;
    public float PitchEnd = 1f;
    public float PitchTime;

    public float VibratoRate;
    public float VibratoDepth;   // semitones
    public float TremoloRate;
    public float TremoloDepth;   // 0..1

    public float RandomPitch;    // ± semitones per trigger
    public float RandomVolume;   // ± fraction per trigger
    public float RandomDelay;    // + seconds per repeat

    /// <summary>How many times the layer sounds (0 = for as long as a looping event plays).</summary>
    public int RepeatCount = 1;
    public float RepeatInterval;
    public float RepeatDecay = 1f;

    /// <summary>Send to the shared room reverb, 0..1.</summary>
    public float Reverb;

    public AudioSample? Sample;
    public bool SampleLoop;

    public LayerCondition? When;
    public ModulationRoute[] Modulations = Array.Empty<ModulationRoute>();

    /// <summary>Music only: the notes this track plays within the score's loop.</summary>
    public ScoreNote[] Notes = Array.Empty<ScoreNote>();
    /// <summary>Music only: how many beats the track's score lasts.</summary>
    public float ScoreBeats;

    public int PartialCount => PartialRatios.Length;

    /// <summary>A copy sharing the immutable parts, for tracks that override an instrument.</summary>
    public LayerPatch Clone() => (LayerPatch)MemberwiseClone();
}
