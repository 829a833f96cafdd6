namespace Lorestone.Engine.Core;

/// <summary>Seedable random ranges in the two forms the game uses.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int? seed = null) => _random = seed is int s ? new Random(s) : new Random();

    /// <summary>Restarts the sequence from a seed (tests use this for repeatable runs).</summary>
    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A float between min and max, both included.</summary>
    public float Range(float min, float max)
    {
        // NextDouble never returns 1; scale over [0, 1] with the top value reachable.
        double u = _random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        if (u > 1) u = 1;
        return (float)(min + (max - min) * u);
    }

    /// <summary>An int from min (included) to max (excluded); max itself when min is not below it.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
