namespace Lorestone.Engine.Audio;

/// <summary>
/// One instruction from the game side to the mixer for one voice and one block: begin a note, play
/// on toward new gains, or ramp out. Plain values only, so a block of them can cross threads.
/// </summary>
internal struct VoiceCommand
{
    public VoiceCommandKind Kind;
    public short Voice;
    /// <summary>Start: the note's serial, echoed back when the voice ends on its own.</summary>
    public int Serial;

    // Start
    public LayerPatch? Patch;
    public float Frequency;
    public float Velocity;
    public int DelayFrames;
    public float NoteOff;
    public uint Seed;

    // Play
    public float GainL, GainR;
    public float Pitch, Cutoff;
}
