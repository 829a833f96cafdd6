/*
 * Checks what a SkeletonRenderer draws, by stepping a render rig and reading back the recorded
 * draws with their colours and bounds. Make puts an animator and a renderer on one object, using
 * the fixture's Round skin. Each test owns its rig and disposes it, and it must step the rig after
 * a change before it reads the draws again.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Skeleton;
using Lorestone.Engine.Tests.Rendering;

namespace Lorestone.Engine.Tests.Skeleton;

public sealed class SkeletonRendererTests
{
    private static (RenderRig Rig, SkeletonAnimator Skeleton, SkeletonRenderer Renderer) Make()
    {
        var rig = new RenderRig();
        rig.Runner.Runtime.AddSystem(new SkeletonSystem());
        var obj = new SceneObject("Rig");
        // Standing away from the origin makes mirroring about the object differ from mirroring
        // about the world's centre.
        obj.Transform.Position = new Vector3(1f, 0f, 0f);
        var skel = obj.AddComponent<SkeletonAnimator>();
        skel.Data = SkeletonFixture.Load();
        skel.Initialize();
        // The default skin has no body, so Round is needed for both slots to have something to
        // draw.
        skel.SetSkin("Round");
        var ren = obj.AddComponent<SkeletonRenderer>();
        return (rig, skel, ren);
    }

    [Fact]
    public void Slots_are_drawn_back_to_front_in_their_colours_and_a_disabled_renderer_draws_nothing()
    {
        var (rig, _, ren) = Make();
        using var _ = rig;
        rig.Runner.Step();
        var draws = rig.DrawsInto(null);
        // body and face give one draw each, in the order in which the fixture lists the slots.
        Assert.Equal(2, draws.Count);
        Assert.Equal(Color.FromHex("#F08A3C").G, draws[0].Color.G, 3); // body first
        Assert.Equal(Color.FromHex("#FFF6E0").B, draws[1].Color.B, 3); // then the eyes over it
        ren.Enabled = false;
        rig.Runner.Step();
        Assert.Empty(rig.DrawsInto(null));
    }

    [Fact]
    public void Facing_left_mirrors_the_drawing_about_the_object()
    {
        var (rig, skel, _) = Make();
        using var _ = rig;
        // With the body centred on the object, mirroring would leave it in place and the test
        // could not see it.
        skel.Data!.FindBone("hip")!.X = 0.3f; // the body off the object's centre (this test's own copy of the data)
        rig.Runner.Step();
        var right = rig.DrawsInto(null)[0];
        skel.ScaleX = -1f;
        rig.Runner.Step();
        var left = rig.DrawsInto(null)[0];
        float rightCentre = (right.Min.X + right.Max.X) / 2f, leftCentre = (left.Min.X + left.Max.X) / 2f;
        Assert.True(leftCentre < rightCentre - 40f, $"facing left the body ({leftCentre}) should move left of {rightCentre}");
        // Mirroring may move the box but must not change its width.
        Assert.Equal(right.Max.X - right.Min.X, left.Max.X - left.Min.X, 1);
        // Mirrored about the object: the two boxes' centres sit equally far either side of it.
        float objectX = (rightCentre + leftCentre) / 2f;
        // The object's place on screen is found through the camera, independently of the draws,
        // and is compared with the midpoint to the nearest whole number.
        float expected = rig.Camera!.WorldToScreenPoint(new Vector3(1f, 0f, 0f)).X;
        Assert.Equal(expected, objectX, 0);
    }
}
