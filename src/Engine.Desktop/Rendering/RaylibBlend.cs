/*
 * Sets separate colour and alpha factors, then enters raylib's custom blend mode: Add sums source
 * and destination, and other values overwrite the destination.
 */
using Raylib_cs;

namespace Lorestone.Engine.Desktop.Rendering;

/// <summary>Blend setups for the full-screen passes.</summary>
internal static class RaylibBlend
{
    public const int Replace = 0, Add = 1;

    public static void Apply(int mode)
    {
        const int one = 1, zero = 0, add = 0x8006;
        if (mode == Add) Rlgl.SetBlendFactorsSeparate(one, one, one, one, add, add);
        else Rlgl.SetBlendFactorsSeparate(one, zero, one, zero, add, add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }
}
