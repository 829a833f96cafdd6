using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>
/// A filled polygon for level geometry, so terrain needs no textures: a vertical gradient fill, a
/// lit rim along the edges that face up (walkable ground) and soft, anti-aliased edges.
/// </summary>
public sealed class VectorShapeRenderer : Renderer
{
    [EditorField] private List<Vector2> _outline = new();
    private readonly List<int> _triangles = new();
    private Vector2[] _screen = new Vector2[16];
    private Vector2[] _normals = new Vector2[16];
    private Vector2[] _edgeNormals = new Vector2[16];
    private bool _dirty = true;
    private bool _valid;
    private float _minY, _maxY;
    private Vector2 _min, _max;
    private bool _ccw;
    private Color _top, _bottom;

    /// <summary>Fill colour at the top of the shape.</summary>
    public Color FillTop = Color.White;

    /// <summary>Fill colour at the bottom of the shape.</summary>
    public Color FillBottom = Color.White;

    /// <summary>Colour of the lit rim on edges that face up; alpha 0 turns it off.</summary>
    public Color RimColor = Color.Clear;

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
        var offset = context.DrawOffset(t);
        for (int i = 0; i < n; i++)
        {
            var w = t.TransformPoint(new Vector3(_outline[i], 0)) + offset;
            _screen[i] = context.View.ToScreen(w.X, w.Y, ppu);
        }

        var device = context.Device;
        var blend = EffectiveBlend;
        device.SetState(null, SharedMaterial, blend);
        _top = context.Atmosphere(FillTop, z, blend);
        _bottom = context.Atmosphere(FillBottom, z, blend);
        var rimColor = context.Atmosphere(RimColor, z, blend);

        // Fill.
        int triCount = _triangles.Count;
        var verts = context.Scratch(Math.Max(triCount, n * 12));
        for (int i = 0; i < triCount; i++)
        {
            int k = _triangles[i];
            verts[i] = new DrawVertex(_screen[k], default, FillAt(_outline[k].Y));
        }
        device.DrawTriangles(verts.AsSpan(0, triCount));

        // Outward normals per edge, then per corner (mitred), so neighbouring bands meet without gaps.
        float scaleSign = MathF.Sign(t.LossyScale.X * t.LossyScale.Y);
        if (_normals.Length < n) _normals = new Vector2[_screen.Length];
        if (_edgeNormals.Length < n) _edgeNormals = new Vector2[_screen.Length];
        for (int i = 0; i < n; i++)
        {
            var d = _screen[(i + 1) % n] - _screen[i];
            float len = d.Length();
            var o = len < 1e-4f ? Vector2.Zero : new Vector2(-d.Y, d.X) / len;
            if (!_ccw) o = -o;
            if (scaleSign < 0) o = -o;
            _edgeNormals[i] = o;
        }
        for (int i = 0; i < n; i++)
        {
            var a = _edgeNormals[(i - 1 + n) % n];
            var b = _edgeNormals[i];
            var m = a + b;
            float len = m.Length();
            if (len < 1e-3f) { _normals[i] = b; continue; }
            m /= len;
            float cos = Vector2.Dot(m, b);
            _normals[i] = m / MathF.Max(cos, 0.5f);
        }

        int v = 0;
        float soft = EdgeSoftness;
        float rimPx = RimWidth * ppu, linePx = RimLineWidth * ppu;
        bool rim = rimColor.A > 0f && (rimPx > 0.5f || linePx > 0.25f);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var outward = _edgeNormals[i];
            if (outward == Vector2.Zero) continue;
            var a = _screen[i];
            var b = _screen[j];
            var na = _normals[i];
            var nb = _normals[j];
            var ca = FillAt(_outline[i].Y);
            var cb = FillAt(_outline[j].Y);
            if (soft > 0f) Band(verts, ref v, a, b, a + na * soft, b + nb * soft, ca, cb, ca.WithAlpha(0f), cb.WithAlpha(0f));
            if (rim)
            {
                // Corners take the light of their mitred direction, so neighbouring lit edges meet in one colour.
                if (Lit(outward) > 0f)
                {
                    float ka = Lit(na), kb = Lit(nb);
                    var la = rimColor.WithAlpha(rimColor.A * ka);
                    var lb = rimColor.WithAlpha(rimColor.A * kb);
                    var clear = rimColor.WithAlpha(0f);
                    if (rimPx > 0.5f)
                        Band(verts, ref v, a, b, a - na * rimPx, b - nb * rimPx, la.WithAlpha(la.A * 0.5f), lb.WithAlpha(lb.A * 0.5f), clear, clear);
                    if (linePx > 0.25f)
                    {
                        float half = MathF.Max(linePx, 0.75f);
                        var ao = a + na * half * 0.5f;
                        var bo = b + nb * half * 0.5f;
                        Band(verts, ref v, ao, bo, a - na * half, b - nb * half, la, lb, la.WithAlpha(la.A * 0.6f), lb.WithAlpha(lb.A * 0.6f));
                        Band(verts, ref v, ao, bo, ao + na * soft, bo + nb * soft, la, lb, clear, clear);
                    }
                }
            }
            if (v > verts.Length - 24)
            {
                device.DrawTriangles(verts.AsSpan(0, v));
                v = 0;
            }
        }
        if (v > 0) device.DrawTriangles(verts.AsSpan(0, v));
    }

    // How lit a direction is: 0 below the threshold, up to 1 facing straight up (screen y is down).
    private float Lit(Vector2 outward)
    {
        float up = -outward.Y / MathF.Max(outward.Length(), 1e-4f);
        if (up < RimMinUpness) return 0f;
        return MathUtil.Clamp01((up - RimMinUpness) / MathF.Max(1e-3f, 1f - RimMinUpness) * 1.5f);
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
        return Color.Lerp(_bottom, _top, span > 0 ? (localY - _minY) / span : 1f);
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
