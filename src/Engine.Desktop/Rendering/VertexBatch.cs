using Raylib_cs;

namespace Lorestone.Engine.Desktop.Rendering;

/// <summary>
/// The device's own vertex buffers: quads (triangles go in as quads with a repeated corner) collect
/// in a managed array and go to the GPU in one upload and one indexed draw call per state, instead
/// of a native call per vertex. Three buffers take turns so an upload never waits on a draw in flight.
/// </summary>
internal sealed unsafe class VertexBatch : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const int Buffers = 3;
    // Attribute slots raylib binds in every shader it loads.
    private const uint PositionSlot = 0, TexcoordSlot = 1, ColorSlot = 3;

    private readonly BatchVertex[] _vertices;
    private readonly uint[] _vao = new uint[Buffers], _vbo = new uint[Buffers], _ebo = new uint[Buffers];
    private int _current;

    public VertexBatch(int quads)
    {
        // raylib draws elements as 16-bit indices, so one batch holds at most 16,384 quads.
        quads = Math.Min(quads, 16384);
        _vertices = new BatchVertex[quads * 4];
        var indices = new ushort[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        for (int b = 0; b < Buffers; b++)
        {
            _vao[b] = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao[b]);
            _vbo[b] = Rlgl.LoadVertexBuffer(null, _vertices.Length * BatchVertex.Stride, true);
            Rlgl.SetVertexAttribute(PositionSlot, 3, GlFloat, false, BatchVertex.Stride, 0);
            Rlgl.EnableVertexAttribute(PositionSlot);
            Rlgl.SetVertexAttribute(TexcoordSlot, 2, GlFloat, false, BatchVertex.Stride, 12);
            Rlgl.EnableVertexAttribute(TexcoordSlot);
            Rlgl.SetVertexAttribute(ColorSlot, 4, GlUnsignedByte, true, BatchVertex.Stride, 20);
            Rlgl.EnableVertexAttribute(ColorSlot);
            fixed (ushort* p = indices) _ebo[b] = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
        }
    }

    /// <summary>Corners waiting (four per quad).</summary>
    public int Count { get; private set; }

    /// <summary>Room for a number of quads without a flush.</summary>
    public bool HasRoom(int quads) => Count + quads * 4 <= _vertices.Length;

    /// <summary>Adds one corner (call <see cref="HasRoom"/> first; four make a quad, in order around it).</summary>
    public void Add(float x, float y, float u, float v, uint rgba)
    {
        ref var p = ref _vertices[Count++];
        p.X = x;
        p.Y = y;
        p.Z = 0f;
        p.U = u;
        p.V = v;
        p.Rgba = rgba;
    }

    /// <summary>Uploads and draws what is waiting with the bound shader and textures.</summary>
    public void Draw()
    {
        if (Count == 0) return;
        int b = _current;
        _current = (_current + 1) % Buffers;
        Rlgl.EnableVertexArray(_vao[b]);
        fixed (BatchVertex* p = _vertices) Rlgl.UpdateVertexBuffer(_vbo[b], p, Count * BatchVertex.Stride, 0);
        Rlgl.DrawVertexArrayElements(0, Count / 4 * 6, null);
        Rlgl.DisableVertexArray();
        Count = 0;
    }

    public void Dispose()
    {
        for (int b = 0; b < Buffers; b++)
        {
            if (_vbo[b] != 0) Rlgl.UnloadVertexBuffer(_vbo[b]);
            if (_ebo[b] != 0) Rlgl.UnloadVertexBuffer(_ebo[b]);
            if (_vao[b] != 0) Rlgl.UnloadVertexArray(_vao[b]);
            _vbo[b] = _ebo[b] = _vao[b] = 0;
        }
    }
}
