/*
 * Checks how CameraView turns world points into screen pixels and back. The tests build views with
 * CameraView.Create on a 1280 by 720 screen, then read positions and scale through Project and
 * Unproject. No scene or renderer is involved, so a failure points at the projection arithmetic
 * alone.
 */
using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.Tests.Rendering;

public sealed class CameraViewTests
{
    [Fact]
    public void Far_layers_move_less_when_the_camera_moves()
    {
        var at0 = CameraView.Create(new Vector3(0, 0, -10), 0, false, 40, 5, 0.3f, 1000, 1280, 720);
        var at1 = CameraView.Create(new Vector3(1, 0, -10), 0, false, 40, 5, 0.3f, 1000, 1280, 720);
        // The camera steps right, so the point lands further left and a.X - b.X is positive. The
        // depths 0, 10 and 90 lie 10, 20 and 100 units from the camera.
        float Shift(float z)
        {
            at0.Project(new Vector3(0, 0, z), out var a, out _);
            at1.Project(new Vector3(0, 0, z), out var b, out _);
            return a.X - b.X;
        }
        Assert.True(Shift(0) > Shift(10));
        Assert.True(Shift(10) > Shift(90));
        // Distance 10 moves twice as much as distance 20 for the same camera step.
        Assert.Equal(Shift(0), 2 * Shift(10), 3);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 30f)]
    [InlineData(true, 0f)]
    [InlineData(true, -45f)]
    public void Screen_points_map_back_to_the_world_point(bool orthographic, float rotation)
    {
        var view = CameraView.Create(new Vector3(2, -1, -10), rotation, orthographic, 35, 5, 0.3f, 1000, 1280, 720);
        var world = new Vector3(3.5f, 0.25f, 7f);
        Assert.True(view.Project(world, out var screen, out _));
        var back = view.Unproject(screen, world.Z);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
    }

    [Fact]
    public void World_up_is_screen_up_and_field_of_view_sets_the_scale()
    {
        var view = CameraView.Create(new Vector3(0, 0, -10), 0, false, 90, 5, 0.3f, 1000, 1280, 720);
        view.Project(new Vector3(0, 10, 0), out var top, out float ppu);
        // 90 degrees at distance 10 shows 10 units above the centre: the top edge of the screen.
        Assert.Equal(0f, top.Y, 2);
        // 720 pixels over the 20 visible units give 36 pixels per unit.
        Assert.Equal(36f, ppu, 2);
    }
}
