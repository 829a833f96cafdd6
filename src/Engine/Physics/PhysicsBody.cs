using Lorestone.Engine.Core;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Lorestone.Engine.Physics;

/// <summary>
/// A rigid body on a scene object: the colliders on its object and on children without a body of their
/// own move with it. After each physics step the body writes its pose into the transform; writing the
/// transform from game code moves (teleports) the body before the next step.
/// </summary>
public sealed class PhysicsBody : Component
{
    [EditorField] private BodyType _bodyType = BodyType.Dynamic;
    [EditorField] private float _gravityScale = 1f;
    [EditorField] private float _mass = 1f;
    [EditorField] private bool _useAutoMass;
    [EditorField] private float _linearDrag;
    [EditorField] private float _angularDrag = 0.05f;
    [EditorField] private bool _fixedRotation;
    [EditorField] private bool _simulated = true;
    [EditorField] private bool _continuous;
    [EditorField] private BodyInterpolation _interpolation = BodyInterpolation.Interpolate;

    internal ABody? Native;
    internal PhysicsSystem? System;
    internal readonly List<Collider> Attached = new();
    internal int WrittenVersion = int.MinValue;
    internal Vector2 WrittenPosition;
    internal float WrittenRotation;
    internal Vector2 PreviousPosition, CurrentPosition;
    internal float PreviousRotation, CurrentRotation;
    internal bool HasMoveRequest, HasRotateRequest;
    internal Vector2 MoveTarget;
    internal float RotateTarget;
    internal bool JustAdded;
    internal bool DrivenThisStep;
    internal Vector2 PendingVelocity;
    internal float PendingAngularVelocity;
    internal nkast.Aether.Physics2D.Common.Vector2 SavedVelocity;
    internal float SavedAngularVelocity;

