using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lorestone.Engine.Desktop.Rendering;

/// <summary>
/// Makes a one-channel texture read that channel as alpha too (premultiplied white art), through
/// the GL entry point raylib itself loaded. Where raylib does not export it, art keeps two channels.
/// </summary>
internal static unsafe class AlphaSwizzle
{
    private const int GlTexture2D = 0x0DE1, GlTextureSwizzleA = 0x8E45, GlRed = 0x1903;
    // glad keeps each GL function in an exported pointer, filled once the window's context is made.
    private static readonly nint Slot = FindSlot();

    private static delegate* unmanaged<int, int, int, void> TexParameteri =>
        Slot == 0 ? null : (delegate* unmanaged<int, int, int, void>)*(nint*)Slot;

    /// <summary>True when one-channel textures can be made to read their channel as alpha.</summary>
    public static bool Available => TexParameteri != null;

    /// <summary>Reads the red channel as alpha in the texture <paramref name="id"/>.</summary>
    public static void Apply(uint id)
    {
        Rlgl.EnableTexture(id);
        TexParameteri(GlTexture2D, GlTextureSwizzleA, GlRed);
        Rlgl.DisableTexture();
    }

    private static nint FindSlot()
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return 0;
            return NativeLibrary.TryGetExport(lib, "glad_glTexParameteri", out var slot) ? slot : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            return 0;
        }
    }
}
