/*
 * Checks the arithmetic and the hierarchy rules of Transform: world values through parents,
 * changing parents and the ban on cycles. The tests build small hierarchies of scene objects while
 * a headless runner is alive, and compare at once without stepping a frame.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessRunner _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Rotation goes through floating-point trigonometry, so positions are compared by distance
    /// with a tolerance of 0.0001 and not for equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_compose_through_rotated_and_scaled_parents()
    {
        var parent = new SceneObject("P");
        parent.Transform.Position = new Vector3(2, 1, 5);
        parent.Transform.Rotation = 90f;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("C");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(1, 0, 1);

        // The local (1, 0, 1) is scaled to (2, 0, 1), turned by 90 degrees to (0, 2, 1), then
        // moved by (2, 1, 5) to (2, 3, 6).
        Near(new Vector3(2, 3, 6), child.Transform.Position);
        Assert.Equal(90f, child.Transform.Rotation, 3);

        parent.Transform.Position = new Vector3(0, 0, 0); // children follow
        Near(new Vector3(0, 2, 1), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_unless_asked_not_to()
    {
        var a = new SceneObject("A");
        a.Transform.Position = new Vector3(5, 5, 0);
        a.Transform.Rotation = 30f;
        var b = new SceneObject("B");
        b.Transform.Position = new Vector3(1, 2, 3);

        b.Transform.SetParent(a.Transform);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        // The world rotation stays 0 under a parent turned by 30 degrees, so the child's local
        // rotation has to make up for it.
        Assert.Equal(0f, b.Transform.Rotation, 3);
        Assert.Same(b.Transform, a.Transform.Find("B"));

        b.Transform.SetParent(null);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        // An object without a parent has to be listed among its scene's roots again.
        Assert.Contains(b, b.Scene!.RootObjects);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        b.Transform.SetParent(a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
