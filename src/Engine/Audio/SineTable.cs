namespace Lorestone.Engine.Audio;

/// <summary>A sine over one cycle in a table, read with linear interpolation (far cheaper than MathF.Sin per sample).</summary>
internal static class SineTable
{
    private const int Size = 4096;
    private static readonly float[] s_table = Build();

    private static float[] Build()
    {
        var t = new float[Size + 1];
        for (int i = 0; i <= Size; i++) t[i] = MathF.Sin(2f * MathF.PI * i / Size);
        return t;
    }

    /// <summary>sin(2π·phase) for a phase in [0, 1).</summary>
    public static float At(float phase)
    {
        float x = phase * Size;
        int i = (int)x;
        if ((uint)i >= Size) i &= Size - 1;
        float f = x - (int)x;
        var t = s_table;
        return t[i] + (t[i + 1] - t[i]) * f;
    }
}
