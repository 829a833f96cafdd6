using Lorestone.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AAabb = nkast.Aether.Physics2D.Collision.AABB;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ASettings = nkast.Aether.Physics2D.Settings;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Transform = Lorestone.Engine.Core.Transform;
using FixedArray2 = nkast.Aether.Physics2D.Common.FixedArray2<nkast.Aether.Physics2D.Common.Vector2>;

namespace Lorestone.Engine.Physics;

/// <summary>
/// The 2D physics world of a runtime. Each fixed step: shapes follow transforms that game code moved,
/// position requests are carried out, the solver steps, bodies write their transforms, and then the
/// trigger and collision contacts of the step are delivered to the behaviours on both objects.
/// </summary>
public sealed class PhysicsSystem : EngineSystem, IDrawPositionSource
{
    private const float PoseEpsilon = 1e-5f;

    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly Dictionary<Transform, PhysicsBody> _bodyByTransform = new();
    private readonly ShapeBuilder _builder = new();
    private readonly ContactTracker _tracker;
    private readonly QueryReportFixtureDelegate _triggerQuery;
    private Collider? _queryTrigger;
    private bool _queryTriggerChanged, _queryTriggerActive;
    private int _matrixVersion = -1;
    private Vector2 _gravity;
    private bool _stepping;

    /// <summary>An empty world with the default settings; add it to a runtime (see <c>StandardSystems</c>).</summary>
    public PhysicsSystem()
    {
        _world = new World(new AVec(0f, -9.81f));
        _tracker = new ContactTracker(() => Context?.Graph);
        _triggerQuery = TriggerQueryCallback;
        Queries = new PhysicsQueries(this);
    }

    /// <summary>Runs before other systems within each hook, so later systems see this step's poses.</summary>
    public override int Order => -100;

    /// <summary>The project's physics settings for this runtime.</summary>
    public PhysicsSettings Settings { get; } = new();

    /// <summary>Ray casts and overlap tests.</summary>
    public PhysicsQueries Queries { get; }

    /// <summary>Every live body, in the order they entered.</summary>
    public IReadOnlyList<PhysicsBody> Bodies => _bodies;

    /// <summary>Every collider in the world, in the order they entered.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Contact pairs being tracked (solid and trigger).</summary>
    public int ContactPairCount => _tracker.Count;

    /// <summary>Physics steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>How far drawing is between the last step and the next (0..1).</summary>
    public float Blend => Context?.Time.FixedStepBlend ?? 1f;

    internal World World => _world;

    protected override void OnAttached()
    {
        // Objects that were enabled before the system existed join now.
        var bodies = new List<PhysicsBody>();
        Context.Graph.FindAll(bodies);
        foreach (var b in bodies) if (b.IsActiveAndEnabled) AddBody(b);
        var colliders = new List<Collider>();
        Context.Graph.FindAll(colliders);
        foreach (var c in colliders) if (c.IsActiveAndEnabled) AddCollider(c);
    }

    // ----- the step -----

    protected override void FixedStep(float stepSeconds) => Step(stepSeconds);

