using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;
using Lorestone.Game.World;

namespace Lorestone.Game.Puzzles;

/// <summary>
/// A wheel that turns between stored angles, one state per angle: each of its own steps turns it the
/// shorter way with a camera shake and its sound, and lets a locked companion go once it stands. Its
/// parts glow in the active or the solved colour.
/// </summary>
/// <remarks>
/// The wheel's step is its own operation, not the state object's: a step asked through the state
/// object (a composite's reset, <c>SetState</c>) moves the index without turning the wheel.
/// </remarks>
public sealed class FlorestWheelState : FlorestStepState
{
    public RotationDirection RotationalDirection = RotationDirection.Right;
    public List<float> RotationPositions = new();
    [EditorField] private float _coloringDuration = 0.5f;
    [EditorField] private Color _activeColor = Color.White;
    [EditorField] private Color _solvedColor = Color.White;
    [NotSaved] private SpriteRenderer[] _spriteRens = [];

    [NotSaved] private Sequence _colorSeq;
    [NotSaved] private AudioEmitter? _wheelSound;
    [NotSaved] private bool _usable;

    /// <summary>True while the wheel turns.</summary>
    public bool IsTurning => StepActive;

    /// <summary>The sprites that take the wheel's colours (every child sprite, not one on the wheel's own object).</summary>
    public IReadOnlyList<SpriteRenderer> Parts => _spriteRens;

    protected override void OnCreate()
    {
        base.OnCreate();
        _wheelSound = GetComponentInChildren<AudioEmitter>(includeInactive: true);
        var found = new List<SpriteRenderer>();
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        var own = GetComponent<SpriteRenderer>();
        if (own != null) found.Remove(own);
        _spriteRens = found.ToArray();
    }

    protected override void OnStart()
    {
        base.OnStart();
        _usable = !IsInert;
        if (_usable && RotationPositions.Count != States.Count)
        {
            _usable = false;
            Log.Error(PuzzleReport.Where(this) + ": the wheel has " + RotationPositions.Count + " angles for " + States.Count + " states; it does not turn", this);
        }
    }

    /// <summary>One step right (up) or left (down), wrapping at the ends, with its turn.</summary>
    public new void NextState()
    {
        if (!_usable) return;
        int count = States.Count;
        _currentStateIndex += RotationalDirection == RotationDirection.Left ? -1 : 1;
        if (_currentStateIndex > count - 1) _currentStateIndex = 0;
        if (_currentStateIndex < 0) _currentStateIndex = count - 1;
        DOStateAnimation();
        _currentState = GetState();
    }

    protected override AudioEmitter? StepSound => _wheelSound;

    /// <summary>The turn to the current state's angle, the shorter way.</summary>
    protected override Tween StepMotion(float duration)
    {
        float from = Transform.Rotation;
        return Transform.RotateTo(from + ShortestDelta(from, RotationPositions[_currentStateIndex]), duration);
    }

    /// <summary>The signed turn in degrees from one angle to another, at most half a turn either way.</summary>
    public static float ShortestDelta(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>The parts glow in the active colour.</summary>
    public void SetActive() => Recolor(_activeColor);

    /// <summary>The parts glow in the solved colour.</summary>
    public void SetSolved() => Recolor(_solvedColor);

    private void Recolor(Color color)
    {
        _colorSeq.Kill();
        _colorSeq = Tweens.Sequence();
        for (int i = 0; i < _spriteRens.Length; i++)
            _colorSeq.Join(_spriteRens[i].EmissionTo(color, _coloringDuration).SetEase(Ease.InBack));
    }

    /// <summary>Bound in scenes to the wheel itself, this leaves its collider alone; the state object's own toggle still switches it.</summary>
    public new void ToggleCollider(bool on) { }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _colorSeq.Kill();
    }
}