    /// <summary>Dynamic, kinematic or static; may change at any time.</summary>
    public BodyType Type
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            System?.ApplyBodySettings(this);
        }
    }

    /// <summary>The kinematic switch: true makes the body kinematic, false makes it dynamic.</summary>
    public bool IsKinematic
    {
        get => _bodyType == BodyType.Kinematic;
        set => Type = value ? BodyType.Kinematic : BodyType.Dynamic;
    }

    /// <summary>Linear velocity in units per second (kept for the body's start when set before it joins the world).</summary>
    public Vector2 Velocity
    {
        get => Native is null ? PendingVelocity : ToNumerics(Native.LinearVelocity);
        set
        {
            if (!IsFinite(value)) return;
            if (Native is null) PendingVelocity = value;
            else Native.LinearVelocity = ToAether(value);
        }
    }

    /// <summary>Angular velocity in degrees per second (counter-clockwise).</summary>
    public float AngularVelocity
    {
        get => Native is null ? PendingAngularVelocity : Native.AngularVelocity * MathUtil.Rad2Deg;
        set
        {
            if (!float.IsFinite(value)) return;
            if (Native is null) PendingAngularVelocity = value;
            else Native.AngularVelocity = value * MathUtil.Deg2Rad;
        }
    }

    /// <summary>Multiplies world gravity for this body; 0 floats.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set { _gravityScale = float.IsFinite(value) ? value : 0f; System?.ApplyBodySettings(this); }
    }

    /// <summary>The body's mass (ignored with <see cref="UseAutoMass"/>, which takes it from the colliders' area and density).</summary>
    public float Mass
    {
        get => Native is not null && _bodyType == BodyType.Dynamic ? Native.Mass : _mass;
        set { _mass = value > 0f && float.IsFinite(value) ? value : 1f; System?.ApplyBodySettings(this); }
    }

    /// <summary>Take the mass from the attached colliders' area × density instead of <see cref="Mass"/>.</summary>
    public bool UseAutoMass
    {
        get => _useAutoMass;
        set { _useAutoMass = value; System?.ApplyBodySettings(this); }
    }

    /// <summary>Linear damping per second.</summary>
    public float LinearDrag
    {
        get => _linearDrag;
        set { _linearDrag = MathF.Max(0f, value); System?.ApplyBodySettings(this); }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); System?.ApplyBodySettings(this); }
    }

    /// <summary>The body never rotates from contacts or torques.</summary>
    public bool FixedRotation
    {
        get => _fixedRotation;
        set { _fixedRotation = value; System?.ApplyBodySettings(this); }
    }

    /// <summary>
    /// Whether the body takes part in the simulation. A body that stops simulating leaves all its contacts
    /// (their exits are delivered) and is skipped by queries, but keeps its colliders for when it resumes.
    /// </summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            System?.OnSimulatedChanged(this);
        }
    }

    /// <summary>Continuous collision against static geometry for fast bodies.</summary>
    public bool Continuous
    {
        get => _continuous;
        set { _continuous = value; System?.ApplyBodySettings(this); }
    }

    /// <summary>Whether the drawn pose is smoothed between physics steps (see <see cref="InterpolatedPosition"/>).</summary>
    public BodyInterpolation Interpolation
    {
        get => _interpolation;
        set => _interpolation = value;
    }

    /// <summary>The body's world position as the physics world sees it.</summary>
    public Vector2 Position
    {
        get => Native is null ? new Vector2(Transform.Position.X, Transform.Position.Y) : ToNumerics(Native.Position);
        set
        {
            if (!IsFinite(value)) return;
            var p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
            System?.SyncBodyFromTransform(this, teleport: true);
        }
    }

    /// <summary>The body's world rotation in degrees.</summary>
    public float Rotation
    {
        get => Native is null ? Transform.Rotation : Native.Rotation * MathUtil.Rad2Deg;
        set
        {
            if (!float.IsFinite(value)) return;
            Transform.Rotation = value;
            System?.SyncBodyFromTransform(this, teleport: true);
        }
    }

    /// <summary>
    /// Where to draw the body: between the last two physics steps when interpolating, else where the
    /// last step left it. A teleport (a transform write) is never smoothed.
    /// </summary>
    public Vector2 InterpolatedPosition
    {
        get
        {
            if (_interpolation == BodyInterpolation.None || System is null) return CurrentPosition;
            return Vector2.Lerp(PreviousPosition, CurrentPosition, System.Blend);
        }
    }

    /// <summary>The drawn rotation in degrees (see <see cref="InterpolatedPosition"/>).</summary>
    public float InterpolatedRotation
    {
        get
        {
            if (_interpolation == BodyInterpolation.None || System is null) return CurrentRotation;
            return PreviousRotation + MathUtil.WrapAngle(CurrentRotation - PreviousRotation) * System.Blend;
        }
    }

    /// <summary>True while the solver has put the body to sleep (it wakes on contact, force or velocity).</summary>
    public bool IsSleeping => Native is not null && !Native.Awake;

    /// <summary>True while the body is in a physics world and simulating.</summary>
    public bool IsSimulating => Native is not null && Native.Enabled;

    /// <summary>The colliders that move with this body.</summary>
    public IReadOnlyList<Collider> AttachedColliders => Attached;

    /// <summary>Moves the body to a position during the next physics step: kinematic bodies pass through everything, dynamic ones stop at what is solid.</summary>
    public void MovePosition(Vector2 position)
    {
        if (!IsFinite(position)) return;
        MoveTarget = position;
        HasMoveRequest = true;
    }

    /// <summary>Turns the body to a rotation (degrees) during the next physics step.</summary>
    public void MoveRotation(float degrees)
    {
        if (!float.IsFinite(degrees)) return;
        RotateTarget = degrees;
        HasRotateRequest = true;
    }

    /// <summary>Adds a force (over the next step) or an impulse at the centre of mass; dynamic bodies only.</summary>
    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (Native is null || _bodyType != BodyType.Dynamic || !IsFinite(force)) return;
        var f = ToAether(force);
        var c = Native.WorldCenter;
        if (mode == ForceMode.Force) Native.ApplyForce(ref f, ref c);
        else Native.ApplyLinearImpulse(ref f, ref c);
    }

    /// <summary>Adds a force or impulse at a world point (this also turns the body).</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 point, ForceMode mode = ForceMode.Force)
    {
        if (Native is null || _bodyType != BodyType.Dynamic || !IsFinite(force) || !IsFinite(point)) return;
        var f = ToAether(force);
        var p = ToAether(point);
        if (mode == ForceMode.Force) Native.ApplyForce(ref f, ref p);
        else Native.ApplyLinearImpulse(ref f, ref p);
    }

    /// <summary>Adds a torque (over the next step) or an angular impulse, counter-clockwise positive.</summary>
    public void AddTorque(float torque, ForceMode mode = ForceMode.Force)
    {
        if (Native is null || _bodyType != BodyType.Dynamic || !float.IsFinite(torque)) return;
        if (mode == ForceMode.Force) Native.ApplyTorque(torque);
        else Native.ApplyAngularImpulse(torque);
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp()
    {
        if (Native is not null && _bodyType != BodyType.Static) Native.Awake = true;
    }

    /// <summary>Puts the body to sleep until something wakes it.</summary>
    public void Sleep()
    {
        if (Native is not null) Native.Awake = false;
    }

    protected override void OnEnable() => EngineContext.Current?.GetSystem<PhysicsSystem>()?.AddBody(this);

    protected override void OnDisable() => System?.RemoveBody(this);

    internal ABodyType NativeType => _bodyType switch
    {
        BodyType.Kinematic => ABodyType.Kinematic,
        BodyType.Static => ABodyType.Static,
        _ => ABodyType.Dynamic,
    };

    internal float ConfiguredMass => _mass;
    internal float ConfiguredGravityScale => _gravityScale;

    internal static Vector2 ToNumerics(AVec v) => new(v.X, v.Y);
    internal static AVec ToAether(Vector2 v) => new(v.X, v.Y);
    internal static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
