using Lorestone.Engine.Animation;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Showcase;

/// <summary>Flips a symbol display every few seconds, swapping its colour at the turn, as a symbol controller would.</summary>
public sealed class AnimationDemoSymbol : Behaviour
{
    public float Interval = 2.5f;
    public float Delay;
    public Color[] Colors = Array.Empty<Color>();
    public int FirstColor;

    private Animator? _animator;
    private SpriteRenderer? _sprite;
    private int _index;
    private float _next;

    protected override void OnStart()
    {
        _animator = GetComponent<Animator>();
        _sprite = SceneObject.GetComponentInChildren<SpriteRenderer>();
        _next = GameTime.Time + Delay;
        _index = FirstColor;
    }

    protected override void OnUpdate()
    {
        if (GameTime.Time < _next || _animator is null) return;
        _next = GameTime.Time + Interval;
        _animator.SetTrigger("Switch");
    }

    // Called by the turn-off clip's event: swap the look while the symbol is edge-on, then turn back.
    private void OnTurnOffAnimationFinished()
    {
        if (Colors.Length > 0 && _sprite is not null) _sprite.Color = Colors[_index = (_index + 1) % Colors.Length];
        _animator?.SetTrigger("SymbolSwapped");
    }

    private void OnTurnOnAnimationFinished() { }
}
