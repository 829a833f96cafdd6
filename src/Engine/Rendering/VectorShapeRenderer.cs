using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>
/// A filled polygon for level geometry, so terrain needs no textures: a vertical gradient fill, a
/// lit rim along the edges that face up (walkable ground) and soft, anti-aliased edges.
/// </summary>
public sealed class VectorShapeRenderer : Renderer
{
    private readonly List<Vector2> _outline = new();
    private readonly List<int> _triangles = new();
    private Vector2[] _screen = new Vector2[16];
    private bool _dirty = true;
    private bool _valid;
    private float _minY, _maxY;
    private Vector2 _min, _max;
    private bool _ccw;

    /// <summary>Fill colour at the top of the shape.</summary>
    public Color FillTop = Color.FromHex("#221A2C");

    /// <summary>Fill colour at the bottom of the shape.</summary>
    public Color FillBottom = Color.FromHex("#0E0A14");

    /// <summary>Colour of the lit rim on edges that face up; alpha 0 turns it off.</summary>
    public Color RimColor = Color.FromHex("#FFD08A");

    /// <summary>How far the rim's glow reaches into the shape, in world units.</summary>
    public float RimWidth = 0.18f;

    /// <summary>Width of the bright line on the very edge, in world units.</summary>
    public float RimLineWidth = 0.03f;

    /// <summary>How much an edge must face up to be lit (the y of its outward normal, 0..1).</summary>
    public float RimMinUpness = 0.45f;

    /// <summary>Soft outer edge in pixels (anti-aliasing); 0 leaves hard edges.</summary>
    public float EdgeSoftness = 1.25f;

    /// <summary>The outline in local space, in order around the shape (either winding).</summary>
    public IReadOnlyList<Vector2> Outline => _outline;

    /// <summary>Replaces the outline.</summary>
    public void SetOutline(IReadOnlyList<Vector2> points)
    {
        _outline.Clear();
        for (int i = 0; i < points.Count; i++) _outline.Add(points[i]);
        _dirty = true;
    }

    /// <summary>Replaces the outline with a rectangle (width and height around the pivot at the bottom middle).</summary>
    public void SetRectangle(float width, float height) =>
        SetOutline([new Vector2(-width / 2, 0), new Vector2(width / 2, 0), new Vector2(width / 2, height), new Vector2(-width / 2, height)]);

    /// <summary>Triangles of the fill, as outline indices (three per triangle).</summary>
    public IReadOnlyList<int> Triangles
    {
        get
        {
            Rebuild();
            return _triangles;
        }
    }

    protected override bool GetBounds(out Vector3 min, out Vector3 max)
    {
        Rebuild();
        if (!_valid)
        {
            min = max = default;
            return false;
        }
        var t = Transform;
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int c = 0; c < 4; c++)
        {
            var w = t.TransformPoint(new Vector3((c & 1) == 0 ? _min.X : _max.X, (c & 2) == 0 ? _min.Y : _max.Y, 0));
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        float pad = RimLineWidth;
        min -= new Vector3(pad, pad, 0);
        max += new Vector3(pad, pad, 0);
        return true;
    }

