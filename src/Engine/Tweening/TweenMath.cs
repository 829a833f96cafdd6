/*
 * Supplies the add, subtract, scale, interpolate and jitter operations that generic tween code
 * cannot write for an open value type. The first use of a closed type runs Create once and keeps
 * the result in Instance, so callers share a single object per value type. TweenSystem.RentTweener
 * reads Instance and throws when it is null, before it touches a pool. The nested classes hold no
 * state; their Jitter methods draw the factors from Noise.
 */
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tweening;

/// <summary>The arithmetic a tween needs for its value type (float, vectors, colours).</summary>
internal abstract class TweenMath<T>
{
    /// <summary>The arithmetic of <typeparamref name="T"/>, or null when the library has none for it.</summary>
    public static TweenMath<T>? Instance { get; } = (TweenMath<T>?)(object?)Create();

    /// <summary>Interpolates from a to b; t may leave 0..1 for overshooting curves.</summary>
    public abstract T Lerp(T a, T b, float t);
    /// <summary>a + b.</summary>
    public abstract T Add(T a, T b);
    /// <summary>a − b.</summary>
    public abstract T Subtract(T a, T b);
    /// <summary>a × k.</summary>
    public abstract T Scale(T a, float k);

    /// <summary>Multiplies each channel of a by a pseudo-random value in [-1, 1] drawn from a seed.</summary>
    public abstract T Jitter(T a, uint seed);

    /// <summary>
    /// Matches the exact type, and the result goes through object because the compiler cannot
    /// convert, say, a float implementation to one of an open T. A new value type needs a branch
    /// here as well as its class, or renting a tweener of it throws.
    /// </summary>
    private static object? Create()
    {
        if (typeof(T) == typeof(float)) return new FloatMath();
        if (typeof(T) == typeof(Vector2)) return new Vector2Math();
        if (typeof(T) == typeof(Vector3)) return new Vector3Math();
        if (typeof(T) == typeof(Vector4)) return new Vector4Math();
        if (typeof(T) == typeof(Color)) return new ColorMath();
        return null;
    }

    /// <summary>A value in [-1, 1] from a seed and a channel (a small integer hash, so shakes need no stored noise).</summary>
    internal static float Noise(uint seed, uint channel)
    {
        // Adding 1 keeps channel 0 from dropping out of the mix; without it, seed 0 with channel 0
        // would hash to 0 and give exactly -1.
        uint h = seed * 0x9E3779B1u ^ (channel + 1) * 0x85EBCA77u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        // The low 24 bits fit a float exactly, so the ends are reached: 0 gives -1 and 0xFFFFFF
        // gives 1.
        return (h & 0xFFFFFF) / (float)0xFFFFFF * 2f - 1f;
    }

    private sealed class FloatMath : TweenMath<float>
    {
        /// <summary>
        /// Unclamped: from 2 to 10 at t = 1.25 gives 12.
        /// </summary>
        public override float Lerp(float a, float b, float t) => a + (b - a) * t;
        public override float Add(float a, float b) => a + b;
        public override float Subtract(float a, float b) => a - b;
        public override float Scale(float a, float k) => a * k;
        public override float Jitter(float a, uint seed) => a * Noise(seed, 0);
    }

    private sealed class Vector2Math : TweenMath<Vector2>
    {
        public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
        public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
        public override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
        public override Vector2 Scale(Vector2 a, float k) => a * k;
        /// <summary>
        /// Separate channel numbers give each axis its own factor; the same seed repeats the same
        /// result, and a zero axis stays zero.
        /// </summary>
        public override Vector2 Jitter(Vector2 a, uint seed) => new(a.X * Noise(seed, 0), a.Y * Noise(seed, 1));
    }

    private sealed class Vector3Math : TweenMath<Vector3>
    {
        public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
        public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
        public override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
        public override Vector3 Scale(Vector3 a, float k) => a * k;
        public override Vector3 Jitter(Vector3 a, uint seed) =>
            new(a.X * Noise(seed, 0), a.Y * Noise(seed, 1), a.Z * Noise(seed, 2));
    }

    private sealed class Vector4Math : TweenMath<Vector4>
    {
        public override Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
        public override Vector4 Add(Vector4 a, Vector4 b) => a + b;
        public override Vector4 Subtract(Vector4 a, Vector4 b) => a - b;
        public override Vector4 Scale(Vector4 a, float k) => a * k;
        public override Vector4 Jitter(Vector4 a, uint seed) =>
            new(a.X * Noise(seed, 0), a.Y * Noise(seed, 1), a.Z * Noise(seed, 2), a.W * Noise(seed, 3));
    }

    private sealed class ColorMath : TweenMath<Color>
    {
        public override Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);
        /// <summary>
        /// Alpha is summed like the other channels, and nothing is clamped here: 0.8 + 0.5 passes
        /// 1.3 on.
        /// </summary>
        public override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
        public override Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
        public override Color Scale(Color a, float k) => a * k;
        public override Color Jitter(Color a, uint seed) =>
            new(a.R * Noise(seed, 0), a.G * Noise(seed, 1), a.B * Noise(seed, 2), a.A * Noise(seed, 3));
    }
}
