/*
 * Tests three small camera behaviours on a bare headless runner: a dolly cart that follows the
 * character, an object pinned to a position, and one that turns towards a target. The runner is
 * shared by the helper and the test body, and gets its tween and camera systems in the constructor
 * before any scene object exists. Tests place objects, step frames so the components update, then
 * compare transforms. PathRig builds the larger dolly scene and returns the pieces the tests move.
 */
using System.Numerics;
using Lorestone.Engine.Cameras;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Cameras;
using Lorestone.Game.Character;

namespace Lorestone.Game.Tests.Cameras;

public sealed class CameraHelpersTests : IDisposable
{
    private readonly HeadlessRunner _run = new(frameSeconds: 1f / 60f);

    public CameraHelpersTests()
    {
        _run.Runtime.AddSystem(new TweenSystem());
        _run.Runtime.AddSystem(new CameraSystem());
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Builds a guide line from x = 0 to x = 10 and a separate, longer camera path with a cart on
    /// it. The trigger is given the line's ends, the cart and the camera, but not the character.
    /// </summary>
    private (CameraPathWithTrigger Path, DollyCart Cart, SceneObject Character, SceneObject Cam) PathRig()
    {
        var character = new SceneObject("Oska");
        character.AddComponent<CharacterMovement>();
        var start = new SceneObject("Start");
        var end = new SceneObject("End");
        // With the start left at the origin, progress along the line is simply x / 10.
        end.Transform.Position = new Vector3(10, 0, 0);
        var pathObject = new SceneObject("Dolly Path");
        var path = pathObject.AddComponent<CameraPath>();
        path.Waypoints.AddRange([new Vector3(0, 4, -12), new Vector3(12, 6, -16), new Vector3(24, 4, -12)]);
        var cartObject = new SceneObject("Cart");
        var cart = cartObject.AddComponent<DollyCart>();
        cart.Path = path;
        var cam = new SceneObject("Path Camera");
        cam.AddComponent<VirtualCamera>().Follow = cartObject.Transform;
        cam.SetActive(false);
        var o = new SceneObject("Wide Shot");
        // Kept inactive until its fields are filled in, so that the component does not come alive
        // with empty references.
        o.SetActive(false);
        var p = o.AddComponent<CameraPathWithTrigger>();
        p.StartPosition = start.Transform;
        p.EndPosition = end.Transform;
        p.TargetCart = cart;
        p.Cam = cam;
        o.SetActive(true);
        // One frame lets the newly activated components start before a test uses them.
        _run.Step();
        return (p, cart, character, cam);
    }

    /// <summary>
    /// Progress is clamped to the line: x = -3 gives -0.3 and becomes 0, x = 14 gives 1.4 and
    /// becomes 1, while 5 and 2.5 stay at 0.5 and 0.25.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(5f, 0.5f)]
    [InlineData(14f, 1f)]
    [InlineData(2.5f, 0.25f)]
    public void The_cart_keeps_pace_with_the_character_along_the_guide_line_and_waits_at_its_ends(float x, float fraction)
    {
        var (path, cart, character, cam) = PathRig();
        Assert.False(cart.Enabled);
        // The height of 1.3 puts the character off the guide line, so its distance along the line
        // has to be what counts.
        character.Transform.Position = new Vector3(x, 1.3f, 0);
        path.ActivateDollyCam();
        Assert.True(cam.ActiveSelf);
        _run.Step(2);
        // The fraction is of the path's length, not of the guide line's: the cart covers the whole
        // curve while the character walks 10 units.
        float total = cart.Path!.PathLength;
        Assert.Equal(fraction * total, cart.Position, 3);
        Assert.Equal(cart.Path.EvaluatePositionAtDistance(cart.Position), cart.Transform.Position);
    }

    [Fact]
    public void Switching_the_path_camera_off_stops_the_cart_and_hides_the_camera_also_when_the_behaviour_goes()
    {
        var (path, cart, character, cam) = PathRig();
        path.ActivateDollyCam();
        character.Transform.Position = new Vector3(5, 0, 0);
        _run.Step();
        path.DeactivateDollyCam();
        float held = cart.Position;
        // A cart that still followed would move on from 0.5 to 0.9 of the path.
        character.Transform.Position = new Vector3(9, 0, 0);
        _run.Step(2);
        Assert.Equal(held, cart.Position);
        Assert.False(cam.ActiveSelf);

        // Switched on again so that disabling the component has a running camera to turn off.
        path.ActivateDollyCam();
        path.Enabled = false;
        Assert.False(path.ShouldTrackPlayer);
        Assert.False(cam.ActiveSelf);
    }

    [Fact]
    public void Only_the_pinned_axis_stays_at_the_target()
    {
        var o = new SceneObject("Mist");
        var keep = o.AddComponent<KeepAtFixedPosition>();
        keep.Y = true;
        keep.TargetPosition = new Vector3(0, 3, 0);
        o.Transform.Position = new Vector3(4, -2, 7);
        _run.Step();
        Assert.Equal(new Vector3(4, 3, 7), o.Transform.Position);
        // Moved a second time to show that the pin is applied again on later frames, and that X
        // and Z stay free.
        o.Transform.Position = new Vector3(-1, 9, 2);
        _run.Step();
        Assert.Equal(new Vector3(-1, 3, 2), o.Transform.Position);
    }

    [Fact]
    public void Local_pinning_holds_the_offset_from_a_moving_parent()
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 1, 0);
        var keep = child.AddComponent<KeepAtFixedPosition>();
        keep.CoordSpace = Space.Local;
        keep.X = true;
        // Stores the present local position (1, 1, 0) as the target; only its X matters, since
        // only X is pinned.
        keep.SetPositionFromCurrentPosition();
        parent.Transform.Position = new Vector3(5, 0, 0);
        child.Transform.LocalPosition = new Vector3(3, 2, 0);
        _run.Step();
        Assert.Equal(new Vector3(1, 2, 0), child.Transform.LocalPosition);
        // The parent's 5 plus the pinned local offset of 1.
        Assert.Equal(6f, child.Transform.Position.X, 4);
    }

    /// <summary>
    /// Positive angles turn anticlockwise, so up must turn by -90 degrees to point right and by 90
    /// to point left.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f)]     // target above: up already points at it
    [InlineData(5f, 0f, -90f)]   // target to the right
    [InlineData(-5f, 0f, 90f)]
    [InlineData(0f, -5f, 180f)]
    public void The_object_turns_its_up_direction_towards_the_target(float tx, float ty, float degrees)
    {
        var target = new SceneObject("Lamp");
        target.Transform.Position = new Vector3(tx, ty, 0);
        var arrow = new SceneObject("Arrow");
        arrow.AddComponent<LookAtPos>().targetPos = target.Transform;
        _run.Step();
        // In C# the remainder keeps the sign, so adding 360 and reducing again brings equal angles
        // to one value: -90 and 270 both become 270.
        float r = ((arrow.Transform.Rotation % 360f) + 360f) % 360f;
        Assert.Equal(((degrees % 360f) + 360f) % 360f, r, 3);
    }
}
