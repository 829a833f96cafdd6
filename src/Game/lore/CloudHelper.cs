using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Lore;

/// <summary>Drifts a cloud through a horizontal band with the scene's wind, wrapping round at the band's ends.</summary>
public sealed class CloudHelper : Behaviour
{
    /// <summary>Speed factor on the wind.</summary>
    public float Speed = 1f;
    /// <summary>World x of the band's right end.</summary>
    public float XMax = 20f;
    /// <summary>World x of the band's left end.</summary>
    public float XMin = -20f;
    [NotSaved] private int _direction = 1;
    [NotSaved] private float _speed;
    [NotSaved] private BaseSceneStartup? _scene;
    [NotSaved] private Tween _move;

    /// <summary>−1 drifts towards <see cref="XMin"/>, 1 towards <see cref="XMax"/>.</summary>
    public int Direction => _direction;

    /// <summary>World units per second of the drift.</summary>
    public float UnitsPerSecond => Speed * _speed / 10f;

    protected override void OnStart()
    {
        _scene = Objects.FindFirst<BaseSceneStartup>();
        float w = _scene?.WindSpeed ?? 0f;
        _direction = w < 0f ? -1 : 1;
        _speed = MathF.Abs(w);
        if (_direction == -1) GoToMin();
        else GoToMax();
    }

    protected override void OnDestroy() => _move.Kill();

    /// <summary>Drifts to the left end.</summary>
    public void GoToMin() => DriftTo(XMin, ReachedMin);

    /// <summary>Drifts to the right end.</summary>
    public void GoToMax() => DriftTo(XMax, ReachedMax);

    /// <summary>At the left end: back to the right end at once, and on.</summary>
    public void ReachedMin()
    {
        SetX(XMax);
        GoToMin();
    }

    /// <summary>At the right end: back to the left end at once, and on.</summary>
    public void ReachedMax()
    {
        SetX(XMin);
        GoToMax();
    }

    private void DriftTo(float x, Action reached)
    {
        _move.Kill();
        float speed = UnitsPerSecond;
        // No wind, no drift: a cloud that cannot move waits where it is instead of spinning round its band.
        if (speed <= 0f || float.IsNaN(speed)) return;
        float duration = MathF.Abs(x - Transform.Position.X) / speed;
        var target = Transform.Position with { X = x };
        _move = Transform.MoveTo(target, duration).SetEase(Ease.Linear).OnComplete(reached);
    }

    private void SetX(float x) => Transform.Position = Transform.Position with { X = x };
}
