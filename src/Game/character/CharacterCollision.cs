using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Game.World;

namespace Lorestone.Game.Character;

/// <summary>
/// The character's senses: floor contact by trigger, slopes and the floor under it by short rays,
/// climbables by rays up and down from the top of the body, ladder and interactable areas by tag.
/// Landing and reaching the floor while climbing down are announced through the shared states.
/// </summary>
public sealed class CharacterCollision : Behaviour, ITriggerReceiver
{
    /// <summary>Reach of the two climbable rays; short, so only a ladder right at the head or the feet counts.</summary>
    public float RaycastLength = 0.3f;
    /// <summary>Reach of the floor ray; it starts at the top of the body, so it must exceed the body's height.</summary>
    public float GroundDistanceThreshold = 1.6f;
    /// <summary>The character's body; its bounds give every ray origin.</summary>
    public Collider? MainCollider;
    [EditorField] private float _minimunThresholdForLanding = 0.05f; // a step down this small is walking on, not a landing

    /// <summary>The climbable the down ray met on the last physics step, or null.</summary>
    public Collider? ClimbableBelow { get; private set; }

    /// <summary>Vertical distance between the last position sample and the latest floor contact.</summary>
    [NotSaved] public float _movedDistance;

    private CharacterStates? _states;
    private CharacterClimbing? _climber;
    private PhysicsBody? _rigid;
    private int _floorLayer;
    private int _climbableLayer;
    private Vector3 _raycastOriginCenter;
    private Vector3 _raycastOriginRight;
    private Vector3 _raycastOriginLeft;
    private RaycastHit _hit;
    private Vector3 tempOrigin;
    private Vector3 _positionHistory;
    private int _historyRecorder;
    private bool _groundFound;
    private Collider? _foot;
    // The floors the feet touch now. The current floor comes from the floor ray and can be one the feet
    // never touched (a plank above a low step); leaving the last touched floor must unground all the same.
    private readonly List<Collider> _touching = new(4);

    protected override void OnCreate()
    {
        _states = GetComponent<CharacterStates>();
        _climber = GetComponent<CharacterClimbing>();
        _rigid = GetComponent<PhysicsBody>();
        _floorLayer = Layers.NameToLayer("Floor");
        _climbableLayer = Layers.NameToLayer("Climbable");
        _positionHistory = Transform.Position;
        // The climbable rays start inside the ladder while the character is on it; they must see it.
        Physics2D.QueriesStartInColliders = true;
        KeepFootToFloors();
    }

    protected override void OnDisable() => _touching.Clear();

