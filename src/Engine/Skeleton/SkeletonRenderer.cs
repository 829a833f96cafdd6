/*
 * Turns a posed skeleton into coloured screen-space triangles. The bounds come from bone positions
 * and drawing uses the slots' attachments, both read from the pose of the animator on the same
 * object. Drawing walks the slots in draw order, switches device state when the blend mode
 * changes, and hands each visible shape to a helper that projects its outline, then submits its
 * triangles plus an optional fading rim. The helper reuses one screen-point array, so its contents
 * only hold for the shape being drawn.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Color = Lorestone.Engine.Core.Color;

namespace Lorestone.Engine.Skeleton;

/// <summary>
/// Draws the skeleton of the same object: each slot's shape in draw order, tinted by the slot and the
/// skeleton, with a one-pixel soft edge so silhouettes stay smooth. Disable it to hide the skeleton
/// while it keeps animating.
/// </summary>
public sealed class SkeletonRenderer : Renderer
{
    /// <summary>Width of the soft outer edge in pixels (0 for hard edges).</summary>
    public float EdgeSoftness = 1.1f;

    /// <summary>
    /// Filled on first successful lookup; while no animator is found it stays null and the next
    /// access searches again.
    /// </summary>
    private SkeletonAnimator? _skeleton;
    /// <summary>
    /// Only the first n entries belong to the current shape; the rest may be left over from a
    /// larger one.
    /// </summary>
    private Vector2[] _screen = new Vector2[64];

    /// <summary>The skeleton drawn.</summary>
    public SkeletonAnimator? Skeleton => _skeleton ??= GetComponent<SkeletonAnimator>();

    protected override bool GetBounds(out Vector3 min, out Vector3 max)
    {
        min = max = default;
        var pose = Skeleton?.Pose;
        if (pose is null || pose.Bones.Length == 0) return false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var b in pose.Bones)
        {
            x0 = MathF.Min(x0, b.WorldX); y0 = MathF.Min(y0, b.WorldY);
            x1 = MathF.Max(x1, b.WorldX); y1 = MathF.Max(y1, b.WorldY);
        }
        // Shapes reach past their bones; a generous margin keeps them from being culled early.
        const float margin = 0.6f;
        // The margin is added in skeleton space, so the object's transform scales it too. All four
        // corners are transformed because rotation or mirroring can make any of them the new
        // extreme.
        var t = Transform;
        var a = t.TransformPoint(new Vector3(x0 - margin, y0 - margin, 0));
        var c = t.TransformPoint(new Vector3(x1 + margin, y1 + margin, 0));
        var b2 = t.TransformPoint(new Vector3(x0 - margin, y1 + margin, 0));
        var d = t.TransformPoint(new Vector3(x1 + margin, y0 - margin, 0));
        min = Vector3.Min(Vector3.Min(a, c), Vector3.Min(b2, d));
        max = Vector3.Max(Vector3.Max(a, c), Vector3.Max(b2, d));
        return true;
    }

    protected override void Draw(DrawContext context)
    {
        var skel = Skeleton;
        var pose = skel?.Pose;
        if (pose is null) return;
        var t = Transform;
        float z = t.Position.Z;
        float ppu = context.View.PixelsPerUnitAt(z);
        if (ppu <= 0f) return;
        var baseBlend = EffectiveBlend;
        var current = baseBlend;
        context.Device.SetState(null, SharedMaterial, current);
        var offset = context.DrawOffset(t); // a skeleton on an interpolated body draws where the body is drawn
        var drawOrder = pose.DrawOrder;
        for (int s = 0; s < drawOrder.Length; s++)
        {
            var slot = drawOrder[s];
            var att = slot.Attachment;
            if (att is null) continue;
            var color = att.Color * slot.Color * pose.Color;
            if (color.A <= 0.001f) continue;
            var blend = slot.Data.Additive ? BlendMode.Additive : baseBlend;
            if (blend != current)
            {
                current = blend;
                context.Device.SetState(null, SharedMaterial, current);
            }
            DrawShape(context, t, slot.Bone, att, color, ppu, offset);
        }
    }

    private void DrawShape(DrawContext context, Transform t, Bone bone, Attachment att, Color color, float ppu, Vector3 offset)
    {
        var verts = att.Vertices;
        int n = verts.Length;
        // At least doubles, so 65 points grow the array from 64 to 128 and slightly larger shapes
        // don't reallocate.
        if (_screen.Length < n) _screen = new Vector2[Math.Max(n, _screen.Length * 2)];
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var local = bone.LocalToWorld(verts[i]);
            var w = t.TransformPoint(new Vector3(local, 0f)) + offset;
            _screen[i] = context.View.ToScreen(w.X, w.Y, ppu);
        }
        for (int i = 0; i < n; i++)
        {
            var a = _screen[i];
            var b = _screen[(i + 1) % n];
            // Shoelace sum, twice the signed area; only its sign is used, to tell the outline's
            // winding.
            area += a.X * b.Y - b.X * a.Y;
        }

        var tris = att.Triangles;
        bool soft = EdgeSoftness > 0f;
        // Upper bound: a quad with 6 triangle indices and a soft edge asks for 6 + 4 * 6 = 30
        // vertices. Skipped edges leave fewer, so v counts what was written.
        var buffer = context.Scratch(tris.Length + (soft ? n * 6 : 0));
        for (int i = 0; i < tris.Length; i++) buffer[i] = new DrawVertex(_screen[tris[i]], default, color);
        int v = tris.Length;
        if (soft)
        {
            // Outward in screen space: the outline's turn tells which side is out.
            float side = area > 0f ? 1f : -1f;
            var clear = color.WithAlpha(0f);
            for (int i = 0; i < n; i++)
            {
                var a = _screen[i];
                var b = _screen[(i + 1) % n];
                var d = b - a;
                float len = d.Length();
                // A near-zero edge has no usable direction, and dividing by its length would blow
                // up the offset.
                if (len < 1e-4f) continue;
                // For the square (0,0), (10,0), (10,10), (0,10) the area sum is 200, so side is 1;
                // the first edge (10,0) gives (0,-1.1) at softness 1.1, pointing away from the
                // square.
                var o = new Vector2(d.Y, -d.X) * (side * EdgeSoftness / len);
                buffer[v++] = new DrawVertex(a, default, color);
                buffer[v++] = new DrawVertex(b, default, color);
                buffer[v++] = new DrawVertex(b + o, default, clear);
                buffer[v++] = new DrawVertex(a, default, color);
                buffer[v++] = new DrawVertex(b + o, default, clear);
                buffer[v++] = new DrawVertex(a + o, default, clear);
            }
        }
        context.Device.DrawTriangles(buffer.AsSpan(0, v));
    }
}
