using Lorestone.Engine.Animation;
using Lorestone.Engine.Core;

namespace Lorestone.Showcase;

/// <summary>Sends the elevator down again and again: back to waiting at the top, then "Play", as the cave opening does once.</summary>
public sealed class AnimationDemoElevatorLoop : Behaviour
{
    public float Period = 9f;

    private Animator? _animator;
    private float _next;

    protected override void OnStart()
    {
        _animator = GetComponent<Animator>();
        _next = GameTime.Time + 0.3f;
    }

    protected override void OnUpdate()
    {
        if (_animator is null || GameTime.Time < _next) return;
        _next = GameTime.Time + Period;
        _animator.Play("Waiting", 0);
        _animator.SetTrigger("Play");
    }
}
