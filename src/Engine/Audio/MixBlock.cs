namespace Lorestone.Engine.Audio;

/// <summary>
/// Everything the mixer needs to render one block, made by the game side: the voice commands in
/// the order they were given. Preallocated and reused; nothing here allocates per block.
/// </summary>
internal sealed class MixBlock
{
    /// <summary>Commands one block holds: every voice can play, and a burst of notes can start on top.</summary>
    public const int Capacity = AudioMixer.MaxVoices * 4;

    public readonly VoiceCommand[] Commands = new VoiceCommand[Capacity];
    public int Count;

    /// <summary>Room for one more note start and still a play command for every voice.</summary>
    public bool HasRoomForStart => Count < Capacity - AudioMixer.MaxVoices;

    public ref VoiceCommand Add()
    {
        if (Count >= Capacity) throw new InvalidOperationException("A mix block is full");
        return ref Commands[Count++];
    }

    public void Clear()
    {
        // Drop the patch references so an unloaded bank's patches are not kept alive by old blocks.
        for (int i = 0; i < Count; i++) Commands[i].Patch = null;
        Count = 0;
    }
}
