using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Runtime;
using nkast.Aether.Physics2D.Collision.Shapes;
using Raylib_cs;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using RColor = Raylib_cs.Color;

namespace Lorestone.Engine.Desktop.Physics;

/// <summary>
/// The physics debug view of development builds, toggled with F3: every collider's outline (solid by
/// body type, triggers filled), body centres, and the ray casts of the last physics step.
/// </summary>
public sealed class PhysicsDebugView : IDesktopModule
{
    private static readonly RColor StaticColor = new(120, 230, 140, 255);
    private static readonly RColor DynamicColor = new(255, 170, 70, 255);
    private static readonly RColor KinematicColor = new(90, 200, 255, 255);
    private static readonly RColor SleepingColor = new(150, 150, 160, 255);
    private static readonly RColor TriggerColor = new(255, 230, 90, 255);
    private static readonly RColor TriggerFill = new(255, 230, 90, 40);
    private static readonly RColor RayHitColor = new(255, 80, 80, 255);
    private static readonly RColor RayMissColor = new(255, 255, 255, 90);
    private static readonly RColor TextColor = new(255, 241, 201, 255);

    private readonly RayRecorder _recorder = new();
    private PhysicsSystem? _physics;
    private bool _allowed;
    private string _label = "";

    /// <summary>How world points map to the window: the main camera's view at the gameplay plane, or a fixed view without one.</summary>
    public IWorldToScreen Mapping { get; set; } = new MainCameraWorldToScreen();

    /// <summary>What the shapes are drawn with: the window's raylib unless a tool records them.</summary>
    public IDebugPainter Painter { get; set; } = new RaylibDebugPainter();

    /// <inheritdoc/>
    public void Start(DesktopHost host, EngineRuntime runtime) => Attach(runtime);

    /// <summary>Connects the view to a runtime's physics; without a window, a tool calls this and then <see cref="RecordRays"/> and <see cref="AfterDraw"/> itself.</summary>
    public void Attach(EngineRuntime runtime)
    {
        _physics = runtime.Context.GetSystem<PhysicsSystem>();
        _allowed = runtime.Context.App.IsDevelopmentBuild;
    }

    /// <inheritdoc/>
    public void BeforeFrame()
    {
        if (_physics is null || !_allowed) return;
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _physics.Settings.ShowDebugView = !_physics.Settings.ShowDebugView;
        RecordRays();
    }

    /// <summary>Keeps the coming physics step's ray casts while the view shows (before each frame).</summary>
    public void RecordRays()
    {
        if (_physics is null || !_allowed) return;
        _physics.Queries.Recorder = _physics.Settings.ShowDebugView ? _recorder : null;
    }

    /// <inheritdoc/>
    public void AfterDraw()
    {
        var physics = _physics;
        if (physics is null || !_allowed || !physics.Settings.ShowDebugView) return;
        var paint = Painter;
        Mapping.BeginFrame();
        var colliders = physics.Colliders;
        for (int i = 0; i < colliders.Count; i++) DrawCollider(colliders[i]);
        var bodies = physics.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.IsSimulating) continue;
            var p = Mapping.ToScreen(b.InterpolatedPosition);
            paint.Line(p - new Vector2(4, 0), p + new Vector2(4, 0), ColorOf(b));
            paint.Line(p - new Vector2(0, 4), p + new Vector2(0, 4), ColorOf(b));
        }
        for (int i = 0; i < _recorder.Count; i++)
        {
            var ray = _recorder[i];
            var from = Mapping.ToScreen(ray.From);
            var to = Mapping.ToScreen(ray.To);
            paint.Line(from, to, ray.Hit ? RayHitColor : RayMissColor);
            if (ray.Hit) paint.Disc(to, 3f, RayHitColor);
        }
        int contacts = physics.ContactPairCount;
        if (bodies.Count != _shownBodies || colliders.Count != _shownColliders || contacts != _shownContacts || _recorder.Count != _shownRays)
        {
            // The label's text changes only when the numbers do.
            _shownBodies = bodies.Count; _shownColliders = colliders.Count; _shownContacts = contacts; _shownRays = _recorder.Count;
            _label = $"physics (F3)  bodies {_shownBodies}  colliders {_shownColliders}  contacts {_shownContacts}  rays {_shownRays}";
        }
        paint.Text(_label, 20, paint.Height - 34, 20, TextColor);
    }

    private int _shownBodies = -1, _shownColliders = -1, _shownContacts = -1, _shownRays = -1;

    private void DrawCollider(Collider c)
    {
        if (!c.IsInWorld) return;
        var native = c.NativeBody!;
        native.GetTransform(out ATransform xf);
        var body = c.AttachedBody;
        if (body is { Interpolation: BodyInterpolation.Interpolate })
        {
            // Drawn where the body is drawn: between the last two steps.
            var ip = body.InterpolatedPosition;
            xf = new ATransform(new AVec(ip.X, ip.Y), body.InterpolatedRotation * MathUtil.Deg2Rad);
        }
        var color = c.IsTrigger ? TriggerColor : body is null ? StaticColor : ColorOf(body);
        float ppu = Mapping.PixelsPerUnit;
        var paint = Painter;
        for (int f = 0; f < c.Fixtures.Count; f++)
        {
            switch (c.Fixtures[f].Shape)
            {
                case CircleShape circle:
                {
                    var center = Mapping.ToScreen(World(circle.Position, ref xf));
                    float r = circle.Radius * ppu;
                    if (c.IsTrigger) paint.Disc(center, r, TriggerFill);
                    paint.Ring(center, r, color);
                    // A spoke shows the rotation.
                    var spoke = World(circle.Position + new AVec(circle.Radius, 0), ref xf);
                    paint.Line(center, Mapping.ToScreen(spoke), color);
                    break;
                }
                case PolygonShape poly:
                {
                    var v = poly.Vertices;
                    if (c.IsTrigger)
                    {
                        var p0 = Mapping.ToScreen(World(v[0], ref xf));
                        for (int k = 1; k + 1 < v.Count; k++)
                        {
                            // World counter-clockwise corners come out counter-clockwise as raylib counts them on screen.
                            var p1 = Mapping.ToScreen(World(v[k], ref xf));
                            var p2 = Mapping.ToScreen(World(v[k + 1], ref xf));
                            paint.Triangle(p0, p1, p2, TriggerFill);
                        }
                    }
                    for (int k = 0; k < v.Count; k++)
                        paint.Line(Mapping.ToScreen(World(v[k], ref xf)), Mapping.ToScreen(World(v[(k + 1) % v.Count], ref xf)), color);
                    break;
                }
                case ChainShape chain:
                {
                    var v = chain.Vertices;
                    for (int k = 0; k + 1 < v.Count; k++)
                        paint.ThickLine(Mapping.ToScreen(World(v[k], ref xf)), Mapping.ToScreen(World(v[k + 1], ref xf)), 2f, color);
                    break;
                }
            }
        }
    }

    private static RColor ColorOf(PhysicsBody b) =>
        b.IsSleeping ? SleepingColor : b.Type switch
        {
            BodyType.Dynamic => DynamicColor,
            BodyType.Kinematic => KinematicColor,
            _ => StaticColor,
        };

    private static Vector2 World(AVec local, ref ATransform xf)
    {
        var w = ATransform.Multiply(ref local, ref xf);
        return new Vector2(w.X, w.Y);
    }
}
