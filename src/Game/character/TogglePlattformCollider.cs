using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;

namespace Lorestone.Game.Character;

/// <summary>
/// A one-way platform: solid from above, passable from below (the character jumps up through it),
/// and passable downward when the character climbs down through it or, standing on it, pushes down.
/// </summary>
public sealed class TogglePlattformCollider : Behaviour, IPlatformToggle
{
    /// <summary>The platform moves: its lowest point is found again at every evaluation.</summary>
    public bool IsMovingObject;
    [EditorField] private int _waitFrameCountAfterDisable = 4;
    /// <summary>Tolerance below the platform's lowest point.</summary>
    [EditorField] private float _offset = 0.01f;
    [NotSaved] private EdgeCollider? _col;
    [NotSaved] private bool _override;
    [NotSaved] private bool _colliderOn = true;
    [NotSaved] private int _waitFrame;
    [NotSaved] private float _charColMinBoundsY;
    [NotSaved] private float _colMinBoundsY;
    [NotSaved] private CharacterCollision? _characterCollision;
    [NotSaved] private CharacterClimbing? _climber;
    [NotSaved] private CharacterStates? _states;
    [NotSaved] private CharacterMovement? _movement;
    [NotSaved] private bool _dropping;
    [NotSaved] private float _dropTime;

    // How far down the move input must point to drop, and how long a drop may take at most.
    private const float DropInput = 0.5f;
    private const float MaxDropSeconds = 1f;

    /// <summary>Whether the platform is solid now.</summary>
    public bool IsSolid => _col != null && _col.Enabled;

    protected override void OnStart()
    {
        _characterCollision = Objects.FindFirst<CharacterCollision>();
        _climber = _characterCollision != null ? _characterCollision.GetComponent<CharacterClimbing>() : null;
        _states = _characterCollision != null ? _characterCollision.GetComponent<CharacterStates>() : null;
        _movement = _characterCollision != null ? _characterCollision.GetComponent<CharacterMovement>() : null;
        _col = GetComponent<EdgeCollider>();
        if (_col == null)
        {
            Log.Error(SceneObject.Path + ": a one-way platform needs an EdgeCollider on its object; it does nothing", this);
            return;
        }
        _col.Enabled = true;
        _colMinBoundsY = _col.Bounds.Min.Y;
    }

    protected override void OnUpdate()
    {
        if (_col == null || _characterCollision == null) return;
        if (WantsToDrop()) StartDrop();
        if (_dropping)
        {
            // Off until the character's body is below the platform (or the drop took too long).
            float lowest = IsMovingObject ? CalculateLowestY() : _colMinBoundsY;
            if (_characterCollision.GetCharacterColliderBoundsMinY() < lowest - _offset || GameTime.Time - _dropTime > MaxDropSeconds) _dropping = false;
            _colliderOn = false;
            _col.Enabled = false;
            return;
        }
        if (_override)
        {
            _override = false;
            return;
        }
        if (_waitFrame > 0)
        {
            _waitFrame--;
            return;
        }
        if (_climber != null && _climber.IsClimbingDown()) return;
        _charColMinBoundsY = _characterCollision.GetCharacterColliderBoundsMinY();
        float bottom = IsMovingObject ? CalculateLowestY() : _colMinBoundsY;
        if (_charColMinBoundsY < bottom - _offset) _colliderOn = false;
        else if (_characterCollision.IsMovingDownwardsOrUnchanged()) _colliderOn = true;
        _col.Enabled = _colliderOn;
        _waitFrame = _waitFrameCountAfterDisable;
    }

    // Standing on this platform, off any ladder, pushing down: the character drops through.
    private bool WantsToDrop()
    {
        if (_dropping || _states == null || _movement == null || !_col!.Enabled) return false;
        if (_states.CurrentFloor != SceneObject || !_states.IsGrounded || _states.IsOnLadder || _states.StandingOverClimbable || _states.BlockMoveAndJump) return false;
        return _movement.GetMoveInput().Y < -DropInput;
    }

    private void StartDrop()
    {
        _dropping = true;
        _dropTime = GameTime.Time;
        _col!.Enabled = false;
        if (_states != null) _states.IsGrounded = false;
    }

    /// <summary>Switches the platform at once and skips the next evaluation (the character drops through on a climb down).</summary>
    public void ToggleManual(bool on)
    {
        if (_col != null) _col.Enabled = on;
        _override = true;
    }

    /// <summary>The platform's lowest point in world y: its lowest edge point, the object's y and the collider's offset.</summary>
    public float CalculateLowestY()
    {
        if (_col == null) return _colMinBoundsY;
        float lowest = 1000f;
        var points = _col.Points;
        for (int i = 0; i < points.Length; i++) if (points[i].Y < lowest) lowest = points[i].Y;
        _colMinBoundsY = lowest + Transform.Position.Y + _col.Offset.Y;
        return _colMinBoundsY;
    }
}
