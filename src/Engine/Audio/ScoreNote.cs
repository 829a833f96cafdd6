namespace Lorestone.Engine.Audio;

/// <summary>One note of a music track: when it starts and how long it lasts in beats, its pitch and velocity.</summary>
internal readonly record struct ScoreNote(float Beat, float Beats, float Frequency, float Velocity);
