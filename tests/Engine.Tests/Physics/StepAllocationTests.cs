using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Tests.Shared;

namespace Lorestone.Engine.Tests.Physics;

public class StepAllocationTests
{
    [Theory]
    [InlineData(true)]  // a dynamic body standing in a static trigger (a ladder, a door zone)
    [InlineData(false)] // a dynamic body with a trigger child standing on a solid floor
    public void Frames_with_a_walking_body_touching_a_trigger_allocate_nothing(bool staticTrigger)
    {
        using var w = new PhysicsWorldFixture();
        w.Box("Floor", new Vector2(0, -1f), new Vector2(20, 1));
        if (staticTrigger) w.Box("Ladder", new Vector2(0, 1f), new Vector2(2, 4), trigger: true);
        var mover = w.Box("Mover", new Vector2(0, 0.05f), new Vector2(0.6f, 1f), body: BodyType.Dynamic);
        var counter = mover.AddComponent<TriggerStayCounter>();
        if (!staticTrigger)
        {
            var foot = new SceneObject("Foot");
            foot.Transform.SetParent(mover.Transform, keepWorld: false);
            foot.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            var box = foot.AddComponent<BoxCollider>();
            box.Size = new Vector2(0.4f, 0.2f);
            box.IsTrigger = true;
        }

        // Pacing to and fro keeps the body awake, as a walking character is.
        var body = PhysicsWorldFixture.BodyOf(mover);
        const int warmUp = 40, window = 200;
        long allocated = SteadyAllocations.Least(i =>
        {
            body.Velocity = new Vector2(i / 20 % 2 == 0 ? 0.3f : -0.3f, body.Velocity.Y);
            w.Steps(1);
        }, warmUp, window);

        Assert.Equal(0, allocated);
        Assert.True(counter.Stays >= SteadyAllocations.Windows * window, $"stays {counter.Stays}");
    }
}
