using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Bench;

/// <summary>
/// One physics step of a busy level: 2,000 static colliders (1,950 solid tiles and 50 trigger areas)
/// and 500 bodies (400 dynamic ones bouncing without loss among the tiles, 100 kinematic ones moved by
/// position requests), and a batch of 10,000 ray casts against a layer mask. Measured in steady state,
/// after the contacts have settled into their pools.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const float StepSeconds = 1f / 30f;
    private EngineRuntime _runtime = null!;
    private PhysicsSystem _system = null!;
    private readonly List<PhysicsBody> _kinematic = new();
    private Vector2[] _rayOrigins = null!, _rayDirections = null!;
    private int _mask;
    private int _tick;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime(new HeadlessPlatform(), new RuntimeOptions { LogToConsole = false, FixedStep = StepSeconds });
        _system = _runtime.AddSystem(new PhysicsSystem());
        _system.Settings.Gravity = Vector2.Zero;
        var random = new Random(7);
        int floor = Layers.NameToLayer("Floor");
        _mask = Layers.GetMask("Floor", "Wall");

        // 2,000 static colliders: a 50 × 40 grid of small tiles, every 40th one a trigger area.
        for (int i = 0; i < 2000; i++)
        {
            int gx = i % 50, gy = i / 50;
            var tile = new SceneObject("Tile") { Layer = floor };
            tile.Transform.Position = new Vector3(gx * 4f, gy * 4f, 0);
            var box = tile.AddComponent<BoxCollider>();
            box.Size = new Vector2(1.5f, 0.5f);
            box.Friction = 0f;
            box.Bounciness = 1f;
            box.IsTrigger = i % 40 == 0;
        }
        // A closed wall around the grid keeps the bouncing bodies in.
        var wall = new SceneObject("Wall") { Layer = Layers.NameToLayer("Wall") };
        var edge = wall.AddComponent<EdgeCollider>();
        edge.Points = new[] { new Vector2(-3, -3), new Vector2(199, -3), new Vector2(199, 159), new Vector2(-3, 159) };
        edge.Loop = true;
        edge.Bounciness = 1f;
        edge.Friction = 0f;

        for (int i = 0; i < 500; i++)
        {
            var o = new SceneObject("Body");
            o.Transform.Position = new Vector3(random.NextSingle() * 190f + 2f, random.NextSingle() * 150f + 2f, 0);
            var body = o.AddComponent<PhysicsBody>();
            if (i < 400)
            {
                var c = o.AddComponent<CircleCollider>();
                c.Radius = 0.4f;
                c.Friction = 0f;
                c.Bounciness = 1f;
                body.LinearDrag = 0f;
                body.Velocity = new Vector2(random.NextSingle() * 10f - 5f, random.NextSingle() * 10f - 5f);
            }
            else
            {
                body.Type = BodyType.Kinematic;
                o.AddComponent<BoxCollider>().Size = new Vector2(0.8f, 1.6f);
                _kinematic.Add(body);
            }
        }

        _rayOrigins = new Vector2[10_000];
        _rayDirections = new Vector2[10_000];
        for (int i = 0; i < _rayOrigins.Length; i++)
        {
            _rayOrigins[i] = new Vector2(random.NextSingle() * 196f, random.NextSingle() * 156f);
            float a = random.NextSingle() * MathF.Tau;
            _rayDirections[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        for (int i = 0; i < 300; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Step()
    {
        _runtime.Context.MakeCurrent();
        _tick++;
        for (int i = 0; i < _kinematic.Count; i++)
        {
            var b = _kinematic[i];
            float phase = _tick * 0.05f + i;
            b.MovePosition(b.Position + new Vector2(MathF.Cos(phase), MathF.Sin(phase)) * 0.15f);
        }
        _system.Step(StepSeconds);
    }

    /// <summary>With rays that start inside a collider reporting it (the default): each ray also asks what holds its origin.</summary>
    [Benchmark]
    public int Raycasts10k() => CastAll(startInColliders: true);

    /// <summary>With that setting off, as the companion's slot checks need it.</summary>
    [Benchmark]
    public int Raycasts10kIgnoringStartInside() => CastAll(startInColliders: false);

    private int CastAll(bool startInColliders)
    {
        _runtime.Context.MakeCurrent();
        _system.Settings.QueriesStartInColliders = startInColliders;
        var queries = _system.Queries;
        int hits = 0;
        for (int i = 0; i < _rayOrigins.Length; i++)
            if (queries.Raycast(_rayOrigins[i], _rayDirections[i], 12f, _mask).Hit) hits++;
        return hits;
    }
}
