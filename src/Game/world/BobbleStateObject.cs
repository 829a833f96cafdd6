using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;

namespace Lorestone.Game.World;

/// <summary>A state object that pops in or out (scales up or down) on every step, whatever the new state.</summary>
public sealed class BobbleStateObject : StateObject
{
    [EditorField] private float _animationDuration = 0.4f;
    [EditorField] private Ease _animationShowEase = Ease.OutBack;
    [EditorField] private Ease _animationHideEase = Ease.InBack;
    /// <summary>Range of the random delay before each pop (x = minimum, y = maximum), seconds.</summary>
    [EditorField] private Vector2 _animationDelay = default;
    /// <summary>True while the object is shown.</summary>
    [EditorField] private bool _currentVisualState;
    [NotSaved] private Sequence _seq;

    /// <summary>True while the object is shown (scaled up).</summary>
    public bool IsShown => _currentVisualState;

    public override void NextState()
    {
        if (IsInert) return;
        base.NextState();
        bool wasShown = _currentVisualState;
        _currentVisualState = !_currentVisualState;
        Pop(wasShown ? 0f : 1f, wasShown ? _animationHideEase : _animationShowEase);
    }

    private void Pop(float scale, Ease ease)
    {
        _seq.Kill();
        _seq = Tweens.Sequence()
            .SetDelay(Rand.Range(_animationDelay.X, _animationDelay.Y))
            .Append(Transform.ScaleTo(scale, _animationDuration).SetEase(ease))
            .SetTarget(this);
    }
}
