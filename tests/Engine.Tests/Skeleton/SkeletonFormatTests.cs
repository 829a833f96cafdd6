using Lorestone.Engine.Skeleton;

namespace Lorestone.Engine.Tests.Skeleton;

public sealed class SkeletonFormatTests
{
    private const string Head = "skeleton T\nbone root\nbone a parent=root len=1\nslot s bone=a\nevent E\n";

    [Theory]
    [InlineData("bone b parent=nope", 6, "unknown parent 'nope'")]
    [InlineData("bone b", 6, "needs a parent")]
    [InlineData("bone b parent=root x=1,5", 6, "'1,5' is not a number")]
    [InlineData("animation A\n  rotate a\n    0 0\n    0 10", 9, "key times must increase")]
    [InlineData("animation A\n  rotate ghost\n    0 0", 7, "unknown bone 'ghost'")]
    [InlineData("animation A\n  events\n    0.5 Nope", 8, "unknown event 'Nope'")]
    [InlineData("animation A\n  0 1", 7, "needs a timeline line above it")]
    [InlineData("animation A\n  attachment s\n    0 hat", 8, "no skin has an attachment 'hat'")]
    [InlineData("skin default\n  ellipse s e rx=1", 7, "needs 'ry='")]
    [InlineData("skin default\n  hexagon s e", 7, "unknown shape 'hexagon'")]
    [InlineData("animation A\n  rotate a\n    0 0 wobbly", 8, "unknown curve 'wobbly'")]
    [InlineData("mix A B 0.2", 6, "unknown animation 'A'")]
    [InlineData("slot t bone=a color=orange", 6, "'orange' is not a colour")]
    public void Problems_name_the_file_and_line_and_give_no_skeleton(string tail, int line, string message)
    {
        var errors = new List<string>();
        var data = SkeletonFormat.Parse(Head + tail, "t.skeleton", errors);
        Assert.Null(data);
        Assert.Contains(errors, e => e.StartsWith($"t.skeleton:{line}: ") && e.Contains(message));
    }

    [Fact]
    public void A_well_formed_file_reads_bones_slots_chains_skins_events_and_keys()
    {
        var data = SkeletonFixture.Load();
        Assert.Equal(8, data.Bones.Count);
        Assert.Equal("hip", data.FindBone("hand")!.Parent!.Parent!.Name);
        Assert.Single(data.IkChains);
        Assert.Equal(new[] { "body", "face" }, data.Slots.Select(s => s.Name));
        Assert.NotNull(data.FindSkin("Round"));
        Assert.Equal("hello", data.FindEvent("Mark")!.String);
        var walk = data.FindAnimation("Walk")!;
        Assert.Equal(1f, walk.Duration);
        Assert.Equal(2, walk.Events.Length);
        Assert.Equal(2.5f, walk.Events[1].Float);
        Assert.Equal(0.5f, data.GetMix(walk, data.FindAnimation("Idle")!));
        Assert.Equal(0f, data.GetMix(data.FindAnimation("Idle")!, walk));
        Assert.Equal(1f, data.FindAnimation("Wave")!.Duration); // from its last key
        // Every shape is cut into triangles that cover its outline.
        var body = data.FindSkin("Square")!.Get(0, "body")!;
        Assert.Equal((body.Vertices.Length - 2) * 3, body.Triangles.Length);
    }
}