    /// <summary>One physics step: what the runtime runs once per fixed step (benchmarks call it directly).</summary>
    internal void Step(float stepSeconds)
    {
        if (stepSeconds <= 0f) return;
        StepCount++;
        PrepareStep(stepSeconds);

        _stepping = true;
        try
        {
            var iterations = new SolverIterations
            {
                VelocityIterations = Math.Max(1, Settings.VelocityIterations),
                PositionIterations = Math.Max(1, Settings.PositionIterations),
                TOIVelocityIterations = ASettings.TOIVelocityIterations,
                TOIPositionIterations = ASettings.TOIPositionIterations,
                AutoClearForces = true,
            };
            _world.Step(stepSeconds, ref iterations);
        }
        finally
        {
            _stepping = false;
        }

        FinishStep();
        FindContacts();
        // Cleared before the callbacks, so what they add or move counts as new in the next step.
        for (int i = 0; i < _colliders.Count; i++) { _colliders[i].MovedThisStep = false; _colliders[i].JustAdded = false; }
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].JustAdded = false;
        _tracker.Dispatch();
        Queries.Recorder?.EndStep();
    }

    private void PrepareStep(float dt)
    {
        _tracker.BeginStep();
        if (_gravity != Settings.Gravity && PhysicsBody.IsFinite(Settings.Gravity))
        {
            _gravity = Settings.Gravity;
            _world.Gravity = PhysicsBody.ToAether(_gravity);
        }
        if (_matrixVersion != Settings.Matrix.Version)
        {
            _matrixVersion = Settings.Matrix.Version;
            for (int i = 0; i < _colliders.Count; i++) ApplyFilter(_colliders[i]);
        }
        SyncTransforms();

        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var n = b.Native!;
            if (!n.Enabled) { b.HasMoveRequest = b.HasRotateRequest = false; continue; }

            bool moving = b.HasMoveRequest || b.HasRotateRequest;
            if (moving && b.Type == BodyType.Static)
            {
                Teleport(b, b.HasMoveRequest ? b.MoveTarget : b.Position, b.HasRotateRequest ? b.RotateTarget : b.Rotation);
                b.HasMoveRequest = b.HasRotateRequest = false;
                moving = false;
            }
            if (moving)
            {
                var pos = n.Position;
                if (b.HasMoveRequest)
                {
                    var d = new AVec(b.MoveTarget.X - pos.X, b.MoveTarget.Y - pos.Y);
                    if (d.LengthSquared() > ASettings.MaxTranslationSquared * 0.9f)
                    {
                        // Farther than the solver moves in one step: a jump, not a slide.
                        Teleport(b, b.MoveTarget, b.HasRotateRequest ? b.RotateTarget : b.Rotation);
                        b.HasMoveRequest = b.HasRotateRequest = false;
                        continue;
                    }
                }
                b.SavedVelocity = n.LinearVelocity;
                b.SavedAngularVelocity = n.AngularVelocity;
                b.DrivenThisStep = true;
                n.LinearVelocity = b.HasMoveRequest ? new AVec((b.MoveTarget.X - pos.X) / dt, (b.MoveTarget.Y - pos.Y) / dt) : AVec.Zero;
                if (b.HasRotateRequest)
                {
                    float delta = MathUtil.WrapAngle(b.RotateTarget - n.Rotation * MathUtil.Rad2Deg) * MathUtil.Deg2Rad;
                    n.AngularVelocity = delta / dt;
                }
                else if (b.HasMoveRequest)
                {
                    n.AngularVelocity = 0f;
                }
                n.IgnoreGravity = true;
                n.Awake = true;
                b.HasMoveRequest = b.HasRotateRequest = false;
                GateContinuous(b, n, dt);
                continue;
            }
            GateContinuous(b, n, dt);

            // Gravity scales other than 1 are our own force; 1 is the world's gravity.
            float scale = b.ConfiguredGravityScale;
            if (b.Type == BodyType.Dynamic && scale != 1f && scale != 0f && n.Awake)
            {
                var f = new AVec(_gravity.X * scale * n.Mass, _gravity.Y * scale * n.Mass);
                var c = n.WorldCenter;
                n.ApplyForce(ref f, ref c);
            }
        }
    }

    // The solver's time-of-impact pass allocates for every contact it looks at, so a continuous body
    // only takes part in it in steps where it moves far enough to matter: less than half its thinnest
    // solid extent per step, it can never get more than halfway into a platform, however thin, and the
    // ordinary contact pushes it back out the side it came from.
    private void GateContinuous(PhysicsBody b, ABody n, float dt)
    {
        if (!n.IsBullet) return;
        var v = n.LinearVelocity;
        float reach = v.Length() * dt;
        if (!n.IgnoreGravity) reach += _world.Gravity.Length() * dt * dt;
        n.IgnoreCCD = reach < 0.5f * ThinnestSolidExtent(b);
    }

    private static float ThinnestSolidExtent(PhysicsBody b)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var colliders = b.Attached;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger || !c.IsInWorld) continue;
            var bounds = c.Bounds;
            minX = MathF.Min(minX, bounds.Min.X); minY = MathF.Min(minY, bounds.Min.Y);
            maxX = MathF.Max(maxX, bounds.Max.X); maxY = MathF.Max(maxY, bounds.Max.Y);
        }
        return minX > maxX ? 0f : MathF.Min(maxX - minX, maxY - minY);
    }

    private void FinishStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var n = b.Native!;
            if (b.DrivenThisStep)
            {
                b.DrivenThisStep = false;
                n.LinearVelocity = b.SavedVelocity;
                n.AngularVelocity = b.SavedAngularVelocity;
                n.IgnoreGravity = b.ConfiguredGravityScale != 1f;
            }
            var p = PhysicsBody.ToNumerics(n.Position);
            float r = n.Rotation * MathUtil.Rad2Deg;
            b.PreviousPosition = b.CurrentPosition;
            b.PreviousRotation = b.CurrentRotation;
            b.CurrentPosition = p;
            b.CurrentRotation = r;
            if (!n.Enabled) continue;
            if (p == b.WrittenPosition && r == b.WrittenRotation) continue;

            var t = b.Transform;
            var old = t.Position;
            t.Position = new Vector3(p.X, p.Y, old.Z);
            if (r != b.WrittenRotation) t.Rotation = r;
            b.WrittenPosition = p;
            b.WrittenRotation = r;
            b.WrittenVersion = t.Version;
            for (int k = 0; k < b.Attached.Count; k++) b.Attached[k].MovedThisStep = true;
        }
    }

    /// <summary>Moves the shapes of objects that game code moved since the last step (or re-parented, or rescaled).</summary>
    public void SyncTransforms()
    {
        if (_stepping) return;
        for (int i = 0; i < _bodies.Count; i++) SyncBodyFromTransform(_bodies[i], teleport: false);
        for (int i = 0; i < _colliders.Count; i++) SyncCollider(_colliders[i]);
    }

    internal void SyncBodyFromTransform(PhysicsBody b, bool teleport)
    {
        if (b.Native is null || _stepping) return;
        var t = b.Transform;
        int v = t.Version;
        if (v == b.WrittenVersion && !teleport) return;
        var p = t.Position;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(t.Rotation))
        {
            // A broken transform must not reach the solver; the body stays where it was.
            Context?.Log.Write(LogLevel.Error, nameof(PhysicsSystem), $"{b} was moved to a position that is not a number; the body stays where it was");
            t.Position = new Vector3(b.WrittenPosition, float.IsFinite(p.Z) ? p.Z : 0f);
            t.Rotation = b.WrittenRotation;
            b.WrittenVersion = t.Version;
            return;
        }
        Teleport(b, new Vector2(p.X, p.Y), t.Rotation);
    }

    private void Teleport(PhysicsBody b, Vector2 position, float degrees)
    {
        var n = b.Native!;
        var ap = PhysicsBody.ToAether(position);
        n.SetTransformIgnoreContacts(ref ap, degrees * MathUtil.Deg2Rad);
        if (b.Type != BodyType.Static) n.Awake = true;
        var t = b.Transform;
        var cur = t.Position;
        if (cur.X != position.X || cur.Y != position.Y) t.Position = new Vector3(position.X, position.Y, cur.Z);
        if (t.Rotation != degrees) t.Rotation = degrees;
        b.PreviousPosition = b.CurrentPosition = b.WrittenPosition = position;
        b.PreviousRotation = b.CurrentRotation = b.WrittenRotation = degrees;
        b.WrittenVersion = t.Version;
        for (int k = 0; k < b.Attached.Count; k++) b.Attached[k].MovedThisStep = true;
    }

    private void SyncCollider(Collider c)
    {
        if (c.SceneObject.Layer != c.SyncedLayer) ApplyFilter(c);
        var t = c.Transform;
        int v = t.Version;
        if (v == c.SyncedVersion) return;
        c.SyncedVersion = v;
        if (c.Body is null)
        {
            if (c.OwnBody is null) return;
            if (ScaleChanged(c)) { RebuildCollider(c); c.MovedThisStep = true; return; }
            var p = t.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(t.Rotation))
            {
                Context?.Log.Write(LogLevel.Error, nameof(PhysicsSystem), $"{c} was moved to a position that is not a number; it stays where it was");
                return;
            }
            var ap = new AVec(p.X, p.Y);
            float rot = t.Rotation * MathUtil.Deg2Rad;
            var cur = c.OwnBody.Position;
            if (cur.X == ap.X && cur.Y == ap.Y && c.OwnBody.Rotation == rot) return;
            c.OwnBody.SetTransformIgnoreContacts(ref ap, rot);
            c.MovedThisStep = true;
            return;
        }
        // On the body's own object only a new scale changes the shapes.
        var bt = c.Body.Transform;
        if (bt == t)
        {
            if (ScaleChanged(c)) { RebuildCollider(c); c.MovedThisStep = true; }
            return;
        }
        // On a child: rebuild only when it moved relative to the body. World coordinates carry float
        // noise that grows with the distance from the origin, so the tolerance does too.
        var bp = bt.Position;
        _builder.Begin(t, new Vector2(bp.X, bp.Y), bt.Rotation);
        var o = _builder.ToBody(Vector2.Zero);
        var x = _builder.ToBody(Vector2.UnitX) - o;
        var y = _builder.ToBody(Vector2.UnitY) - o;
        float tolerance = PoseEpsilon * 10f + 4e-6f * (MathF.Abs(bp.X) + MathF.Abs(bp.Y));
        if (Near(o, c.PoseOrigin, tolerance) && Near(x, c.PoseX, tolerance) && Near(y, c.PoseY, tolerance)) return;
        RebuildCollider(c);
        c.MovedThisStep = true;
    }

    private static bool Near(Vector2 a, Vector2 b, float tolerance) => MathF.Abs(a.X - b.X) < tolerance && MathF.Abs(a.Y - b.Y) < tolerance;

    private static bool ScaleChanged(Collider c)
    {
        var s = c.Transform.LossyScale;
        var b = c.BuiltScale;
        return MathF.Abs(s.X - b.X) > PoseEpsilon || MathF.Abs(s.Y - b.Y) > PoseEpsilon;
    }

    // ----- contacts -----

    private void FindContacts()
    {
        // Solid contacts: the solver's touching contacts (at least one body dynamic).
        var head = _world.ContactList;
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa.IsSensor || fb.IsSensor) continue;
            if (fa.Tag is not Collider ca || fb.Tag is not Collider cb) continue;
            if (_tracker.TouchedThisStep(ca, cb)) continue;
            ref var pair = ref _tracker.Touch(ca, cb, trigger: false);
            c.GetWorldManifold(out AVec normal, out FixedArray2 points);
            var n = new Vector2(normal.X, normal.Y); // from A's fixture towards B's
            var point = c.Manifold.PointCount > 0 ? new Vector2(points[0].X, points[0].Y) : (pair.A.Bounds.Center + pair.B.Bounds.Center) * 0.5f;
            var va = fa.Body.GetLinearVelocityFromWorldPoint(new AVec(point.X, point.Y));
            var vb = fb.Body.GetLinearVelocityFromWorldPoint(new AVec(point.X, point.Y));
            var rel = new Vector2(va.X - vb.X, va.Y - vb.Y);
            bool aIsFixtureA = pair.A == ca;
            pair.Point = point;
            pair.NormalToA = aIsFixtureA ? -n : n;
            pair.VelocityOfA = aIsFixtureA ? rel : -rel;
        }

        // Trigger contacts are ours: every body type, and objects moved by script, against everything.
        var keys = _tracker.TriggerKeys();
        for (int i = 0; i < keys.Count; i++)
        {
            ref var pair = ref _tracker.Get(keys[i]);
            if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair)) continue;
            var a = pair.A;
            var b = pair.B;
            if (!a.IsInWorld || !b.IsInWorld || !Settings.Matrix.Collides(a.Layer, b.Layer)) continue;
            bool changed = Changed(a) || Changed(b);
            if (!changed || Overlaps(a, b)) _tracker.Touch(a, b, trigger: true);
        }
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (!t.IsInWorld) continue;
            _queryTrigger = t;
            _queryTriggerChanged = Changed(t);
            _queryTriggerActive = Active(t) || t.MovedThisStep;
            var bounds = t.Bounds;
            var aabb = new AAabb(new AVec(bounds.Min.X - 0.01f, bounds.Min.Y - 0.01f), new AVec(bounds.Max.X + 0.01f, bounds.Max.Y + 0.01f));
            _world.QueryAABB(_triggerQuery, ref aabb);
        }
        _queryTrigger = null;
    }

    private bool TriggerQueryCallback(Fixture fixture)
    {
        var t = _queryTrigger!;
        if (fixture.Tag is not Collider other || other == t) return true;
        // A new pair needs a change on one side, and a moving body (or a script move) on one side:
        // two pieces of level geometry that merely overlap never report.
        if (!_queryTriggerChanged && !Changed(other)) return true;
        if (!_queryTriggerActive && !Active(other) && !other.MovedThisStep) return true;
        if (other.NativeBody == t.NativeBody) return true;
        if (!other.IsInWorld || !Settings.Matrix.Collides(t.Layer, other.Layer)) return true;
        if (_tracker.TouchedThisStep(t, other)) return true;
        if (Overlaps(t, other)) _tracker.Touch(t, other, trigger: true);
        return true;
    }

    /// <summary>The collider moved, was (re)built or entered the world in this step.</summary>
    private static bool Changed(Collider c) => c.MovedThisStep || c.JustAdded;

    /// <summary>The collider rides a simulating dynamic or kinematic body.</summary>
    private static bool Active(Collider c) => c.Body is { Native: { Enabled: true } n } && n.BodyType != ABodyType.Static;

    /// <summary>Exact overlap of two colliders' shapes, touching included.</summary>
    internal static bool Overlaps(Collider a, Collider b)
    {
        var na = a.NativeBody;
        var nb = b.NativeBody;
        if (na is null || nb is null) return false;
        na.GetTransform(out ATransform xa);
        nb.GetTransform(out ATransform xb);
        for (int i = 0; i < a.Fixtures.Count; i++)
        {
            var sa = a.Fixtures[i].Shape;
            for (int ci = 0; ci < sa.ChildCount; ci++)
                for (int j = 0; j < b.Fixtures.Count; j++)
                {
                    var sb = b.Fixtures[j].Shape;
                    for (int cj = 0; cj < sb.ChildCount; cj++)
                        if (ShapeOverlap.Test(sa, ci, ref xa, sb, cj, ref xb)) return true;
                }
        }
        return false;
    }

    // ----- bodies and colliders coming and going -----

    internal void AddBody(PhysicsBody b)
    {
        if (b.Native is not null || _stepping) return;
        var t = b.Transform;
        var n = new ABody { Tag = b };
        var p = t.Position;
        n.Position = new AVec(p.X, p.Y);
        n.Rotation = t.Rotation * MathUtil.Deg2Rad;
        n.BodyType = b.NativeType;
        _world.Add(n);
        b.Native = n;
        b.System = this;
        b.JustAdded = true;
        b.PreviousPosition = b.CurrentPosition = b.WrittenPosition = new Vector2(p.X, p.Y);
        b.PreviousRotation = b.CurrentRotation = b.WrittenRotation = t.Rotation;
        b.WrittenVersion = t.Version;
        _bodies.Add(b);
        _bodyByTransform[t] = b;
        ApplyBodySettings(b);
        n.Enabled = b.Simulated;
        if (b.PendingVelocity != Vector2.Zero) n.LinearVelocity = PhysicsBody.ToAether(b.PendingVelocity);
        if (b.PendingAngularVelocity != 0f) n.AngularVelocity = b.PendingAngularVelocity * MathUtil.Deg2Rad;
        b.PendingVelocity = Vector2.Zero;
        b.PendingAngularVelocity = 0f;
        // Colliders below this body that moved with a body higher up (or with none) now move with this one.
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Transform.IsChildOf(t) && FindBody(c) == b && c.Body != b) RebuildCollider(c);
        }
    }

    internal void RemoveBody(PhysicsBody b)
    {
        if (b.Native is null) return;
        var attached = b.Attached.ToArray();
        foreach (var c in attached)
        {
            _tracker.RemoveCollider(c);
            DestroyFixtures(c);
            c.Body = null;
        }
        b.Attached.Clear();
        _world.Remove(b.Native);
        b.Native = null;
        _bodies.Remove(b);
        if (_bodyByTransform.TryGetValue(b.Transform, out var listed) && listed == b) _bodyByTransform.Remove(b.Transform);
        b.System = null;
        // Colliders that are still on stay in the world, with the next body up or as static geometry.
        foreach (var c in attached)
            if (c.System == this && c.IsActiveAndEnabled && c.SceneObject.ActiveInHierarchy) RebuildCollider(c);
    }

    internal void OnSimulatedChanged(PhysicsBody b)
    {
        if (b.Native is null) return;
        if (!b.Simulated)
            for (int i = 0; i < b.Attached.Count; i++) _tracker.RemoveCollider(b.Attached[i]);
        b.Native.Enabled = b.Simulated;
        if (b.Simulated)
        {
            SyncBodyFromTransform(b, teleport: true);
            b.JustAdded = true;
            for (int i = 0; i < b.Attached.Count; i++) b.Attached[i].JustAdded = true;
        }
    }

    internal void ApplyBodySettings(PhysicsBody b)
    {
        var n = b.Native;
        if (n is null || _stepping) return;
        if (n.BodyType != b.NativeType)
        {
            // Switching type drops the solver's contacts; setting the pose again has it look for them
            // at once, so a lasting solid contact does not exit and re-enter. Triggers are ours anyway.
            n.BodyType = b.NativeType;
            n.SetTransform(n.Position, n.Rotation);
            b.JustAdded = true;
        }
        n.FixedRotation = b.FixedRotation;
        n.LinearDamping = b.LinearDrag;
        n.AngularDamping = b.AngularDrag;
        // Continuous collision only for bodies that ask for it: the solver's time-of-impact pass
        // allocates per event, and walking-speed bodies do not need it.
        n.IsBullet = b.Continuous && b.Type == BodyType.Dynamic;
        n.IgnoreCCD = !n.IsBullet;
        n.IgnoreGravity = b.ConfiguredGravityScale != 1f;
        ApplyMass(b);
    }

    private static void ApplyMass(PhysicsBody b)
    {
        var n = b.Native!;
        if (n.BodyType != ABodyType.Dynamic) return;
        n.ResetMassData();
        if (b.UseAutoMass) return;
        float target = b.ConfiguredMass;
        float current = n.Mass;
        float inertia = n.Inertia;
        n.Mass = target;
        if (!b.FixedRotation && current > 0f && inertia > 0f) n.Inertia = inertia * (target / current);
    }

    internal void AddCollider(Collider c)
    {
        if (c.System is not null || _stepping) return;
        c.System = this;
        c.JustAdded = true;
        _colliders.Add(c);
        RebuildCollider(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.System != this) return;
        _tracker.RemoveCollider(c);
        DestroyFixtures(c);
        c.Body?.Attached.Remove(c);
        c.Body = null;
        if (c.OwnBody is not null) { _world.Remove(c.OwnBody); c.OwnBody = null; }
        _colliders.Remove(c);
        if (c.TriggerIndex >= 0) RemoveTrigger(c);
        c.System = null;
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.System != this) return;
        _tracker.RemoveCollider(c);
        RebuildCollider(c);
    }

    /// <summary>Builds (again) the solver shapes of a collider, attached to its body or to a static body of its own.</summary>
    internal void RebuildCollider(Collider c)
    {
        if (c.System != this || _stepping) return;
        DestroyFixtures(c);

        var body = FindBody(c);
        if (body != c.Body)
        {
            _tracker.RemoveCollider(c);
            c.Body?.Attached.Remove(c);
            c.Body = body;
            body?.Attached.Add(c);
        }
        ABody native;
        Vector2 bodyPos;
        float bodyRot;
        var t = c.Transform;
        if (body is not null)
        {
            if (c.OwnBody is not null) { _world.Remove(c.OwnBody); c.OwnBody = null; }
            native = body.Native!;
            var bt = body.Transform;
            bodyPos = new Vector2(bt.Position.X, bt.Position.Y);
            bodyRot = bt.Rotation;
        }
        else
        {
            var p = t.Position;
            if (c.OwnBody is null)
            {
                c.OwnBody = new ABody { Tag = c, IgnoreCCD = true };
                c.OwnBody.Position = new AVec(p.X, p.Y);
                c.OwnBody.Rotation = t.Rotation * MathUtil.Deg2Rad;
                _world.Add(c.OwnBody);
            }
            else
            {
                var ap = new AVec(p.X, p.Y);
                c.OwnBody.SetTransformIgnoreContacts(ref ap, t.Rotation * MathUtil.Deg2Rad);
            }
            native = c.OwnBody;
            bodyPos = new Vector2(p.X, p.Y);
            bodyRot = t.Rotation;
        }

        _builder.Begin(t, bodyPos, bodyRot);
        try
        {
            c.BuildShapes(_builder);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException or NullReferenceException)
        {
            // Bad geometry from content must not stop the world: the collider stays without shapes.
            Context?.Log.Write(LogLevel.Error, nameof(PhysicsSystem), $"{c} could not be built and is left out of the world: {e.Message}");
            _builder.Shapes.Clear();
        }
        if (_builder.Problem is { } problem)
            Context?.Log.Write(LogLevel.Warning, nameof(PhysicsSystem), $"{c} has {problem}; that part of it is left out");
        var o = _builder.ToBody(Vector2.Zero);
        c.PoseOrigin = o;
        c.PoseX = _builder.ToBody(Vector2.UnitX) - o;
        c.PoseY = _builder.ToBody(Vector2.UnitY) - o;
        c.SyncedVersion = t.Version;
        c.BuiltScale = t.LossyScale;
        c.JustAdded = true;

        foreach (Shape shape in _builder.Shapes)
        {
            var f = native.CreateFixture(shape);
            f.Tag = c;
            f.IsSensor = c.IsTrigger;
            c.Fixtures.Add(f);
        }
        c.ApplyMaterial();
        ApplyFilter(c);
        if (body is not null) ApplyMass(body);

        if (c.IsTrigger && c.TriggerIndex < 0) { c.TriggerIndex = _triggers.Count; _triggers.Add(c); }
        else if (!c.IsTrigger && c.TriggerIndex >= 0) RemoveTrigger(c);
    }

    private void RemoveTrigger(Collider c)
    {
        int i = c.TriggerIndex;
        int last = _triggers.Count - 1;
        if (i < 0 || i > last) { c.TriggerIndex = -1; return; }
        _triggers[i] = _triggers[last];
        _triggers[i].TriggerIndex = i;
        _triggers.RemoveAt(last);
        c.TriggerIndex = -1;
    }

    private void DestroyFixtures(Collider c)
    {
        if (c.Fixtures.Count == 0) return;
        var native = c.NativeBody;
        foreach (var f in c.Fixtures)
            if (f.Body is not null && f.Body == native) native.Remove(f);
        c.Fixtures.Clear();
    }

    /// <summary>The live body on the collider's object or the nearest parent.</summary>
    private static PhysicsBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PhysicsBody b && b.Native is not null && !b.IsDestroyed) return b;
        }
        return null;
    }

    /// <summary>Solid shapes collide by the layer table; triggers never make solver contacts (we track them).</summary>
    private void ApplyFilter(Collider c)
    {
        int layer = c.SceneObject.Layer;
        c.SyncedLayer = layer;
        var category = (Category)(1 << (layer & 31));
        var mask = c.IsTrigger ? Category.None : (Category)Settings.Matrix.MaskOf(layer);
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            var f = c.Fixtures[i];
            if (f.CollisionCategories != category) f.CollisionCategories = category;
            if (f.CollidesWith != mask) f.CollidesWith = mask;
        }
    }

    /// <summary>Where to draw a transform, given the interpolation of the nearest body on it or above it.</summary>
    public Vector3 DrawnPosition(Transform transform)
    {
        var pos = transform.Position;
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (!_bodyByTransform.TryGetValue(t, out var b) || b.Native is null) continue;
            if (b.Interpolation == BodyInterpolation.None) return pos;
            var drawn = b.InterpolatedPosition;
            float turn = b.InterpolatedRotation - b.CurrentRotation;
            var rel = MathUtil.Rotate(new Vector2(pos.X, pos.Y) - b.CurrentPosition, turn);
            return new Vector3(drawn.X + rel.X, drawn.Y + rel.Y, pos.Z);
        }
        return pos;
    }

    protected override void Shutdown()
    {
        _bodyByTransform.Clear();
        _tracker.Clear();
        _world.Clear();
        _bodies.Clear();
        _colliders.Clear();
        _triggers.Clear();
    }
}
