using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.Tests.Rendering;

public sealed class DrawOrderTests
{
    private static readonly Color Red = new(1, 0, 0), Green = new(0, 1, 0);

    // Each case: red and green sprites' (sorting layer, order, z); expected: red drawn first?
    [Theory]
    [InlineData("Background", 10, 0f, "Default", 0, 0f, true)]    // layer beats order
    [InlineData("Foreground", -5, 50f, "Default", 5, 0f, false)]  // layer beats distance
    [InlineData("Default", 1, 0f, "Default", 0, 20f, false)]      // order beats distance
    [InlineData("Default", 0, 20f, "Default", 0, 0f, true)]       // farther first
    [InlineData("Default", 0, -5f, "Default", 0, 3f, false)]      // nearer than the plane at 0 still sorts by distance
    public void Sprites_draw_by_layer_then_order_then_distance(string redLayer, int redOrder, float redZ, string greenLayer, int greenOrder, float greenZ, bool redFirst)
    {
        using var rig = new RenderRig();
        rig.AddSprite("Green", new Vector3(0, 0, greenZ), Green, greenLayer, greenOrder);
        rig.AddSprite("Red", new Vector3(0, 0, redZ), Red, redLayer, redOrder);

        rig.Runner.Step();

        var colors = rig.DrawsInto(null).Select(d => d.Color).ToList();
        Assert.Equal(2, colors.Count);
        Assert.Equal(redFirst ? Red : Green, colors[0]);
    }

    [Fact]
    public void Equal_keys_keep_one_order_from_frame_to_frame()
    {
        using var rig = new RenderRig();
        var sprites = Enumerable.Range(0, 20).Select(i => rig.AddSprite($"S{i}", Vector3.Zero, new Color(i / 20f, 0, 0))).ToList();
        rig.Runner.Step();
        var first = rig.DrawsInto(null).Select(d => d.Color).ToList();
        sprites[3].Enabled = false;
        sprites[3].Enabled = true; // re-registering moves it in the registry, not in the drawing order
        rig.Runner.Step();
        Assert.Equal(first, rig.DrawsInto(null).Select(d => d.Color).ToList());
    }

    [Fact]
    public void Sort_keys_order_layers_orders_and_distances()
    {
        long Key(int layer, int order, float depth) => RenderSystem.SortKey(layer, order, depth, 1);
        Assert.True(Key(1, 100, 0) < Key(2, -100, 0));
        Assert.True(Key(1, -1, 0) < Key(1, 0, 1000));
        Assert.True(Key(1, 0, 100) < Key(1, 0, 10));
        Assert.True(Key(1, 0, 0.5f) < Key(1, 0, -0.5f));
        Assert.True(Key(1, 0, 10.001f) < Key(1, 0, 10f));
    }
}
