using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;

namespace Lorestone.Game.Tests.Soak;

/// <summary>A leak on purpose: every few seconds a new object and a tween that never ends, and nothing is ever let go.</summary>
public sealed class LeakProbe : Behaviour
{
    private float _next;
    private float _value;

    protected override void OnUpdate()
    {
        if (GameTime.Time < _next) return;
        _next = GameTime.Time + 3f;
        _ = new SceneObject("Leaked", SceneObject.Scene);
        Tweens.To(() => _value, v => _value = v, 1f, 1f).SetLoops(-1);
    }
}
