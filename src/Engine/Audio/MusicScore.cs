namespace Lorestone.Engine.Audio;

/// <summary>A sequenced piece: tempo, loop length in beats and the tracks (each a patch with its notes).</summary>
internal sealed class MusicScore
{
    public float Tempo = 90f;
    public float LengthBeats = 16f;

    public float SecondsPerBeat => 60f / Tempo;
    public float LoopSeconds => LengthBeats * SecondsPerBeat;
}
