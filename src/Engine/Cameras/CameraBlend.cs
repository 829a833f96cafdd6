namespace Lorestone.Engine.Cameras;

/// <summary>A blend between two virtual cameras: a style and a duration in seconds.</summary>
public struct CameraBlend
{
    public BlendStyle Style;
    public float Time;

    public CameraBlend(BlendStyle style, float time)
    {
        Style = style;
        Time = time;
    }

    /// <summary>An immediate change.</summary>
    public static CameraBlend Cut => new(BlendStyle.Cut, 0f);

    /// <summary>True when the blend takes no time.</summary>
    public readonly bool IsCut => Style == BlendStyle.Cut || Time <= 0f;

    /// <summary>The blend's weight of the new camera at a fraction (0..1) of its time.</summary>
    public readonly float Evaluate(float t)
    {
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        return Style switch
        {
            BlendStyle.Cut => 1f,
            BlendStyle.Linear => t,
            BlendStyle.EaseIn => t * t,
            BlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            _ => t * t * (3f - 2f * t),
        };
    }

    public override readonly string ToString() => $"{Style} {Time:0.##}s";
}
