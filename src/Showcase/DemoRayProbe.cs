using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;

namespace Lorestone.Showcase;

/// <summary>Casts a fan of rays against the floor layer every physics step, so the debug view has rays to show.</summary>
public sealed class DemoRayProbe : Behaviour
{
    public int Rays = 9;
    public float Length = 9f;

    private int _mask;

    protected override void OnStart() => _mask = Layers.GetMask("Floor", "Props");

    protected override void OnFixedUpdate()
    {
        var p = Transform.Position;
        var origin = new Vector2(p.X, p.Y);
        for (int i = 0; i < Rays; i++)
        {
            float angle = -80f + 70f * i / Math.Max(1, Rays - 1) + MathF.Sin(GameTime.Time) * 10f;
            Physics2D.Raycast(origin, MathUtil.Rotate(Vector2.UnitX, angle), Length, _mask);
        }
    }
}
