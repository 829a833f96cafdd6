namespace Lorestone.Engine.Core;

/// <summary>
/// A colour gradient over 0..1 with separate colour and alpha keys, as the editor stores it. With no
/// keys it is opaque white.
/// </summary>
public sealed class ColorGradient
{
    /// <summary>Colour keys in time order.</summary>
    public List<ColorKey> ColorKeys = new();

    /// <summary>Alpha keys in time order.</summary>
    public List<AlphaKey> AlphaKeys = new();

    public GradientMode Mode = GradientMode.Blend;

    /// <summary>The colour at a time (0..1); no allocation.</summary>
    public Color Evaluate(float time)
    {
        var rgb = EvaluateColor(time);
        return new Color(rgb.R, rgb.G, rgb.B, EvaluateAlpha(time));
    }

    private Color EvaluateColor(float time)
    {
        var keys = ColorKeys;
        int n = keys.Count;
        if (n == 0) return Color.White;
        if (time <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < n; i++)
        {
            if (time > keys[i].Time) continue;
            if (Mode == GradientMode.Fixed) return keys[i].Color;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            return Color.Lerp(a.Color, b.Color, span <= 0f ? 1f : (time - a.Time) / span);
        }
        return keys[n - 1].Color;
    }

    private float EvaluateAlpha(float time)
    {
        var keys = AlphaKeys;
        int n = keys.Count;
        if (n == 0) return 1f;
        if (time <= keys[0].Time) return keys[0].Alpha;
        for (int i = 1; i < n; i++)
        {
            if (time > keys[i].Time) continue;
            if (Mode == GradientMode.Fixed) return keys[i].Alpha;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            return MathUtil.Lerp(a.Alpha, b.Alpha, span <= 0f ? 1f : (time - a.Time) / span);
        }
        return keys[n - 1].Alpha;
    }
}
