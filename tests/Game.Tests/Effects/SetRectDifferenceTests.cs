/*
 * Checks that, after one step, SetRectDifference has given its own rect the size of the referenced
 * rect plus Difference. From a 240 by 80 label, [6, 6] makes 246 by 86 and [-40, 0] makes 200 by
 * 80; the frame's own 10 by 10 plays no part.
 */
using Lorestone.Engine.UI;
using Lorestone.Game.Effects;
using Lorestone.Game.Tests.World;

namespace Lorestone.Game.Tests.Effects;

public class SetRectDifferenceTests
{
    [Theory]
    [InlineData("[6, 6]", 246f, 86f)]
    [InlineData("[-40, 0]", 200f, 80f)]
    public void The_frame_takes_the_label_size_plus_the_difference(string difference, float width, float height)
    {
        using var scene = new WorldScene($$"""
  - name: Canvas
    components:
      - kind: Canvas
    children:
      - name: Label
        components:
          - { kind: RectTransform, SizeDelta: [240, 80] }
      - name: Frame
        components:
          - { kind: RectTransform, SizeDelta: [10, 10] }
          - { kind: SetRectDifference, Reference: /Canvas/Label, Difference: {{difference}} }

""");
        scene.Step();
        Assert.Equal(new Vector2(width, height), scene.Get<RectTransform>("/Canvas/Frame").SizeDelta);
    }
}
