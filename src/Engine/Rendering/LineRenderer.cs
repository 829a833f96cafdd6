using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>A strip through points (ropes, beams, trails) with a width along its length and a colour gradient.</summary>
public sealed class LineRenderer : Renderer
{
    [EditorField] private List<Vector3> _points = new();

    /// <summary>Points are in world space; otherwise in the object's local space.</summary>
    public bool UseWorldSpace = true;

    /// <summary>Width in world units (times <see cref="WidthCurve"/> along the line).</summary>
    public float Width = 0.05f;

    /// <summary>Width multiplier from start (0) to end (1); null keeps it even.</summary>
    public FloatCurve? WidthCurve;

    /// <summary>Colour from start to end (times <see cref="Color"/>); null uses the colour alone.</summary>
    public ColorGradient? ColorGradient;

    public Color Color = Color.White;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop;

    /// <summary>Drawn along the strip (u across the length); null draws plain colour.</summary>
    public Texture? Texture;

    /// <summary>Number of points.</summary>
    public int PositionCount
    {
        get => _points.Count;
        set
        {
            int n = Math.Max(0, value);
            if (n < _points.Count) _points.RemoveRange(n, _points.Count - n);
            while (_points.Count < n) _points.Add(default);
        }
    }

    /// <summary>Sets one point.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_points.Count) throw new ArgumentOutOfRangeException(nameof(index));
        _points[index] = position;
    }

    /// <summary>One point.</summary>
    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)_points.Count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Replaces all points.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        for (int i = 0; i < positions.Length; i++) _points[i] = positions[i];
    }

    protected override bool GetBounds(out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        if (_points.Count < 2) return false;
        for (int i = 0; i < _points.Count; i++)
        {
            var p = World(i);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        float pad = Width * (WidthCurve is null ? 1f : 2f);
        min -= new Vector3(pad, pad, 0);
        max += new Vector3(pad, pad, 0);
        return true;
    }

    protected override float SortZ
    {
        get
        {
            if (_points.Count == 0) return Transform.Position.Z;
            return (World(0).Z + World(_points.Count - 1).Z) * 0.5f;
        }
    }

    protected override void Draw(DrawContext context)
    {
        int n = _points.Count;
        if (n < 2) return;
        int segments = Loop ? n : n - 1;
        var verts = context.Scratch(segments * 6 + n * 2);
        // Screen position and half-width of every point, stored after the triangle area.
        int basis = segments * 6;
        float length = 0f;
        for (int i = 0; i < n; i++)
        {
            var w = World(i);
            float ppu = context.View.PixelsPerUnitAt(w.Z);
            if (ppu <= 0f) return;
            var s = context.View.ToScreen(w.X, w.Y, ppu);
            verts[basis + i].Position = s;
            verts[basis + i].Uv = new Vector2(ppu, 0);
            if (i > 0) length += Vector2.Distance(s, verts[basis + i - 1].Position);
        }
        float along = 0f;
        int v = 0;
        for (int seg = 0; seg < segments; seg++)
        {
            int i0 = seg, i1 = (seg + 1) % n;
            var a = verts[basis + i0].Position;
            var b = verts[basis + i1].Position;
            float t0 = length > 0 ? along / length : 0f;
            along += Vector2.Distance(a, b);
            float t1 = length > 0 ? along / length : 1f;
            var na = Normal(verts, basis, i0, n) * HalfWidth(t0, verts[basis + i0].Uv.X);
            var nb = Normal(verts, basis, i1, n) * HalfWidth(t1, verts[basis + i1].Uv.X);
            var ca = context.Atmosphere(ColorAt(t0), World(i0).Z, EffectiveBlend);
            var cb = context.Atmosphere(ColorAt(t1), World(i1).Z, EffectiveBlend);
            var p0 = new DrawVertex(a + na, new Vector2(t0, 0), ca);
            var p1 = new DrawVertex(a - na, new Vector2(t0, 1), ca);
            var p2 = new DrawVertex(b - nb, new Vector2(t1, 1), cb);
            var p3 = new DrawVertex(b + nb, new Vector2(t1, 0), cb);
            verts[v++] = p0; verts[v++] = p1; verts[v++] = p2;
            verts[v++] = p0; verts[v++] = p2; verts[v++] = p3;
        }
        context.Device.SetState(Texture, SharedMaterial, EffectiveBlend);
        context.Device.DrawTriangles(verts.AsSpan(0, v));
    }

    private Vector3 World(int i) => UseWorldSpace ? _points[i] : Transform.TransformPoint(_points[i]);

    private float HalfWidth(float t, float ppu) => 0.5f * Width * (WidthCurve?.Evaluate(t) ?? 1f) * ppu;

    private Color ColorAt(float t) => ColorGradient is null ? Color : Color * ColorGradient.Evaluate(t);

    // The mitred normal at a point: the average of its two segments' normals, lengthened at bends (limited).
    private Vector2 Normal(DrawVertex[] verts, int basis, int i, int n)
    {
        bool hasPrev = i > 0 || Loop, hasNext = i < n - 1 || Loop;
        var p = verts[basis + i].Position;
        Vector2 dPrev = hasPrev ? p - verts[basis + (i - 1 + n) % n].Position : default;
        Vector2 dNext = hasNext ? verts[basis + (i + 1) % n].Position - p : default;
        var np = Perp(dPrev);
        var nn = Perp(dNext);
        if (!hasPrev || np == Vector2.Zero) return nn;
        if (!hasNext || nn == Vector2.Zero) return np;
        var m = np + nn;
        float len = m.Length();
        if (len < 1e-4f) return nn;
        m /= len;
        float cos = Vector2.Dot(m, nn);
        return m / MathF.Max(cos, 0.35f);
    }

    private static Vector2 Perp(Vector2 d)
    {
        float len = d.Length();
        return len < 1e-5f ? Vector2.Zero : new Vector2(-d.Y / len, d.X / len);
    }
}
