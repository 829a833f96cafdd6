using Lorestone.Engine.Cameras;
using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Core;

namespace Lorestone.Game.Cameras;

/// <summary>
/// Shakes the virtual camera on its object: a simple frequency shake of its noise, a shake of
/// frequency and amplitude together, or an impulse from its impulse source. Shakes add up; each one
/// ends with the noise at rest (frequency 0) and the amplitude as authored. Reduced shake (an assist
/// option) scales every shake's amplitude down.
/// </summary>
public sealed class CameraShake : Behaviour
{
    /// <summary>Peak frequency gain of the simple shake.</summary>
    public float frequency = 5f;

    /// <summary>Rise time and fall time of the simple shake, seconds.</summary>
    public float duration = 0.3f;

    private VirtualCamera? _vcam;
    private float _orignalAmplitude;
    private ImpulseSource? _impulseSrc;
    private Action? _restoreAmplitude;
    private Action? _reduceAmplitude;

    private static readonly Func<object, float> GetFrequency = static o => ((NoiseSettings)o).FrequencyGain;
    private static readonly Action<object, float> SetFrequency = static (o, v) => ((NoiseSettings)o).FrequencyGain = v;
    private static readonly Func<object, float> GetAmplitude = static o => ((NoiseSettings)o).AmplitudeGain;
    private static readonly Action<object, float> SetAmplitude = static (o, v) => ((NoiseSettings)o).AmplitudeGain = v;

    /// <summary>A tween of a noise's frequency gain between two values (the tween library's default easing).</summary>
    public static Tween FrequencyTween(NoiseSettings noise, float from, float to, float duration) =>
        Tweens.To(noise, GetFrequency, SetFrequency, to, duration).From(from);

    /// <summary>The noise's amplitude gain as authored.</summary>
    public float OriginalAmplitude => _orignalAmplitude;

    protected override void OnCreate()
    {
        _vcam = GetComponent<VirtualCamera>();
        if (_vcam?.Noise is { } noise) _orignalAmplitude = noise.AmplitudeGain;
        _impulseSrc = GetComponent<ImpulseSource>();
    }

    /// <summary>The simple shake: the frequency gain up to <see cref="frequency"/> and back to 0, each over <see cref="duration"/>.</summary>
    public void Shake(float delay)
    {
        var noise = Noise();
        if (noise is null) return;
        // The simple shake moves only the frequency; reduced shake lowers the authored amplitude for its length.
        _restoreAmplitude ??= () => { if (_vcam?.Noise is { } n) n.AmplitudeGain = _orignalAmplitude; };
        _reduceAmplitude ??= () => { if (_vcam?.Noise is { } n) n.AmplitudeGain = _orignalAmplitude * AssistSettings.ShakeScale; };
        var seq = Tweens.Sequence().SetTarget(this).AppendInterval(delay);
        bool reduced = AssistSettings.ReducedShake;
        if (reduced) seq.AppendCallback(_reduceAmplitude);
        seq.Append(FrequencyTween(noise, 0f, frequency, duration))
            .Append(FrequencyTween(noise, frequency, 0f, duration));
        if (reduced) seq.AppendCallback(_restoreAmplitude);
    }

    /// <summary>Frequency and amplitude up together, held, and down together; the amplitude then goes back to its authored value.</summary>
    public Sequence Shake(float customFreq, float customAmplitude, float customDuration, float shakeTime, float delay = 0f)
    {
        var noise = Noise();
        if (noise is null) return default;
        customAmplitude *= AssistSettings.ShakeScale;
        _restoreAmplitude ??= () => { if (_vcam?.Noise is { } n) n.AmplitudeGain = _orignalAmplitude; };
        return Tweens.Sequence().SetTarget(this)
            .AppendInterval(delay)
            .Append(FrequencyTween(noise, 0f, customFreq, customDuration))
            .Join(Tweens.To(noise, GetAmplitude, SetAmplitude, customAmplitude, customDuration).From(0f))
            .AppendInterval(shakeTime)
            .Append(FrequencyTween(noise, customFreq, 0f, customDuration))
            .Join(Tweens.To(noise, GetAmplitude, SetAmplitude, 0f, customDuration).From(customAmplitude))
            .AppendCallback(_restoreAmplitude);
    }

    /// <summary>An impulse with the given size, speed and envelope; the sequence lasts until it has died away.</summary>
    public Sequence ShakeWithImpulse(float customFreq, float customAmplitude, float customDuration, float shakeTime, float delay = 0f)
    {
        if (_impulseSrc == null)
        {
            Log.Warning("The camera has no impulse source to shake with", this);
            return default;
        }
        var source = _impulseSrc;
        customAmplitude *= AssistSettings.ShakeScale;
        return Tweens.Sequence().SetTarget(this)
            .AppendInterval(delay)
            .AppendCallback(() =>
            {
                if (source == null) return;
                var d = source.Definition;
                d.AmplitudeGain = customAmplitude;
                d.FrequencyGain = customFreq;
                d.AttackTime = customDuration;
                d.SustainTime = shakeTime;
                d.DecayTime = customDuration;
                source.GenerateImpulse();
            })
            .AppendInterval(customDuration + (customDuration + shakeTime));
    }

    private NoiseSettings? Noise()
    {
        if (_vcam?.Noise is { } noise) return noise;
        Log.Warning("The camera has no noise to shake", this);
        return null;
    }
}
