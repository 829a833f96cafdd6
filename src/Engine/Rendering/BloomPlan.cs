namespace Lorestone.Engine.Rendering;

/// <summary>
/// Which levels of the bloom chain (0 = half size, each next one half again) a spread draws: the
/// bright level, a middle and a wide one. Each level read stands for itself and the skipped levels
/// below it, so the glow keeps the strength of the full chain of <see cref="Levels"/> levels.
/// </summary>
internal readonly struct BloomPlan
{
    /// <summary>The most levels a spread of 1 reaches.</summary>
    public const int MaxLevels = 5;

    /// <summary>The levels of the full chain this spread stands for (2 to 5).</summary>
    public int Levels { get; init; }
    /// <summary>The chain level of the middle glow.</summary>
    public int Middle { get; init; }
    /// <summary>The chain level of the wide glow (equal to <see cref="Middle"/> when there is none).</summary>
    public int Wide { get; init; }
    /// <summary>How many levels of the full chain the middle glow stands for.</summary>
    public float MiddleWeight { get; init; }
    /// <summary>How many levels of the full chain the wide glow stands for (0: no wide pass).</summary>
    public float WideWeight { get; init; }
    /// <summary>The down-sampling filter's spacing, in source texels, to reach the middle level from level 0.</summary>
    public float MiddleStep => (1 << Middle) * 0.5f;
    /// <summary>The filter's spacing, in source texels, to reach the wide level from the middle one.</summary>
    public float WideStep => (1 << (Wide - Middle)) * 0.5f;

    /// <summary>The size along one axis of chain level <paramref name="level"/> for a picture <paramref name="full"/> pixels wide.</summary>
    public static int LevelSize(int full, int level)
    {
        int size = Math.Max(1, full);
        for (int i = 0; i <= level; i++) size = Math.Max(1, size / 2);
        return size;
    }

    /// <summary>
    /// The levels past the first are kept as corner grids: one texel more each way than the level, each
    /// texel the mean of the four level texels meeting at that corner (the edge ones repeated). A single
    /// filtered tap into the grid, at the uv this maps to, equals four filtered taps into the level half a
    /// texel apart (its 3x3 tent), and a tap on a level corner reads the grid texel exactly.
    /// </summary>
    /// <returns>Scale (x, y) and offset (z, w) that take a uv of a level <paramref name="width"/> by <paramref name="height"/> to a uv of its grid.</returns>
    public static Vector4 GridMap(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        return new Vector4(width / (width + 1f), height / (height + 1f), 0.5f / (width + 1), 0.5f / (height + 1));
    }

    /// <summary>The plan for a spread of 0..1 (a wider glow reads smaller levels).</summary>
    public static BloomPlan For(float spread)
    {
        if (float.IsNaN(spread)) spread = 0f;
        int levels = Math.Clamp(2 + (int)MathF.Round(spread * (MaxLevels - 2)), 2, MaxLevels);
        int middle = levels >= 4 ? 2 : 1;
        int wide = Math.Max(middle, levels - 1);
        return new BloomPlan
        {
            Levels = levels,
            Middle = middle,
            Wide = wide,
            MiddleWeight = middle,
            WideWeight = wide - middle,
        };
    }
}
