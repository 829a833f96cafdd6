using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.Tests.Rendering;

public sealed class CameraSeesTests
{
    // The rig's camera at z = -10 with a 40 degree view shows x from about -6.47 to 6.47 at z = 0.
    // (name, sprite x, alpha, switched on, on a layer the camera leaves out, margin, seen)
    public static TheoryData<string, float, float, bool, bool, float, bool> Cases => new()
    {
        { "in the middle", 0f, 1f, true, false, 0f, true },
        { "its edge over the view's edge", 7f, 1f, true, false, 0f, true },
        { "just outside", 8f, 1f, true, false, 0f, false },
        { "just outside, within the margin", 8f, 1f, true, false, 1f, true },
        { "far outside the margin", 20f, 1f, true, false, 2f, false },
        { "far outside on the left", -20f, 1f, true, false, 0f, false },
        { "clear", 0f, 0f, true, false, 0f, false },
        { "switched off", 0f, 1f, false, false, 0f, false },
        { "on a layer the camera leaves out", 0f, 1f, true, true, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_camera_sees_a_renderer_it_would_draw_now(string name, float x, float alpha, bool on, bool hiddenLayer, float margin, bool seen)
    {
        using var rig = new RenderRig();
        var sprite = rig.AddSprite("Sprite", new Vector3(x, 0, 0), new Color(1, 1, 1, alpha));
        sprite.Enabled = on;
        if (hiddenLayer)
        {
            sprite.SceneObject.Layer = 5;
            rig.Camera!.CullingMask = ~(1 << 5);
        }
        rig.Runner.Step();

        Assert.True(seen == rig.Camera!.Sees(sprite, margin), name);
        // What it says agrees with what the camera drew.
        if (margin == 0f) Assert.Equal(seen, rig.DrawsInto(null).Count == 1);
    }
}
