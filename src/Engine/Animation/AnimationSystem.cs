using Lorestone.Engine.Core;

namespace Lorestone.Engine.Animation;

/// <summary>Advances every enabled animator once a frame, in the animation step, in the order they were enabled.</summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator?> _animators = new();
    private int _removed;

    /// <summary>Creates the system; animation files become loadable content.</summary>

    /// <summary>Number of animators that play.</summary>
    public int Count => _animators.Count - _removed;

    internal void Register(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        int i = _animators.IndexOf(animator);
        if (i < 0) return;
        _animators[i] = null; // compacted after the pass, so a pass in progress is not disturbed
        _removed++;
    }

    protected override void Animate()
    {
        float dt = Context.Time.DeltaTime, real = Context.Time.UnscaledDeltaTime;
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a is null || a.IsDestroyed) continue;
            try { a.Tick(dt, real); }
            catch (Exception e) { Context.Graph.ReportFailure(a, "The animator", e); }
        }
        if (_removed > 0)
        {
            _animators.RemoveAll(static a => a is null);
            _removed = 0;
        }
    }
}
