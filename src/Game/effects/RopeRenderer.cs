using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Game.Effects;

/// <summary>
/// Draws a rope between two ends through the line renderer on its object, every frame, so the rope
/// follows the ends wherever they move. With one segment it is a straight line; with more it hangs:
/// the inner points fall under gravity and keep their spacing, so the rope keeps its
/// <see cref="Length"/> and swings when an end moves (pulled straight once the ends are farther apart).
/// </summary>
public sealed class RopeRenderer : Behaviour
{
    private const int Iterations = 16;
    private const float MaxStep = 1f / 30f;
    private const int SettleSteps = 90;

    public Transform? Before;
    public Vector3 BeforeOffset;
    public Transform? After;
    public Vector3 AfterOffset;
    /// <summary>Pieces the rope is made of; 1 draws a straight line.</summary>
    public int Segments = 1;
    /// <summary>The rope's length in units; 0 takes the distance between the ends when it is switched on.</summary>
    public float Length;
    /// <summary>Pull on the inner points, units a second squared.</summary>
    public float Gravity = 9.8f;
    /// <summary>Share of its speed a point keeps each frame (1 swings for ever).</summary>
    public float Damping = 0.96f;

    [NotSaved] private LineRenderer? _line;
    [NotSaved] private Vector3[] _positions = [];
    [NotSaved] private Vector3[] _previous = [];
    [NotSaved] private float _segmentLength;
    [NotSaved] private bool _reported;

    /// <summary>The rope's points, from the Before end to the After end.</summary>
    public ReadOnlySpan<Vector3> Points => _positions;

    protected override void OnEnable()
    {
        _line = GetComponent<LineRenderer>();
        if (_line == null || Before == null || After == null)
        {
            if (!_reported) Log.Error(SceneObject.Path + ": RopeRenderer needs a line renderer on its object and both ends", this);
            _reported = true;
            _line = null;
            return;
        }
        int count = Math.Max(1, Segments) + 1;
        if (_positions.Length != count)
        {
            _positions = new Vector3[count];
            _previous = new Vector3[count];
        }
        Vector3 a = Before.Position + BeforeOffset, b = After.Position + AfterOffset;
        float length = Length > 0f ? Length : Vector3.Distance(a, b);
        _segmentLength = length / (count - 1);
        for (int i = 0; i < count; i++) _positions[i] = _previous[i] = Vector3.Lerp(a, b, i / (float)(count - 1));
        _line.UseWorldSpace = true;
        _line.PositionCount = count;
        // Let it hang before it is first seen, so a scene does not open on a swinging rope.
        if (count > 2) for (int s = 0; s < SettleSteps; s++) Simulate(a, b, MaxStep, 0.8f);
        _line.SetPositions(_positions);
    }

    protected override void OnLateUpdate()
    {
        if (_line == null || Before == null || After == null) return;
        Vector3 a = Before.Position + BeforeOffset, b = After.Position + AfterOffset;
        if (_positions.Length > 2) Simulate(a, b, Math.Min(GameTime.DeltaTime, MaxStep), Damping);
        else
        {
            _positions[0] = a;
            _positions[^1] = b;
        }
        _line.SetPositions(_positions);
    }

    private void Simulate(Vector3 a, Vector3 b, float dt, float damping)
    {
        int last = _positions.Length - 1;
        var fall = new Vector3(0f, -Gravity * dt * dt, 0f);
        for (int i = 1; i < last; i++)
        {
            var p = _positions[i];
            _positions[i] = p + (p - _previous[i]) * damping + fall;
            _previous[i] = p;
        }
        _positions[0] = _previous[0] = a;
        _positions[last] = _previous[last] = b;
        // Each pass walks the rope both ways; the ends are pinned, the inner points share the correction.
        for (int k = 0; k < Iterations; k++)
        {
            for (int i = 0; i < last; i++) Relax(i, last);
            for (int i = last - 1; i >= 0; i--) Relax(i, last);
        }
    }

    private void Relax(int i, int last)
    {
        var p = _positions[i];
        var q = _positions[i + 1];
        var d = q - p;
        float dist = d.Length();
        if (dist < 1e-6f) return;
        var fix = d * ((dist - _segmentLength) / dist);
        bool pinnedP = i == 0, pinnedQ = i + 1 == last;
        if (pinnedP && pinnedQ) return;
        if (pinnedP) _positions[i + 1] = q - fix;
        else if (pinnedQ) _positions[i] = p + fix;
        else
        {
            _positions[i] = p + fix * 0.5f;
            _positions[i + 1] = q - fix * 0.5f;
        }
    }
}
