namespace Lorestone.Engine.Audio;

/// <summary>
/// The game side of the software mixer: which voice of the fixed pool plays which instance's layer,
/// written block by block as voice commands for the <see cref="MixRenderer"/> (on the mix thread, or
/// straight after on the game thread). A voice the renderer reports ended is freed here when the
/// next block is made. Allocates nothing after construction.
/// </summary>
internal sealed class AudioMixer
{
    /// <summary>Voices that can sound at once; a new one past this takes over the quietest.</summary>
    public const int MaxVoices = 256;

    private readonly MixRenderer _renderer;
    private readonly AudioEventInstance?[] _owner = new AudioEventInstance?[MaxVoices];
    private readonly LayerPatch?[] _patch = new LayerPatch?[MaxVoices];
    private readonly int[] _slot = new int[MaxVoices];
    private readonly int[] _generation = new int[MaxVoices];
    private readonly int[] _serial = new int[MaxVoices];
    private readonly int[] _free = new int[MaxVoices];
    private readonly int[] _active = new int[MaxVoices];
    private int _freeCount;
    private int _activeCount;
    private int _nextSerial;
    private MixBlock? _block;

    public AudioMixer(MixRenderer renderer)
    {
        _renderer = renderer;
        for (int i = 0; i < MaxVoices; i++) _free[i] = MaxVoices - 1 - i;
        _freeCount = MaxVoices;
    }

    /// <summary>Voices sounding now, as far as the game side knows.</summary>
    public int ActiveVoices => _activeCount;

    public MixRenderer Renderer => _renderer;
    public RoomReverb Reverb => _renderer.Reverb;
    public MasterLimiter Limiter => _renderer.Limiter;

    /// <summary>Starts writing a block: voices the renderer has seen end are freed first.</summary>
    public void BeginBlock(MixBlock block)
    {
        CollectEnded();
        _block = block;
    }

    /// <summary>Starts a note for an instance's layer, taking over the quietest voice when all are busy; false when it cannot start.</summary>
    public bool Start(AudioEventInstance owner, int slot, LayerPatch patch, float frequency, float velocity, int delayFrames, float noteOff, uint seed)
    {
        var block = _block;
        if (block is null || !block.HasRoomForStart) return false;
        int index;
        if (_freeCount > 0)
        {
            index = _free[--_freeCount];
            _active[_activeCount++] = index;
        }
        else
        {
            int best = -1;
            float bestLevel = float.MaxValue;
            for (int a = 0; a < _activeCount; a++)
            {
                int i = _active[a];
                float level = _renderer.LevelOf(i) * (_renderer.ReleasingOf(i) ? 0.25f : 1f);
                if (level < bestLevel) { bestLevel = level; best = a; }
            }
            if (best < 0) return false;
            index = _active[best];
            if (_owner[index] is { } stolenFrom && _generation[index] == stolenFrom.Generation) stolenFrom.LiveVoices--;
        }
        _owner[index] = owner;
        _patch[index] = patch;
        _slot[index] = slot;
        _generation[index] = owner.Generation;
        int serial = ++_nextSerial;
        if (serial <= 0) serial = _nextSerial = 1;
        _serial[index] = serial;

        ref var cmd = ref block.Add();
        cmd.Kind = VoiceCommandKind.Start;
        cmd.Voice = (short)index;
        cmd.Serial = serial;
        cmd.Patch = patch;
        cmd.Frequency = frequency;
        cmd.Velocity = velocity;
        cmd.DelayFrames = delayFrames;
        cmd.NoteOff = noteOff;
        cmd.Seed = seed;
        return true;
    }

    /// <summary>Ends the block: a play command per sounding voice with its gains, or a cut for voices whose instance let them go.</summary>
    public void EndBlock()
    {
        var block = _block;
        _block = null;
        if (block is null) return;
        for (int a = 0; a < _activeCount; a++)
        {
            int index = _active[a];
            var owner = _owner[index];
            if (owner is null)
            {
                FreeAt(a--);
                continue;
            }
            if (_generation[index] != owner.Generation)
            {
                ref var cut = ref block.Add();
                cut.Kind = VoiceCommandKind.Cut;
                cut.Voice = (short)index;
                cut.Pitch = owner.SlotPitch(_slot[index]);
                cut.Cutoff = owner.SlotCutoff(_slot[index]);
                FreeAt(a--);
                continue;
            }
            // Paused and silent: the voice holds still where it is.
            if (owner.Frozen) continue;
            int slot = _slot[index];
            float slotGain = owner.Gain * owner.SlotGain(slot);
            float angle = (Math.Clamp(owner.Pan + _patch[index]!.Pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
            ref var play = ref block.Add();
            play.Kind = VoiceCommandKind.Play;
            play.Voice = (short)index;
            play.GainL = slotGain * MathF.Cos(angle);
            play.GainR = slotGain * MathF.Sin(angle);
            play.Pitch = owner.SlotPitch(slot);
            play.Cutoff = owner.SlotCutoff(slot);
        }
    }

    /// <summary>Frees the voices the renderer has seen end on their own since the last look.</summary>
    public void CollectEnded()
    {
        for (int a = 0; a < _activeCount; a++)
        {
            int index = _active[a];
            if (_renderer.EndedSerial(index) != _serial[index]) continue;
            if (_owner[index] is { } owner && _generation[index] == owner.Generation) owner.LiveVoices--;
            FreeAt(a--);
        }
    }

    /// <summary>Forgets every voice (the runtime shuts down, or mixing stops with blocks left unrendered).</summary>
    public void Clear()
    {
        while (_activeCount > 0) FreeAt(_activeCount - 1);
        _block = null;
    }

    private void FreeAt(int activePosition)
    {
        int index = _active[activePosition];
        _owner[index] = null;
        _patch[index] = null;
        _serial[index] = 0;
        _free[_freeCount++] = index;
        _active[activePosition] = _active[--_activeCount];
    }
}
