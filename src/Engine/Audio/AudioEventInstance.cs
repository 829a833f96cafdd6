using Lorestone.Engine.Core;

namespace Lorestone.Engine.Audio;

/// <summary>
/// One playing (or ready) copy of an event: start, stop with or without fade-out, pause, release,
/// volume, pitch, fades, 3D position or an attached object, distances and the event's parameters.
/// </summary>
public sealed class AudioEventInstance
{
    private const float LayerSwitchSeconds = 0.05f;

    private readonly AudioSystem _system;
    private readonly AudioParameterValue[] _locals;
    private readonly float[] _slotGain;
    private readonly float[] _slotSwitch;
    private readonly float[] _slotPitch;
    private readonly float[] _slotCutoff;
    private readonly double[] _nextSpawn;
    private readonly int[] _spawned;
    private readonly int[] _noteCursor;
    private readonly int[] _trackLoop;

    private float _volume = 1f;
    private float _volumeTarget = 1f;
    private float _volumeRate;
    private float _pitch = 1f;
    private float _fade = 1f;
    private float _fadeTarget = 1f;
    private float _fadeRate;
    private double _time;
    private bool _released;
    private bool _freed;
    private bool _paused;
    private Transform? _attached;
    private uint _seed;

    internal AudioEventInstance(AudioSystem system, AudioEventDescription description, uint seed)
    {
        _system = system;
        Description = description;
        _seed = seed | 1u;
        MinDistance = description.MinDistance;
        MaxDistance = description.MaxDistance;
        _locals = new AudioParameterValue[description.LocalParameters.Length];
        for (int i = 0; i < _locals.Length; i++)
        {
            _locals[i] = new AudioParameterValue(description.LocalParameters[i].Name);
            _locals[i].Define(description.LocalParameters[i], true);
        }
        int slots = description.Layers.Length;
        _slotGain = new float[slots];
        _slotSwitch = new float[slots];
        _slotPitch = new float[slots];
        _slotCutoff = new float[slots];
        _nextSpawn = new double[slots];
        _spawned = new int[slots];
        _noteCursor = new int[slots];
        _trackLoop = new int[slots];
    }

    /// <summary>Makes a freed instance as good as new for the same event (the runtime recycles ended one-shots).</summary>
    internal void Reset(uint seed)
    {
        _seed = seed | 1u;
        MinDistance = Description.MinDistance;
        MaxDistance = Description.MaxDistance;
        for (int i = 0; i < _locals.Length; i++) _locals[i].Define(Description.LocalParameters[i], true);
        Array.Clear(_slotGain);
        Array.Clear(_slotSwitch);
        Array.Clear(_slotPitch);
        Array.Clear(_slotCutoff);
        Array.Clear(_nextSpawn);
        Array.Clear(_spawned);
        Array.Clear(_noteCursor);
        Array.Clear(_trackLoop);
        _volume = _volumeTarget = 1f;
        _volumeRate = 0f;
        _pitch = 1f;
        _fade = _fadeTarget = 1f;
        _fadeRate = 0f;
        _time = 0;
        _released = _freed = _paused = false;
        _attached = null;
        Position = default;
        State = AudioPlaybackState.Stopped;
        // Generation carries on, so voices still ramping out from the last use stay apart from new ones.
        LiveVoices = 0;
        Frozen = false;
        Gain = LastGain = Pan = 0f;
    }

    /// <summary>The event this is an instance of.</summary>
    public AudioEventDescription Description { get; }
    /// <summary>The event's path.</summary>
    public string Path => Description.Path;
    /// <summary>False once released and ended, or once its bank has been unloaded.</summary>
    public bool IsValid => !_freed && !Description.Unloaded;
    /// <summary>Stopped, playing or fading out.</summary>
    public AudioPlaybackState State { get; private set; }
    /// <summary>True while playing or fading out.</summary>
    public bool IsPlaying => State != AudioPlaybackState.Stopped;
    /// <summary>Seconds since the last start.</summary>
    public double TimelineSeconds => _time;

    /// <summary>Pauses and resumes the instance where it stands.</summary>
    public bool Paused
    {
        get => _paused;
        set => _paused = value;
    }