    protected override void Draw(DrawContext context)
    {
        Rebuild();
        if (!_valid) return;
        var t = Transform;
        int n = _outline.Count;
        if (_screen.Length < n) _screen = new Vector2[Math.Max(n, _screen.Length * 2)];
        var z = t.Position.Z;
        float ppu = context.View.PixelsPerUnitAt(z);
        if (ppu <= 0f) return;
        for (int i = 0; i < n; i++)
        {
            var w = t.TransformPoint(new Vector3(_outline[i], 0));
            _screen[i] = context.View.ToScreen(w.X, w.Y, ppu);
        }

        var device = context.Device;
        device.SetState(null, SharedMaterial, EffectiveBlend);

        // Fill.
        int triCount = _triangles.Count;
        var verts = context.Scratch(Math.Max(triCount, n * 12));
        for (int i = 0; i < triCount; i++)
        {
            int k = _triangles[i];
            verts[i] = new DrawVertex(_screen[k], default, FillAt(_outline[k].Y));
        }
        device.DrawTriangles(verts.AsSpan(0, triCount));

        // Soft outer edge and the lit rim, one band per edge.
        int v = 0;
        float soft = EdgeSoftness;
        float rimPx = RimWidth * ppu, linePx = RimLineWidth * ppu;
        bool rim = RimColor.A > 0f && (rimPx > 0.5f || linePx > 0.25f);
        float scaleSign = MathF.Sign(t.LossyScale.X * t.LossyScale.Y);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var a = _screen[i];
            var b = _screen[j];
            var d = b - a;
            float len = d.Length();
            if (len < 1e-3f) continue;
            // Outward in screen space (y down flips the turn).
            var outward = new Vector2(-d.Y, d.X) / len;
            if (!_ccw) outward = -outward;
            if (scaleSign < 0) outward = -outward;
            var ca = FillAt(_outline[i].Y);
            var cb = FillAt(_outline[j].Y);
            if (soft > 0f)
            {
                var o = outward * soft;
                Band(verts, ref v, a, b, a + o, b + o, ca, cb, ca.WithAlpha(0f), cb.WithAlpha(0f));
            }
            if (!rim) continue;
            float upness = -outward.Y; // screen y is down
            if (upness < RimMinUpness) continue;
            float k = MathUtil.Clamp01((upness - RimMinUpness) / MathF.Max(1e-3f, 1f - RimMinUpness) * 1.5f);
            var lit = RimColor.WithAlpha(RimColor.A * k);
            var clear = RimColor.WithAlpha(0f);
            var inward = -outward;
            if (rimPx > 0.5f) Band(verts, ref v, a, b, a + inward * rimPx, b + inward * rimPx, lit.WithAlpha(lit.A * 0.55f), lit.WithAlpha(lit.A * 0.55f), clear, clear);
            if (linePx > 0.25f)
            {
                float half = MathF.Max(linePx, 0.75f);
                Band(verts, ref v, a + outward * half * 0.5f, b + outward * half * 0.5f, a + inward * half, b + inward * half, lit, lit, lit.WithAlpha(lit.A * 0.6f), lit.WithAlpha(lit.A * 0.6f));
                Band(verts, ref v, a + outward * half * 0.5f, b + outward * half * 0.5f, a + outward * (half * 0.5f + soft), b + outward * (half * 0.5f + soft), lit, lit, clear, clear);
            }
            if (v > verts.Length - 18)
            {
                device.DrawTriangles(verts.AsSpan(0, v));
                v = 0;
            }
        }
        if (v > 0) device.DrawTriangles(verts.AsSpan(0, v));
    }

    private static void Band(DrawVertex[] verts, ref int v, Vector2 a, Vector2 b, Vector2 a2, Vector2 b2, Color ca, Color cb, Color ca2, Color cb2)
    {
        verts[v++] = new DrawVertex(a, default, ca);
        verts[v++] = new DrawVertex(b, default, cb);
        verts[v++] = new DrawVertex(b2, default, cb2);
        verts[v++] = new DrawVertex(a, default, ca);
        verts[v++] = new DrawVertex(b2, default, cb2);
        verts[v++] = new DrawVertex(a2, default, ca2);
    }

    private Color FillAt(float localY)
    {
        float span = _maxY - _minY;
        return Color.Lerp(FillBottom, FillTop, span > 0 ? (localY - _minY) / span : 1f);
    }

    private void Rebuild()
    {
        if (!_dirty) return;
        _dirty = false;
        _triangles.Clear();
        _valid = Triangulator.Triangulate(_outline, _triangles);
        if (!_valid) return;
        _ccw = Triangulator.SignedArea(_outline) > 0f;
        _min = new Vector2(float.MaxValue);
        _max = new Vector2(float.MinValue);
        for (int i = 0; i < _outline.Count; i++)
        {
            _min = Vector2.Min(_min, _outline[i]);
            _max = Vector2.Max(_max, _outline[i]);
        }
        _minY = _min.Y;
        _maxY = _max.Y;
    }
}
