using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;
using Tavrin;

namespace Lorestone.Game.Character;

/// <summary>
/// A blob shadow kept on the ground under the character, shrinking and fading as it rises; scripted
/// poses can hand it fixed shapes instead.
/// </summary>
public sealed class CharacterShadow : Behaviour
{
    /// <summary>Distance between shadow and body at which the shadow is gone.</summary>
    public float MaxDistanceForShadowDrawing = 3f;
    [EditorField] private FloatCurve _distanceCurve = new();
    [EditorField] private Vector3 _offset = Vector3.Zero;
    /// <summary>Fixed shape for sleeping.</summary>
    public CustomShadowProperties SleepShadow = new();
    /// <summary>Fixed shape for standing still in a scripted pose.</summary>
    public CustomShadowProperties StandingShadow = new();
    [EditorField] private SpriteRenderer? _shadowRenderer = null;
    [EditorField] private Transform? _shadowProxy = null;
    /// <summary>A fixed shape is shown and the ground placement is off.</summary>
    [NotSaved] public bool _customShadowActive;

    private Vector3 _position;
    private float _scale;
    private float _distance;
    private float _maxAlpha = 1f;
    private Color _color = Color.White;
    private Sequence _shadowTransitionSeq;
    private CharacterStates? _states;
    private CharacterCollision? _collision;

    protected override void OnStart()
    {
        _states = Objects.FindFirst<CharacterStates>();
        _collision = _states?.GetComponent<CharacterCollision>();
        if (_shadowRenderer is not null)
        {
            _color = _shadowRenderer.Color;
            _maxAlpha = _color.A;
        }
        _position = Transform.Position;
        Transform.SetParent(null, keepWorld: true);
    }

    protected override void OnUpdate()
    {
        if (_customShadowActive || _states is null) return;
        if (_shadowProxy is not null && Transform.Parent == _shadowProxy) Transform.SetParent(null, keepWorld: true);
        var ground = _states.GroundPositionBeneathPlayer;
        if (_states.IsGrounded) _position = new Vector3(ground.X, _shadowProxy?.Position.Y ?? ground.Y, _position.Z);
        else _position = new Vector3(ground.X, ground.Y, 0f);
        Transform.Position = _position + _offset;

        var body = _collision?.MainCollider?.Bounds.Center ?? new Vector2(_states.Transform.Position.X, _states.Transform.Position.Y);
        var here = Transform.Position;
        _distance = Vector2.Distance(new Vector2(here.X, here.Y), body);
        float closeness = TavrinExtensions.Map(_distance, 0f, MaxDistanceForShadowDrawing, 1f, 0f);
        _scale = _distanceCurve.Evaluate(closeness);
        Transform.LocalScale = new Vector3(_scale, _scale, _scale);
        if (_shadowRenderer is not null)
            _shadowRenderer.Color = _color.WithAlpha(TavrinExtensions.Map(_scale, 0f, 1f, 0f, _maxAlpha));
    }

    /// <summary>Shows a fixed shape at once, riding on the proxy.</summary>
    public void SetShadowProperty(CustomShadowProperties target)
    {
        _customShadowActive = true;
        if (_shadowProxy is not null) Transform.SetParent(_shadowProxy, keepWorld: true);
        Transform.LocalScale = target.Scale;
        Transform.LocalPosition = target.Position;
    }

    /// <summary>Moves and scales to a fixed shape over a time.</summary>
    public Sequence FadeToShadowProperty(CustomShadowProperties target, float duration, Ease ease)
    {
        _shadowTransitionSeq.Kill();
        _customShadowActive = true;
        if (_shadowProxy is not null) Transform.SetParent(_shadowProxy, keepWorld: true);
        _shadowTransitionSeq = Tweens.Sequence()
            .Append(Transform.ScaleTo(target.Scale, duration).SetEase(ease))
            .Join(Transform.LocalMoveTo(target.Position, duration).SetEase(ease));
        return _shadowTransitionSeq;
    }

    /// <summary>Switches the ground placement on or off.</summary>
    public void ToggleProceduralShadow(bool on) => _customShadowActive = !on;

    /// <summary>Rides on the character from now on, with no placement of its own.</summary>
    public void DisableAndStickToLastKnownPositionWithPlayer()
    {
        if (_shadowProxy is not null) Transform.SetParent(_shadowProxy, keepWorld: true);
        Enabled = false;
    }

    protected override void OnDestroy() => _shadowTransitionSeq.Kill();
}
