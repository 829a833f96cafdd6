using System.Runtime.InteropServices;

namespace Lorestone.Engine.Desktop.Rendering;

/// <summary>One vertex as the batch uploads it: position, texture coordinates, premultiplied colour bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct BatchVertex
{
    public float X, Y, Z;
    public float U, V;
    public uint Rgba;

    public const int Stride = 24;
}
