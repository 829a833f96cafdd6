/*
 * Works out the lantern's place from a sine-driven angle, then lays twelve rope points from anchor
 * to lantern.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Showcase;

/// <summary>Swings a lantern under its anchor and hangs a sagging rope between them.</summary>
public sealed class RenderingDemoRope : Behaviour
{
    public Transform? Lantern;
    public LineRenderer? Line;
    public float Length = 3.5f;
    private readonly Vector3[] _points = new Vector3[12];

    protected override void OnUpdate()
    {
        if (Lantern is null || Line is null) return;
        var top = Transform.Position;
        float angle = MathF.Sin(GameTime.Time * 1.4f) * 0.35f;
        // Sine and cosine keep the lantern exactly Length from the anchor.
        var end = top + new Vector3(MathF.Sin(angle) * Length, -MathF.Cos(angle) * Length, 0);
        Lantern.Position = end;
        for (int i = 0; i < _points.Length; i++)
        {
            // Dividing by 11 puts the last point on the lantern.
            float t = i / (float)(_points.Length - 1);
            var p = Vector3.Lerp(top, end, t);
            // Zero at both ends, so the rope stays attached.
            p.X -= MathF.Sin(t * MathF.PI) * angle * 0.25f; // lags a little behind the swing
            _points[i] = p;
        }
        Line.SetPositions(_points);
    }
}
