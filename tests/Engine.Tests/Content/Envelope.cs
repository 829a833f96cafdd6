using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tests.Content;

/// <summary>A subsystem-style value type without a parameterless constructor, set from content through a conversion.</summary>
public sealed class Envelope
{
    public Envelope(float[] levels) => Levels = levels;

    public float[] Levels { get; }

    public static Envelope FromCurve(FloatCurve c) => new(c.Keys.Select(k => k.Value).ToArray());

    public FloatCurve ToCurve() => new(Levels.Select((v, i) => new FloatCurveKey(i, v)).ToArray());
}
