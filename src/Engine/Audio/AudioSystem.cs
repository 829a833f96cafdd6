using System.Text.RegularExpressions;
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Audio;

/// <summary>
/// The audio runtime of one engine: banks loaded by name (the master bank always), events by path,
/// instances, global parameters, the master bus and VCAs, the listener, and the mixer. At the end of
/// each frame the game side works out fixed blocks of voice commands; they are rendered straight
/// away on this thread, or, once <see cref="StartMixThread"/> has been called, on a mix thread that
/// takes them from a lock-free queue and hands the sound to the output.
/// </summary>
public sealed partial class AudioSystem : EngineSystem
{
    /// <summary>The bank that is always loaded.</summary>
    public const string MasterBankName = "master";
    /// <summary>The master bus path.</summary>
    public const string MasterBusPath = "Bus:/";

    private readonly Dictionary<string, AudioBank> _banks = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, AudioEventDescription> _events = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioParameterValue> _globals = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, AudioVca> _vcas = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<AudioParameterValue> _globalList = new();
    private const int PreparedInstances = 2;
    private readonly List<AudioEventInstance> _active = new(AudioMixer.MaxVoices); // sized once: a busy moment must not grow it
    // Released instances that have ended, per event, handed out again by CreateInstance so footsteps
    // and other one-shots cost nothing; each event has one waiting from its bank's load.
    private readonly Dictionary<AudioEventDescription, Stack<AudioEventInstance>> _free = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly HashSet<(string, string)> _warnedParameters = new();
    private readonly MixRenderer _renderer;
    private readonly AudioMixer _mixer;
    private readonly MixBlock _inStep = new();
    private readonly float[] _block = new float[AudioFormat.BlockFrames * AudioFormat.Channels];
    private MixBlockQueue? _queue;
    private AudioMixThread? _thread;
    private IAudioOutput _output;
    private bool _masterTried;
    private bool _threadPaced;
    private bool _lookForCamera = true;
    private int _owedFrames;
    private uint _seed = 0x9E3779B9u;

    public AudioSystem(IAudioOutput? output = null, string? bankFolder = null)
    {
        _output = output ?? new NullAudioOutput();
        _renderer = new MixRenderer();
        _mixer = new AudioMixer(_renderer);
        BankFolder = bankFolder;
        MasterBus = new AudioBus(this, MasterBusPath);
        _vcas["MUSIC"] = new AudioVca("MUSIC");
        _vcas["SFX"] = new AudioVca("SFX");
    }

    /// <summary>Runs after every other system, once the frame's sounds have been asked for.</summary>
    public override int Order => 1000;

    /// <summary>Where rendered blocks go (a device, nothing, or a capture); a running mix thread moves over to the new one.</summary>
    public IAudioOutput Output
    {
        get => _output;
        set
        {
            if (ReferenceEquals(value, _output)) return;
            bool threaded = _thread is not null;
            bool paced = _threadPaced;
            if (threaded) StopMixThread();
            _output = value ?? new NullAudioOutput();
            if (threaded) StartMixThread(paced);
        }
    }

    /// <summary>Blocks the game side keeps queued ahead of the mix thread (about 64 ms).</summary>
    public const int QueuedBlocks = 12;

    /// <summary>Whether blocks are rendered on the mix thread rather than in the frame.</summary>
    public bool MixesOnThread => _thread is not null;

    /// <summary>The managed id of the mix thread, or 0 when mixing in the frame.</summary>
    public int MixThreadId => _thread?.ThreadId ?? 0;

    /// <summary>The folder banks are read from (content/audio when not set).</summary>
    public string? BankFolder { get; set; }

    /// <summary>The master bus "Bus:/".</summary>
    public AudioBus MasterBus { get; }

    /// <summary>The listener's world position (the main camera); followed from <see cref="ListenerTransform"/> when that is set.</summary>
    public Vector3 ListenerPosition { get; set; }

    /// <summary>An object the listener follows (the main camera), while it exists.</summary>
    public Transform? ListenerTransform { get; set; }

    /// <summary>With no listener object set, follow the object tagged "MainCamera" (looked for after scene loads and now and then).</summary>
    public bool FollowMainCamera { get; set; } = true;

    /// <summary>The tag of the camera the listener follows by default.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Blocks rendered so far.</summary>
    public long BlocksRendered { get; private set; }

