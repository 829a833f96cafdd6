namespace Lorestone.Engine.Physics;

/// <summary>
/// Keeps the ray casts of the last physics step for the debug view: rays cast since the last step
/// collect in one buffer, and each step's end makes them the ones shown. Nothing is allocated while
/// recording; beyond the capacity the oldest rays of a step are dropped.
/// </summary>
public sealed class RayRecorder
{
    private RecordedRay[] _current, _shown;
    private int _currentNext, _currentCount, _shownNext, _shownCount;

    /// <summary>A recorder that keeps up to <paramref name="capacity"/> rays per step.</summary>
    public RayRecorder(int capacity = 512)
    {
        _current = new RecordedRay[Math.Max(1, capacity)];
        _shown = new RecordedRay[_current.Length];
    }

    /// <summary>Number of rays shown (those of the last step).</summary>
    public int Count => _shownCount;

    /// <summary>The i-th shown ray, oldest first.</summary>
    public RecordedRay this[int index] => _shown[(_shownNext - _shownCount + index + _shown.Length * 2) % _shown.Length];

    /// <summary>Records one ray.</summary>
    public void Add(Vector2 from, Vector2 to, bool hit)
    {
        _current[_currentNext] = new RecordedRay(from, to, hit);
        _currentNext = (_currentNext + 1) % _current.Length;
        if (_currentCount < _current.Length) _currentCount++;
    }

    /// <summary>The rays recorded since the last call become the shown ones.</summary>
    public void EndStep()
    {
        (_current, _shown) = (_shown, _current);
        _shownNext = _currentNext;
        _shownCount = _currentCount;
        _currentNext = _currentCount = 0;
    }
}
