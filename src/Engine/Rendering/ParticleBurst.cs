namespace Lorestone.Engine.Rendering;

/// <summary>A number of particles at once at a time of the system's cycle, repeated a number of times.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;
    /// <summary>How many times it fires (at least once).</summary>
    public int Cycles;
    /// <summary>Seconds between repeats.</summary>
    public float Interval;

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.1f)
    {
        Time = time;
        Count = count;
        Cycles = cycles;
        Interval = interval;
    }
}