    // The foot trigger is there to find floors; if it also met ladder and interactable areas, every
    // such area would be entered and left twice (once by the body, once by the foot).
    private void KeepFootToFloors()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (child.Tag != "Foot" || child.GetComponent<Collider>() is null) continue;
            _foot = child.GetComponent<Collider>();
            int foot = child.Layer;
            if (foot == SceneObject.Layer || foot == _floorLayer) return;
            foreach (var name in s_notForTheFoot)
            {
                int layer = Layers.NameToLayer(name);
                if (layer >= 0) Physics2D.IgnoreLayers(foot, layer);
            }
            return;
        }
    }

    private static readonly string[] s_notForTheFoot = { "Climbable", "Interactable", "Trigger", "Blocker", "Default" };

    /// <summary>Recomputes the top-centre ray origin from the body's bounds, with <paramref name="all"/> also the top corners.</summary>
    public void CalculateRaycastOrigins(bool all)
    {
        if (MainCollider is null) return;
        var b = MainCollider.Bounds;
        _raycastOriginCenter = new Vector3(b.Center.X, b.Max.Y, 0f);
        if (!all) return;
        _raycastOriginRight = new Vector3(b.Max.X, b.Max.Y, 0f);
        _raycastOriginLeft = new Vector3(b.Min.X, b.Max.Y, 0f);
    }

    protected override void OnFixedUpdate()
    {
        if (_states is null) return;
        // 1. ray origins from where the body is now
        CalculateRaycastOrigins(true);
        // 2. ladder in reach below or above
        ClimbableCheck();
        // 3. where the floor under the character is, for its shadow
        _states.GroundPositionBeneathPlayer = CheckNextGroundPosition();
        // 4. a position sample every third step: enough to tell a fall from a step down
        if (_historyRecorder > 0) _historyRecorder--;
        else
        {
            _historyRecorder = 2;
            _positionHistory = Transform.Position;
        }
    }

    /// <summary>Casts the climbable rays down and up from the top centre of the body.</summary>
    public void ClimbableCheck()
    {
        if (_states is null) return;
        var origin = new Vector2(_raycastOriginCenter.X, _raycastOriginCenter.Y);
        var up = Transform.Up;
        int mask = 1 << _climbableLayer;
        var below = Physics2D.Raycast(origin, -up, RaycastLength, mask);
        _states.StandingOverClimbable = below.Hit;
        ClimbableBelow = below.Collider;
        _states.StandingUnderClimbable = Physics2D.Raycast(origin, up, RaycastLength, mask).Hit;
    }

    /// <summary>Where a ray straight down from the body's centre meets the floor, or (0, 0) with none within 100 units.</summary>
    public Vector2 CheckNextGroundPosition()
    {
        if (MainCollider is null) return Vector2.Zero;
        // 100 units: deeper than any pit in a level, so a miss means there is no floor below at all
        var hit = Physics2D.Raycast(MainCollider.Bounds.Center, -Transform.Up, 100f, 1 << _floorLayer);
        if (hit.Hit)
        {
            _groundFound = true;
            return hit.Point;
        }
        if (_groundFound) Log.Error("No Ground is found!!", this);
        _groundFound = false;
        return Vector2.Zero;
    }

    // A floor that is a trigger (the top of a ladder, climbed through) is also met by the body; only
    // the feet stand on it. Solid floors meet only the foot trigger.
    private bool FootMeets(Collider floor)
    {
        if (!floor.IsTrigger || _foot is null) return true;
        return _foot.Enabled && _foot.Bounds.Intersects(floor.Bounds);
    }

    /// <summary>The bottom of the body.</summary>
    public float GetCharacterColliderBoundsMinY() => MainCollider?.Bounds.Min.Y ?? Transform.Position.Y;

    /// <summary>True when the character moves down or not at all, is on a ladder, climbs up, or rides a parent.</summary>
    public bool IsMovingDownwardsOrUnchanged()
    {
        if (_states is null) return true;
        float y = Transform.Position.Y;
        if (y <= _positionHistory.Y || _states.IsOnLadder || (_climber is not null && _climber.IsClimbingUp())) return true;
        return Transform.Parent is not null;
    }

    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        var states = _states;
        if (states is null) return;
        // 1. ladder area entered: remember where its middle is
        if (other.CompareTag("Ladder"))
        {
            states.CurrentLadderCenterPos = other.Bounds.Center.X;
            states.CurrentClimbable = other;
        }
        // 2. an interactable: a touch one fires at once, the rest wait for the button
        else if (other.CompareTag("Interactable"))
        {
            var interactable = other.GetComponent<InteractableObject>();
            if (interactable is OnCollisionInteractable touch) touch.OnInteract();
            else states.CurrentInteractable = interactable;
        }

        // 3. a floor, whatever the tag: 3.1 grounded, the body's own gravity off
        if (other.Layer != _floorLayer || !FootMeets(other)) return;
        if (!_touching.Contains(other)) _touching.Add(other);
        states.IsGrounded = true;
        if (_rigid is not null) _rigid.GravityScale = 0f;
        float y = Transform.Position.Y;
        // 3.2 how far the character came down since the last sample
        _movedDistance = MathF.Abs(_positionHistory.Y - y);
        // 3.3 a fall or jump ends in a landing; 3.4 a climb down ends on the floor
        bool climbingUp = _climber is not null && _climber.IsClimbingUp();
        if (states.CurrentFloor == null && !states.IsOnLadder && !climbingUp && (_movedDistance > _minimunThresholdForLanding || states.IsJumping))
        {
            states.LandEvent.Invoke();
        }
        else if (states.CurrentFloor == null && y < _positionHistory.Y && states.IsOnLadder
                 && (_climber is null || _climber.CurrentClimbingPhase is CharacterClimbing.ClimbingPhase.None or CharacterClimbing.ClimbingPhase.Climb))
        {
            states.ReachedFloorInClimbingEvent.Invoke();
        }
        // 3.5 set last, so the checks above still see "no floor yet"
        states.CurrentFloor = other.SceneObject;
    }

    void ITriggerReceiver.OnTriggerStay(Collider other)
    {
        var states = _states;
        if (states is null || other.Layer != _floorLayer || !FootMeets(other)) return; // floors only
        if (!_touching.Contains(other)) _touching.Add(other);
        // 1. still on this floor
        states.CurrentFloor = other.SceneObject;
        states.IsGrounded = true;
        CalculateRaycastOrigins(true); // 2.
        // 3. down a slope the ray starts at the rear top corner, over the higher floor, so it stays in reach
        tempOrigin = !states.IsOnSlopeDown ? _raycastOriginCenter : states.FlippedX ? _raycastOriginRight : _raycastOriginLeft;
        // 4. the floor under the ray and its slope; a miss keeps the last ones
        _hit = Physics2D.Raycast(new Vector2(tempOrigin.X, tempOrigin.Y), -Transform.Up, GroundDistanceThreshold, 1 << _floorLayer);
        if (!_hit.Hit) return;
        states.CurrentFloor = _hit.SceneObject;
        states.CurrentFloorNormal = _hit.Normal;
    }

    void ITriggerReceiver.OnTriggerExit(Collider other)
    {
        var states = _states;
        if (states is null) return;
        // 1. ladder area left
        if (other.CompareTag("Ladder"))
        {
            states.IsOnLadder = false;
            states.CurrentClimbable = null;
        }
        // 2. only the interactable we are at is forgotten; another one's exit does not clear it
        else if (other.CompareTag("Interactable") && states.CurrentInteractable != null)
        {
            if (other.SceneObject == states.CurrentInteractable.SceneObject) states.CurrentInteractable = null;
        }

        // 3. a floor left: only the current one ungrounds, since the next one may already have been entered
        if (other.Layer != _floorLayer || (other.IsTrigger && FootMeets(other))) return;
        _touching.Remove(other);
        if (other.SceneObject != states.CurrentFloor && (_touching.Count > 0 || !states.IsGrounded))
        {
            Log.Info("Loosing Floor -" + other.SceneObject + "- but current floor is -" + (states.CurrentFloor?.ToString() ?? "") + "-", this);
            return;
        }
        states.IsGrounded = false;
        states.CurrentFloor = null;
    }
}
