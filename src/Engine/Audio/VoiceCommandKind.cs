namespace Lorestone.Engine.Audio;

/// <summary>What one command of a mix block asks of a voice.</summary>
internal enum VoiceCommandKind : byte
{
    /// <summary>Begin a note on the voice (whatever it was doing).</summary>
    Start,
    /// <summary>Render the voice this block, ramping to the given gains.</summary>
    Play,
    /// <summary>Ramp the voice to silence over this block and free it.</summary>
    Cut,
}