    /// <summary>The instance's own linear volume (on top of the event's).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = _volumeTarget = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 4f);
    }

    /// <summary>Pitch ratio (1 unchanged, 2 an octave up).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.125f, 8f);
    }

    /// <summary>World position for 3D attenuation and panning (set directly, or followed from an attached object).</summary>
    public Vector3 Position { get; set; }

    /// <summary>Full volume within this distance of the listener.</summary>
    public float MinDistance { get; set; }
    /// <summary>Silent from this distance of the listener.</summary>
    public float MaxDistance { get; set; }

    /// <summary>The object the instance follows, while it exists.</summary>
    public Transform? AttachedTo => _attached;

    /// <summary>Follow an object's position (null stops following and keeps the last position).</summary>
    public void AttachTo(Transform? target)
    {
        _attached = target;
        if (target is not null) Position = target.Position;
    }

    /// <summary>Starts the instance; a playing instance starts again from the beginning.</summary>
    public void Start()
    {
        if (!IsValid)
        {
            _system.WarnInvalid(this);
            return;
        }
        if (State != AudioPlaybackState.Stopped) KillVoices();
        _time = 0;
        _paused = false;
        float fadeIn = Description.FadeInSeconds;
        _fade = fadeIn > 0f ? 0f : 1f;
        _fadeTarget = 1f;
        _fadeRate = fadeIn > 0f ? 1f / fadeIn : 0f;
        LastGain = 0f;
        Frozen = false;
        var layers = Description.Layers;
        for (int s = 0; s < layers.Length; s++)
        {
            _nextSpawn[s] = layers[s].Delay;
            _spawned[s] = 0;
            _noteCursor[s] = 0;
            _trackLoop[s] = 0;
            _slotSwitch[s] = SlotSwitchedOn(layers[s]) ? 1f : 0f;
            _slotGain[s] = 0f;
        }
        SyncPosition();
        State = AudioPlaybackState.Playing;
        _system.Activate(this);
    }

    /// <summary>Stops the instance, fading out over the event's fade-out time or at once.</summary>
    public void Stop(AudioStopMode mode = AudioStopMode.AllowFadeOut)
    {
        if (State == AudioPlaybackState.Stopped) return;
        // A paused instance is silent already; it would never get through a fade.
        if (mode == AudioStopMode.Immediate || Description.FadeOutSeconds <= 0f || _paused)
        {
            KillVoices();
            EndNow();
            return;
        }
        if (State == AudioPlaybackState.Stopping) return;
        State = AudioPlaybackState.Stopping;
        FadeTowards(0f, Description.FadeOutSeconds);
    }

    /// <summary>Lets the instance play to its end and then frees it; an instance that is not playing is freed at once. A freed instance is recycled for a later one of the same event, so drop references to it.</summary>
    public void Release()
    {
        _released = true;
        if (State != AudioPlaybackState.Stopped || _freed) return;
        _freed = true;
        // One that ended by itself before its release is off the mixer's list: it goes back to the
        // pool here, or every later play of the event would make a new one.
        if (!ActiveListed) _system.Recycle(this);
    }

    /// <summary>Moves the instance's <see cref="Volume"/> to a value over some seconds (setting the volume ends the fade).</summary>
    public void FadeTo(float volume, float seconds)
    {
        float target = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 4f);
        if (seconds <= 0f) { Volume = target; return; }
        _volumeTarget = target;
        _volumeRate = MathF.Abs(target - _volume) / seconds;
    }

    /// <summary>Sets one of the event's own parameters (or, when the event has none by that name, a global one); false when unknown.</summary>
    public bool SetParameter(string name, float value, bool instant = false)
    {
        int i = Description.IndexOfParameter(name);
        if (i >= 0)
        {
            _locals[i].Set(value, instant);
            return true;
        }
        _system.WarnUnknownParameter(Description.Path, name);
        return false;
    }

    /// <summary>The current value of one of the event's parameters (NaN when unknown).</summary>
    public float GetParameter(string name)
    {
        int i = Description.IndexOfParameter(name);
        return i >= 0 ? _locals[i].Current : float.NaN;
    }

    public override string ToString() => $"{Path} ({State})";

    // ---- mixer's game side (game thread, once per block) ----

    /// <summary>Bumped whenever the voices are cut, so voices of the old generation ramp out.</summary>
    internal int Generation;
    internal int LiveVoices;
    /// <summary>Paused and already ramped to silence: its voices hold still.</summary>
    internal bool Frozen;
    /// <summary>The instance gain voices ramp toward during this block.</summary>
    internal float Gain;
    internal float LastGain;
    /// <summary>Stereo position from the listener, -1 left to 1 right.</summary>
    internal float Pan;
    internal bool ActiveListed;

    internal float SlotGain(int slot) => _slotGain[slot];
    internal float SlotPitch(int slot) => _slotPitch[slot];
    internal float SlotCutoff(int slot) => _slotCutoff[slot];
    internal bool Released => _released;

    internal void SyncPosition()
    {
        if (_attached is null) return;
        if (!EngineObject.Exists(_attached.SceneObject)) { _attached = null; return; }
        Position = _attached.Position;
    }

    /// <summary>Cuts the voices (they ramp out over one block).</summary>
    internal void KillVoices()
    {
        Generation++;
        LiveVoices = 0;
    }

    /// <summary>Stops without ramping through the mixer again (voices already cut); frees a released instance.</summary>
    internal void EndNow()
    {
        State = AudioPlaybackState.Stopped;
        Frozen = false;
        if (_released) _freed = true;
    }

    /// <summary>The bank went away: stop and become invalid.</summary>
    internal void Unload()
    {
        KillVoices();
        State = AudioPlaybackState.Stopped;
        _freed = true;
    }

    /// <summary>Computes this block's gains, pan and parameter values and starts the voices due in it.</summary>
    internal void BeginBlock(AudioMixer mixer, in AudioListenerState listener)
    {
        const float dt = AudioFormat.BlockSeconds;
        if (_paused)
        {
            Gain = 0f;
            if (LastGain <= 0f) Frozen = true;
            return;
        }
        Frozen = false;

        for (int i = 0; i < _locals.Length; i++) _locals[i].Seek(dt);
        if (_volume != _volumeTarget)
        {
            float step = _volumeRate * dt;
            _volume = MathF.Abs(_volumeTarget - _volume) <= step ? _volumeTarget : _volume + MathF.Sign(_volumeTarget - _volume) * step;
        }
        if (_fade != _fadeTarget)
        {
            float step = _fadeRate * dt;
            _fade = MathF.Abs(_fadeTarget - _fade) <= step ? _fadeTarget : _fade + MathF.Sign(_fadeTarget - _fade) * step;
        }
        if (State == AudioPlaybackState.Stopping && _fade <= 0f && LastGain <= 0f)
        {
            KillVoices();
            EndNow();
            return;
        }

        var d = Description;
        float gain = d.Volume * _volume * _fade * (d.Vca?.Volume ?? 1f) * listener.BusVolume;
        if (d.IsSpatial) gain *= Spatialise(listener);
        else Pan = 0f;
        Gain = gain;

        var layers = d.Layers;
        float switchStep = dt / LayerSwitchSeconds;
        for (int s = 0; s < layers.Length; s++)
        {
            var layer = layers[s];
            float target = SlotSwitchedOn(layer) ? 1f : 0f;
            float vol = 1f, pitch = 1f, cutoff = 1f;
            var mods = layer.Modulations;
            for (int m = 0; m < mods.Length; m++)
            {
                var route = mods[m];
                float v = route.Evaluate(ValueOf(route.LocalIndex, route.Global));
                switch (route.Target)
                {
                    case AudioModulationTarget.Volume: vol *= v; break;
                    case AudioModulationTarget.Pitch: pitch *= v; break;
                    case AudioModulationTarget.Cutoff: cutoff *= v; break;
                }
            }
            float g = _slotSwitch[s];
            g = MathF.Abs(target - g) <= switchStep ? target : g + MathF.Sign(target - g) * switchStep;
            _slotSwitch[s] = g;
            _slotGain[s] = g * vol;
            _slotPitch[s] = pitch * _pitch;
            _slotCutoff[s] = cutoff;
        }

        if (State == AudioPlaybackState.Playing) SpawnDue(mixer);
        _time += dt;

        if (State == AudioPlaybackState.Playing && !d.IsLooping && LiveVoices <= 0 && !HasPendingSpawns())
            EndNow();
    }

    private bool SlotSwitchedOn(LayerPatch layer)
    {
        var w = layer.When;
        return w is null || w.Holds(ValueOf(w.LocalIndex, w.Global));
    }

    private float ValueOf(int localIndex, AudioParameterValue? global) =>
        localIndex >= 0 ? _locals[localIndex].Current : global?.Current ?? 0f;

    private void FadeTowards(float target, float seconds)
    {
        _fadeTarget = target;
        _fadeRate = MathF.Abs(target - _fade) / MathF.Max(seconds, AudioFormat.BlockSeconds);
    }

    private float Spatialise(in AudioListenerState listener)
    {
        // A side view: depth between the camera and the play plane does not count toward distance.
        float dx = Position.X - listener.Position.X;
        float dy = Position.Y - listener.Position.Y;
        float dist = MathF.Sqrt(dx * dx + dy * dy);
        float min = MathF.Max(0.01f, MinDistance);
        float max = MathF.Max(min + 0.01f, MaxDistance);
        float g;
        if (dist <= min) g = 1f;
        else if (dist >= max) g = 0f;
        else
        {
            float u = 1f - (dist - min) / (max - min);
            g = u * u;
        }
        Pan = Math.Clamp(dx / (MathF.Max(min, 1f) * 4f), -1f, 1f) * 0.8f;
        return g;
    }

    private bool HasPendingSpawns()
    {
        var layers = Description.Layers;
        for (int s = 0; s < layers.Length; s++)
        {
            var layer = layers[s];
            if (layer.Notes.Length > 0) { if (_noteCursor[s] < layer.Notes.Length) return true; }
            else if (_spawned[s] < Math.Max(1, layer.RepeatCount)) return true;
        }
        return false;
    }

    private void SpawnDue(AudioMixer mixer)
    {
        var d = Description;
        double t0 = _time, t1 = _time + AudioFormat.BlockSeconds;
        var layers = d.Layers;
        for (int s = 0; s < layers.Length; s++)
        {
            var layer = layers[s];
            if (layer.Notes.Length > 0 && d.Music is { } score)
            {
                SpawnNotes(mixer, s, layer, score, t0, t1);
                continue;
            }
            bool forever = layer.RepeatCount == 0 && d.IsLooping && layer.RepeatInterval > 0f;
            int count = Math.Max(1, layer.RepeatCount);
            while (forever || _spawned[s] < count)
            {
                double at = _nextSpawn[s];
                if (at >= t1) break;
                float velocity = MathF.Pow(layer.RepeatDecay, forever ? 0 : _spawned[s]);
                if (layer.RandomVolume > 0f) velocity *= MathF.Max(0f, 1f + layer.RandomVolume * NextRandom());
                // A one-shot sounds only the layers switched on when they begin; loops cross-fade instead.
                if (d.IsLooping || _slotSwitch[s] > 0f)
                {
                    float pitch = layer.RandomPitch > 0f ? MathF.Pow(2f, layer.RandomPitch * NextRandom() / 12f) : 1f;
                    float noteOff = NoteOffFor(layer, d.IsLooping);
                    int delay = DelayFrames(at, t0);
                    int notes = layer.Wave == AudioWaveform.Noise || layer.Sample is not null ? 1 : layer.Frequencies.Length;
                    for (int n = 0; n < notes; n++)
                        Spawn(mixer, s, layer, layer.Frequencies[Math.Min(n, layer.Frequencies.Length - 1)] * pitch, layer.Gain * velocity, delay, noteOff);
                }
                _spawned[s]++;
                _nextSpawn[s] = at + MathF.Max(layer.RepeatInterval, 0.005f) + (layer.RandomDelay > 0f ? layer.RandomDelay * (0.5f + 0.5f * NextRandom()) : 0f);
            }
        }
    }

    private void SpawnNotes(AudioMixer mixer, int s, LayerPatch layer, MusicScore score, double t0, double t1)
    {
        var notes = layer.Notes;
        float spb = score.SecondsPerBeat;
        double loop = score.LoopSeconds;
        while (true)
        {
            if (_noteCursor[s] >= notes.Length)
            {
                if (!Description.IsLooping) return;
                _noteCursor[s] = 0;
                _trackLoop[s]++;
            }
            var note = notes[_noteCursor[s]];
            double at = layer.Delay + _trackLoop[s] * loop + note.Beat * spb;
            if (at >= t1) return;
            float velocity = note.Velocity;
            if (layer.RandomVolume > 0f) velocity *= MathF.Max(0f, 1f + layer.RandomVolume * NextRandom());
            float held = layer.Length > 0f ? layer.Length : note.Beats * spb;
            Spawn(mixer, s, layer, note.Frequency, layer.Gain * velocity, DelayFrames(at, t0), held);
            _noteCursor[s]++;
        }
    }

    private static int DelayFrames(double at, double blockStart) =>
        Math.Clamp((int)((at - blockStart) * AudioFormat.SampleRate), 0, AudioFormat.BlockFrames - 1);

    private static float NoteOffFor(LayerPatch layer, bool looping)
    {
        if (layer.Length > 0f) return layer.Length;
        if (layer.Envelope.Sustain <= 0f) return float.PositiveInfinity;
        return looping && layer.RepeatCount == 1 ? float.PositiveInfinity : layer.Envelope.NaturalLength;
    }

    private void Spawn(AudioMixer mixer, int slot, LayerPatch layer, float frequency, float velocity, int delayFrames, float noteOff)
    {
        _seed = _seed * 1664525u + 1013904223u;
        if (mixer.Start(this, slot, layer, frequency, velocity, delayFrames, noteOff, _seed)) LiveVoices++;
    }

    /// <summary>A value in [-1, 1].</summary>
    private float NextRandom()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (int)_seed * (1f / int.MaxValue);
    }
}
