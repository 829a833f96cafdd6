namespace Lorestone.Engine.Rendering;

/// <summary>
/// Which build of the post composite shader a frame draws with: only the effects it uses are compiled
/// in (a software renderer runs both sides of every branch for every pixel). Keys and define lines are
/// made once, so choosing a variant allocates nothing.
/// </summary>
internal static class CompositeVariants
{
    public const int Bloom = 1, Wide = 2, Grade = 4, Vignette = 8, SharpVignette = 16, Count = 32;

    /// <summary>Cache keys, one per variant.</summary>
    public static readonly string[] Keys = Make(v => "post_composite#" + v);

    /// <summary>The #define lines of each variant.</summary>
    public static readonly string[] Defines = Make(v =>
        ((v & Bloom) != 0 ? "#define BLOOM\n" : "") + ((v & Wide) != 0 ? "#define WIDE\n" : "")
        + ((v & Grade) != 0 ? "#define GRADE\n" : "") + ((v & Vignette) != 0 ? "#define VIGNETTE\n" : "")
        + ((v & SharpVignette) != 0 ? "#define SHARP_VIGNETTE\n" : ""));

    /// <summary>The variant for a frame's settings; bloom is what the device can draw (its shaders may be missing).</summary>
    public static int For(in PostProcessSettings s, bool bloom)
    {
        int v = 0;
        if (bloom)
        {
            v |= Bloom;
            if (BloomPlan.For(s.BloomSpread).WideWeight > 0f) v |= Wide;
        }
        if (s.ColorGrading) v |= Grade;
        // A smooth vignette rides on the composite's grid; a sharp one is worked out per pixel.
        if (s.Vignette && s.VignetteIntensity > 0f)
            v |= VignetteGrid.Fits(s.VignetteIntensity, s.VignetteSmoothness) ? Vignette : SharpVignette;
        return v;
    }

    private static string[] Make(Func<int, string> of)
    {
        var all = new string[Count];
        for (int v = 0; v < Count; v++) all[v] = of(v);
        return all;
    }
}
