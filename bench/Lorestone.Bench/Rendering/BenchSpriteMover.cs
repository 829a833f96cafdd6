using Lorestone.Engine.Core;

namespace Lorestone.Bench.Rendering;

/// <summary>Moves a sprite along a Lissajous path; the raw loop of the window benchmark moves its sprites the same way.</summary>
public sealed class BenchSpriteMover : Behaviour
{
    public Vector3 Center;
    public float Phase;

    protected override void OnUpdate() => Transform.Position = Path(Center, Phase, GameTime.Time);

    /// <summary>The position at a time (shared with the raw loop).</summary>
    public static Vector3 Path(Vector3 center, float phase, float time) =>
        new(center.X + MathF.Sin(time * 1.3f + phase) * 1.5f, center.Y + MathF.Cos(time * 0.9f + phase * 1.7f) * 1.0f, center.Z);
}
