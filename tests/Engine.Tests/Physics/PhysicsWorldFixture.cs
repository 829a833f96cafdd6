/*
 * Owns the runtime a physics test runs in. Scene objects are not handed a runner when constructed,
 * so a test creates the fixture first, then builds its scene, advances it with steps and disposes
 * the fixture at the end.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Physics;

/// <summary>A headless runtime with physics, one physics step per frame, and helpers to build small scenes.</summary>
internal sealed class PhysicsWorldFixture : IDisposable
{
    public const float Step = 1f / 30f;

    public PhysicsWorldFixture()
    {
        // The frame length equals the fixed step, which is what gives one physics step per frame.
        Runner = new HeadlessRunner(new RuntimeOptions { LogToConsole = false, FixedStep = Step }, frameSeconds: Step);
        StandardSystems.AddTo(Runner.Runtime);
        // Must follow the registration above, which supplies the physics system looked up here.
        System = Runner.Context.RequireSystem<PhysicsSystem>();
    }

    public HeadlessRunner Runner { get; }
    public PhysicsSystem System { get; }

    /// <summary>Runs frames; each holds exactly one physics step.</summary>
    public void Steps(int n) => Runner.Step(n);

    public SceneObject Box(string name, Vector2 position, Vector2 size, BodyType? body = null, bool trigger = false, string layer = "Default")
    {
        var o = new SceneObject(name) { Layer = Layers.NameToLayer(layer) };
        o.Transform.Position = new Vector3(position, 0);
        // With no body type the object gets only a collider and stays put as static geometry.
        if (body is { } type)
        {
            var b = o.AddComponent<PhysicsBody>();
            b.Type = type;
        }
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    public static PhysicsBody BodyOf(SceneObject o) => o.GetComponent<PhysicsBody>()!;

    public void Dispose() => Runner.Dispose();
}