    /// <summary>Voices sounding now.</summary>
    public int ActiveVoices => _mixer.ActiveVoices;

    /// <summary>Instances playing or fading out now.</summary>
    public int ActiveInstances => _active.Count;

    /// <summary>The names of the loaded banks.</summary>
    public IEnumerable<string> LoadedBanks => _banks.Keys;

    internal AudioMixer Mixer => _mixer;

    // ---- banks ----

    /// <summary>Loads content/audio/&lt;name&gt;.bank.yaml; true when it is loaded (or already was).</summary>
    public bool LoadBank(string name)
    {
        if (name != MasterBankName) EnsureMaster();
        if (string.IsNullOrWhiteSpace(name) || !BankNamePattern().IsMatch(name))
        {
            Warn($"'{name}' is not a bank name (letters, digits, '-' and '_' only)");
            return false;
        }
        if (_banks.ContainsKey(name)) return true;
        string? folder = BankFolder ??= AudioContent.FindBankFolder();
        if (folder is null)
        {
            Warn($"Bank '{name}' cannot be loaded: no content/audio folder was found");
            return false;
        }
        string file = System.IO.Path.Combine(folder, name + ".bank.yaml");
        string text;
        try { text = Content.ContentText.ReadFile(file); }
        catch (Content.AssetFormatException e)
        {
            Context?.Log.Write(LogLevel.Error, nameof(AudioSystem), $"{file}:{e.Line}:{e.Column}: {e.Message}");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"Bank '{name}' cannot be loaded: {e.Message}");
            return false;
        }
        return LoadBankFromText(name, text, file, folder);
    }

    /// <summary>Loads a bank from bank text (tests and tools); errors are logged with the source's line.</summary>
    public bool LoadBankFromText(string name, string text, string sourceName = "bank", string? sampleFolder = null)
    {
        if (name != MasterBankName) EnsureMaster();
        if (_banks.ContainsKey(name)) return true;
        var parser = new AudioBankParser(name, sourceName, sampleFolder ?? BankFolder);
        var bank = parser.Parse(text);
        foreach (var error in parser.Errors) Context?.Log.Write(LogLevel.Error, nameof(AudioSystem), error);
        if (bank is null) return false;
        Register(bank);
        return true;
    }

    /// <summary>Unloads a bank: its events stop at once and their instances become invalid. The master bank stays.</summary>
    public void UnloadBank(string name)
    {
        if (string.Equals(name, MasterBankName, StringComparison.OrdinalIgnoreCase))
        {
            Warn("The master bank stays loaded");
            return;
        }
        if (!_banks.Remove(name, out var bank)) return;
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var inst = _active[i];
            if (!string.Equals(inst.Description.BankName, bank.Name, StringComparison.OrdinalIgnoreCase)) continue;
            inst.Unload();
            inst.ActiveListed = false;
            _active.RemoveAt(i);
        }
        foreach (var e in bank.EventList)
        {
            e.Unloaded = true;
            _free.Remove(e);
            if (_events.TryGetValue(e.Path, out var current) && current == e) _events.Remove(e.Path);
        }
    }

    /// <summary>Whether a bank is loaded.</summary>
    public bool IsBankLoaded(string name) => _banks.ContainsKey(name);

    /// <summary>A loaded bank by name, or null.</summary>
    public AudioBank? BankOf(string name) => _banks.TryGetValue(name, out var b) ? b : null;

    // ---- events ----

    /// <summary>Whether a loaded bank holds an event at this path.</summary>
    public bool HasEvent(string? path)
    {
        EnsureMaster();
        return path is not null && _events.ContainsKey(path);
    }

    /// <summary>The event at a path, or null (with one warning per path).</summary>
    public AudioEventDescription? GetEvent(string? path)
    {
        EnsureMaster();
        if (path is not null && _events.TryGetValue(path, out var d)) return d;
        WarnOnce(path ?? "", $"Unknown sound event '{path}'");
        return null;
    }

    /// <summary>A new instance of the event at a path, or null when no loaded bank has it (warned once per path).</summary>
    public AudioEventInstance? CreateInstance(string? path)
    {
        var d = GetEvent(path);
        if (d is null) return null;
        _seed = _seed * 747796405u + 2891336453u;
        if (_free.TryGetValue(d, out var free) && free.TryPop(out var reused))
        {
            reused.Reset(_seed);
            return reused;
        }
        // A new instance has its place in the free list from now on, so its release costs nothing.
        if (free is null) _free[d] = free = new Stack<AudioEventInstance>();
        free.EnsureCapacity(++d.InstancesMade);
        return new AudioEventInstance(this, d, _seed);
    }

    /// <summary>Plays an event once at a position and frees it when it ends.</summary>
    public AudioEventInstance? PlayOneShot(string? path, Vector3 position)
    {
        var inst = CreateInstance(path);
        if (inst is null) return null;
        inst.Position = position;
        inst.Start();
        inst.Release();
        return inst;
    }

    /// <summary>Plays an event once following an object and frees it when it ends.</summary>
    public AudioEventInstance? PlayOneShotAttached(string? path, Transform target)
    {
        var inst = CreateInstance(path);
        if (inst is null) return null;
        inst.AttachTo(target);
        inst.Start();
        inst.Release();
        return inst;
    }

    /// <summary>Stops every event under the master bus.</summary>
    public void StopAll(AudioStopMode mode)
    {
        for (int i = _active.Count - 1; i >= 0; i--)
            if (i < _active.Count) _active[i].Stop(mode);
    }

    // ---- parameters, bus, VCAs ----

    /// <summary>Sets a global parameter (it seeks at its own speed unless <paramref name="instant"/>).</summary>
    public void SetGlobalParameter(string name, float value, bool instant = false)
    {
        EnsureMaster();
        var p = Global(name);
        // Set every step by some behaviours: the warning's key is built only once.
        if (p.Definition is null && _warnedParameters.Add(("", name))) Warn($"Global parameter '{name}' is not defined by a loaded bank; the value is kept");
        p.Set(value, instant);
    }

    /// <summary>The current value of a global parameter (NaN when it was never defined or set).</summary>
    public float GetGlobalParameter(string name) => _globals.TryGetValue(name, out var p) ? p.Current : float.NaN;

    /// <summary>The bus at a path ("Bus:/"), or null with a warning.</summary>
    public AudioBus? GetBus(string path)
    {
        if (path is MasterBusPath or "bus:/") return MasterBus;
        WarnOnce(path, $"Unknown bus '{path}'");
        return null;
    }

    /// <summary>The VCA at a path ("vca:/MUSIC", "vca:/SFX"), or null with a warning.</summary>
    public AudioVca? GetVca(string path)
    {
        EnsureMaster();
        string name = path.StartsWith("vca:/", StringComparison.OrdinalIgnoreCase) ? path[5..] : path;
        if (_vcas.TryGetValue(name, out var v)) return v;
        WarnOnce(path, $"Unknown VCA '{path}'");
        return null;
    }

    // ---- rendering ----

    /// <summary>Renders whole blocks into an interleaved stereo buffer, without the output (offline use; a mix thread is stopped first).</summary>
    public void Render(Span<float> interleaved)
    {
        EnsureMaster();
        if (_thread is not null) StopMixThread();
        SyncPositions();
        int stride = AudioFormat.BlockFrames * AudioFormat.Channels;
        int blocks = interleaved.Length / stride;
        for (int b = 0; b < blocks; b++) RenderInStep(interleaved.Slice(b * stride, stride));
    }

    /// <summary>Renders some seconds offline (rounded up to whole blocks) into a new buffer.</summary>
    public float[] RenderSeconds(float seconds)
    {
        int blocks = (int)MathF.Ceiling(seconds * AudioFormat.SampleRate / AudioFormat.BlockFrames);
        var buffer = new float[blocks * AudioFormat.BlockFrames * AudioFormat.Channels];
        Render(buffer);
        return buffer;
    }

    /// <summary>
    /// From now on blocks are rendered on a mix thread and written to <see cref="Output"/> there; the
    /// frame only works out what each block plays. Paced by the output (or the clock); unpaced, the
    /// thread renders blocks as soon as they are queued (tests, tools).
    /// </summary>
    public void StartMixThread(bool paced = true)
    {
        if (_thread is not null) return;
        _queue ??= new MixBlockQueue(QueuedBlocks + 4);
        _threadPaced = paced;
        _thread = new AudioMixThread(_queue, _renderer, _output, paced);
        _thread.Start();
        Context?.Log.Write(LogLevel.Info, nameof(AudioSystem), $"Mixing on the audio thread, {QueuedBlocks} blocks of {AudioFormat.BlockFrames} frames ahead");
    }

    /// <summary>Stops the mix thread (waiting for it); blocks it had not rendered are dropped and mixing goes back into the frame.</summary>
    public void StopMixThread()
    {
        var t = _thread;
        if (t is null) return;
        t.Stop();
        _thread = null;
        _queue!.Drain();
        // What the dropped blocks would have played is gone: start from silence.
        _mixer.Clear();
        _renderer.Clear();
        for (int i = 0; i < _active.Count; i++) _active[i].KillVoices();
    }

    /// <summary>Queues up to <paramref name="blocks"/> blocks for the mix thread (the frame does this); how many went in.</summary>
    internal int QueueBlocks(int blocks)
    {
        if (_thread is null || _queue is null) return 0;
        SyncPositions();
        int queued = 0;
        while (queued < blocks && _queue.BeginWrite() is { } block)
        {
            MakeBlock(block);
            _queue.Publish();
            queued++;
        }
        if (queued > 0) _thread.Wake();
        return queued;
    }

    /// <summary>Waits until the mix thread has rendered what is queued (tests); false when it did not in time.</summary>
    internal bool WaitForMixThread(int milliseconds = 5000) => _thread?.WaitUntilIdle(milliseconds) ?? true;

    /// <summary>Blocks the mix thread has written to the output.</summary>
    internal long MixThreadBlocksWritten => _thread?.BlocksWritten ?? 0;

    protected override void SceneLoaded(Scene scene) => _lookForCamera = true;

    protected override void EndOfFrame()
    {
        if (FollowMainCamera && ListenerTransform is null && (_lookForCamera || Context.Time.FrameCount % 30 == 0))
        {
            ListenerTransform = Context.Graph.FindWithTag(MainCameraTag)?.Transform;
            _lookForCamera = false;
        }
        if (_thread is not null)
        {
            if (_thread.Fault is { } fault)
            {
                Context.Log.Write(LogLevel.Error, nameof(AudioSystem), $"The mix thread stopped ({fault.GetType().Name}: {fault.Message}); mixing in the frame from now on");
                StopMixThread();
            }
            else
            {
                // Paced by the thread: keep a fixed lead of blocks queued ahead of what it plays.
                _mixer.CollectEnded();
                QueueBlocks(QueuedBlocks - _queue!.Count);
                return;
            }
        }
        SyncPositions();
        var block = _block.AsSpan();
        // A device may take more than one buffer after a slow frame: ask again until it is full.
        for (int round = 0; round < 4; round++)
        {
            int wanted = _output.FramesWanted(round == 0 ? Context.Time.UnscaledDeltaTime : 0f);
            if (wanted <= 0) break;
            _owedFrames += wanted;
            // Never more than half a second at once, whatever the output says.
            if (_owedFrames > AudioFormat.SampleRate / 2) _owedFrames = AudioFormat.SampleRate / 2;
            while (_owedFrames >= AudioFormat.BlockFrames)
            {
                RenderInStep(block);
                _output.Write(block);
                _owedFrames -= AudioFormat.BlockFrames;
            }
        }
    }

    protected override void Shutdown()
    {
        StopMixThread();
        for (int i = _active.Count - 1; i >= 0; i--) _active[i].Unload();
        _active.Clear();
        _mixer.Clear();
        _renderer.Clear();
        (_output as IDisposable)?.Dispose();
    }

    // Makes one block and renders it on this thread at once.
    private void RenderInStep(Span<float> block)
    {
        MakeBlock(_inStep);
        _renderer.Render(_inStep, block);
        _inStep.Clear();
        // Voices that ended in this block are free before anything asks how many sound.
        _mixer.CollectEnded();
    }

    // The game side of one block: parameters seek, instances work out their gains and start the
    // voices due, and the mixer writes a command per voice.
    private void MakeBlock(MixBlock mix)
    {
        for (int i = 0; i < _globalList.Count; i++) _globalList[i].Seek(AudioFormat.BlockSeconds);
        BlocksRendered++;
        if (_active.Count == 0 && _mixer.ActiveVoices == 0)
        {
            // Nothing sounds: an empty block (the renderer lets the reverb ring out).
            _mixer.CollectEnded();
            return;
        }
        var listener = new AudioListenerState(ListenerPosition, MasterBus.Volume);
        _mixer.BeginBlock(mix);
        for (int i = 0; i < _active.Count; i++) _active[i].BeginBlock(_mixer, listener);
        _mixer.EndBlock();
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var inst = _active[i];
            inst.LastGain = inst.State == AudioPlaybackState.Stopped ? 0f : inst.Gain;
            if (inst.State == AudioPlaybackState.Stopped)
            {
                inst.ActiveListed = false;
                _active.RemoveAt(i);
                if (!inst.IsValid && inst.Released && !inst.Description.Unloaded) Recycle(inst);
            }
        }
    }

    private void SyncPositions()
    {
        var lt = ListenerTransform;
        if (lt is not null)
        {
            if (EngineObject.Exists(lt.SceneObject)) ListenerPosition = lt.Position;
            else ListenerTransform = null;
        }
        for (int i = 0; i < _active.Count; i++) _active[i].SyncPosition();
    }

    // ---- internals ----

    internal void Activate(AudioEventInstance inst)
    {
        if (inst.ActiveListed) return;
        inst.ActiveListed = true;
        _active.Add(inst);
    }

    internal void Recycle(AudioEventInstance inst)
    {
        if (inst.Description.Unloaded) return;
        if (!_free.TryGetValue(inst.Description, out var free)) _free[inst.Description] = free = new Stack<AudioEventInstance>();
        free.Push(inst);
    }

    internal void WarnInvalid(AudioEventInstance inst) =>
        Warn($"The sound instance of '{inst.Path}' is no longer valid (released, or its bank was unloaded)");

    internal void WarnUnknownParameter(string path, string name)
    {
        if (_warnedParameters.Add((path, name))) Warn($"Sound event '{path}' has no parameter '{name}'");
    }

    private void EnsureMaster()
    {
        if (_masterTried) return;
        _masterTried = true;
        LoadBank(MasterBankName);
    }

    private AudioParameterValue Global(string name)
    {
        if (_globals.TryGetValue(name, out var p)) return p;
        p = new AudioParameterValue(name);
        _globals[name] = p;
        _globalList.Add(p);
        return p;
    }

    private void Register(AudioBank bank)
    {
        foreach (var def in bank.GlobalParameters) Global(def.Name).Define(def, false);
        foreach (var vca in bank.VcaNames)
            if (!_vcas.ContainsKey(vca)) _vcas[vca] = new AudioVca(vca);
        foreach (var e in bank.EventList)
        {
            if (_events.ContainsKey(e.Path))
            {
                Context?.Log.Write(LogLevel.Error, nameof(AudioSystem), $"Bank '{bank.Name}': event '{e.Path}' is already loaded from bank '{_events[e.Path].BankName}'; keeping the first");
                continue;
            }
            if (!_vcas.TryGetValue(e.VcaName, out var vca))
            {
                Context?.Log.Write(LogLevel.Error, nameof(AudioSystem), $"Bank '{bank.Name}': event '{e.Path}' names VCA '{e.VcaName}', which no bank defines; using SFX");
                vca = _vcas["SFX"];
            }
            e.Vca = vca;
            foreach (var layer in e.Layers)
            {
                if (layer.When is { } w) { w.LocalIndex = e.IndexOfParameter(w.Parameter); if (w.LocalIndex < 0) w.Global = Global(w.Parameter); }
                foreach (var m in layer.Modulations) { m.LocalIndex = e.IndexOfParameter(m.Parameter); if (m.LocalIndex < 0) m.Global = Global(m.Parameter); }
            }
            _events[e.Path] = e;
            // Two instances of each event are made with its bank, so its first sounds in play, and one
            // overlapping the tail of the last, make nothing.
            var spare = new Stack<AudioEventInstance>(4);
            for (int i = 0; i < PreparedInstances; i++) spare.Push(new AudioEventInstance(this, e, 1u));
            _free[e] = spare;
            e.InstancesMade = PreparedInstances;
        }
        _banks[bank.Name] = bank;
    }

    private void Warn(string message) => Context?.Log.Write(LogLevel.Warning, nameof(AudioSystem), message);

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key)) Warn(message);
    }

    [GeneratedRegex("^[A-Za-z0-9_-]+$")]
    private static partial Regex BankNamePattern();
}
