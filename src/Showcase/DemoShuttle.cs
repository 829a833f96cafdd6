using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;

namespace Lorestone.Showcase;

/// <summary>Moves its kinematic body back and forth by position requests, and counts the trigger areas it passes.</summary>
public sealed class DemoShuttle : Behaviour, ITriggerReceiver
{
    public float Span = 3f;
    public float Speed = 1.5f;
    public int AreasEntered;

    private PhysicsBody? _body;
    private Vector2 _start;

    protected override void OnStart()
    {
        _body = GetComponent<PhysicsBody>();
        var p = Transform.Position;
        _start = new Vector2(p.X, p.Y);
    }

    protected override void OnFixedUpdate()
    {
        if (_body is null) return;
        float x = MathF.Sin(GameTime.Time * Speed) * Span * 0.5f;
        _body.MovePosition(_start + new Vector2(x + Span * 0.5f, 0));
    }

    public void OnTriggerEnter(Collider other) => AreasEntered++;
}
