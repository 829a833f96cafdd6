namespace Lorestone.Engine.Cameras;

/// <summary>Smooth 1D gradient (Perlin) noise: 0 at whole numbers, between about -1 and 1 elsewhere.</summary>
public static class GradientNoise
{
    /// <summary>The noise at <paramref name="x"/> for a seed (different seeds give unrelated curves).</summary>
    public static float Sample(float x, int seed)
    {
        float fl = MathF.Floor(x);
        int i0 = (int)fl;
        float t = x - fl;
        float g0 = Gradient(i0, seed), g1 = Gradient(i0 + 1, seed);
        float v0 = g0 * t, v1 = g1 * (t - 1f);
        float fade = t * t * t * (t * (t * 6f - 15f) + 10f);
        return 2f * (v0 + (v1 - v0) * fade);
    }

    private static float Gradient(int i, int seed)
    {
        unchecked
        {
            uint h = (uint)i * 0x9E3779B1u ^ (uint)seed * 0x85EBCA77u;
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
            return (h & 0xFFFF) / 32767.5f - 1f;
        }
    }
}
