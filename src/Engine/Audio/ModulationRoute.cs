namespace Lorestone.Engine.Audio;

/// <summary>Maps a parameter through a piecewise-linear curve onto a layer's volume, pitch or cutoff.</summary>
internal sealed class ModulationRoute
{
    public ModulationRoute(string parameter, AudioModulationTarget target, float[] xs, float[] ys)
    {
        Parameter = parameter;
        Target = target;
        Xs = xs;
        Ys = ys;
    }

    public string Parameter { get; }
    public AudioModulationTarget Target { get; }
    public float[] Xs { get; }
    public float[] Ys { get; }

    /// <summary>Index of the event's own parameter, or -1 for a global one (resolved when the bank loads).</summary>
    public int LocalIndex = -1;
    public AudioParameterValue? Global;

    /// <summary>The curve's value at x, held flat beyond its ends.</summary>
    public float Evaluate(float x)
    {
        var xs = Xs;
        if (x <= xs[0]) return Ys[0];
        int last = xs.Length - 1;
        if (x >= xs[last]) return Ys[last];
        for (int i = 1; i <= last; i++)
        {
            if (x > xs[i]) continue;
            float span = xs[i] - xs[i - 1];
            float t = span <= 0f ? 1f : (x - xs[i - 1]) / span;
            return Ys[i - 1] + (Ys[i] - Ys[i - 1]) * t;
        }
        return Ys[last];
    }
}
