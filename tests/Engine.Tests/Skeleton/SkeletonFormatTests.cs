/*
 * Checks how SkeletonFormat.Parse reads the text format and how it reports what is wrong in it.
 * Bad input must give null and errors that begin with the file name, and one mistake must not set
 * off a row of follow-up errors. The error tests build small texts in place, while the reading
 * test loads the shared fixture and compares the parsed data with what its text says.
 */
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
    [InlineData("bone b parent=root lenght=2", 6, "unknown option 'lenght='")]
    [InlineData("bone b parent=root x=1 x=2", 6, "'x=' is given twice")]
    [InlineData("slot t bone=a glow", 6, "unexpected 'glow'")]
    [InlineData("skeleton T2", 6, "a file holds one skeleton")]
    [InlineData("skin default\n  ellipse s e rx=1 ry=1 radius=3", 7, "unknown option 'radius='")]
    [InlineData("skin default\n  poly s p points=0,0 1,0 1,1 sides=3", 7, "unknown option 'sides='")]
    [InlineData("animation A\n  rotate a\n    0 0 linear 45", 8, "unexpected '45' on a key line")]
    [InlineData("animation A\n  translate a\n    0 1 2 bezier 0 0 1 1 9", 8, "unexpected '9' on a key line")]
    [InlineData("animation A\n  rotate a b", 7, "unexpected 'b'")]
    [InlineData("animation A loop=true", 6, "unknown option 'loop='")]
    [InlineData("animation A\n  events\n    0.5 E volume=1", 8, "unknown option 'volume='")]
    public void Problems_name_the_file_and_line_and_give_no_skeleton(string tail, int line, string message)
    {
        var errors = new List<string>();
        var data = SkeletonFormat.Parse(Head + tail, "t.skeleton", errors);
        Assert.Null(data);
        // Other errors may stand beside the expected one, but a single entry has to carry both
        // this line number and this message.
        Assert.Contains(errors, e => e.StartsWith($"t.skeleton:{line}: ") && e.Contains(message));
    }

    [Fact]
    public void One_misspelt_parent_is_one_error_not_one_for_everything_that_hangs_on_it()
    {
        var text = new System.Text.StringBuilder("skeleton T\nbone root\nbone arm parent=roots len=1\n");
        // b0 hangs on arm, b1 on b0 and so on up to b39, so the whole chain rests on the one bone
        // whose parent is misspelt.
        for (int i = 0; i < 40; i++) text.Append($"bone b{i} parent={(i == 0 ? "arm" : $"b{i - 1}")} len=1\n");
        text.Append("slot s bone=b39\nskin default\n  ellipse s dot rx=1 ry=1\nanimation Wave\n");
        for (int i = 0; i < 40; i++)
        {
            text.Append($"  rotate b{i}\n");
            // Twenty keys for each bone, at rising times from 0.0 to 1.9, so the keys hold no
            // mistake of their own. Any extra error would have to come from the bones above.
            for (int k = 0; k < 20; k++) text.Append($"    {k * 0.1f:0.0} {k}\n");
        }
        text.Append("  draworder\n    0 s\n");
        var errors = new List<string>();

        Assert.Null(SkeletonFormat.Parse(text.ToString(), "t.skeleton", errors));

        var error = Assert.Single(errors);
        Assert.StartsWith("t.skeleton:3: ", error, StringComparison.Ordinal);
        Assert.Contains("unknown parent 'roots'", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_without_its_skeleton_line_says_so_once()
    {
        var errors = new List<string>();
        Assert.Null(SkeletonFormat.Parse("skeletn T\nbone root\nbone a parent=root\nslot s bone=a\n", "t.skeleton", errors));
        // The first error points at a line, while the second concerns the whole text and so
        // carries no line number. The lists are compared in full, so the bone and slot lines that
        // follow may add nothing.
        Assert.Equal(new[] { "t.skeleton:1: expected 'skeleton NAME' before 'skeletn'", "t.skeleton: the file has no 'skeleton NAME' line" }, errors);
    }

    [Fact]
    public void Keys_under_a_timeline_line_that_failed_do_not_land_on_the_timeline_before_it()
    {
        // Before, the keys of 'rotate ghost' were added to 'rotate a' and gave a second, misleading error.
        var errors = new List<string>();
        Assert.Null(SkeletonFormat.Parse(Head + "animation A\n  rotate a\n    0 0\n  rotate ghost\n    0.5 10\n    1 20\n", "t.skeleton", errors));
        var error = Assert.Single(errors);
        Assert.StartsWith("t.skeleton:9: ", error, StringComparison.Ordinal);
        Assert.Contains("unknown bone 'ghost'", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_well_formed_file_reads_bones_slots_chains_skins_events_and_keys()
    {
        var data = SkeletonFixture.Load();
        Assert.Equal(8, data.Bones.Count);
        // Going up from hand, the parents are arm and then hip.
        Assert.Equal("hip", data.FindBone("hand")!.Parent!.Parent!.Name);
        Assert.Single(data.IkChains);
        Assert.Equal(new[] { "body", "face" }, data.Slots.Select(s => s.Name));
        Assert.NotNull(data.FindSkin("Round"));
        Assert.Equal("hello", data.FindEvent("Mark")!.String);
        var walk = data.FindAnimation("Walk")!;
        Assert.Equal(1f, walk.Duration);
        Assert.Equal(2, walk.Events.Length);
        // This value stands on the key line itself; the definition of Footstep gives just an int.
        Assert.Equal(2.5f, walk.Events[1].Float);
        // A mix holds for one direction. Walk to Idle is set to 0.5, while Idle to Walk has no
        // line of its own and takes the default of 0.
        Assert.Equal(0.5f, data.GetMix(walk, data.FindAnimation("Idle")!));
        Assert.Equal(0f, data.GetMix(data.FindAnimation("Idle")!, walk));
        Assert.Equal(1f, data.FindAnimation("Wave")!.Duration); // from its last key
        // Every shape is cut into triangles that cover its outline.
        var body = data.FindSkin("Square")!.Get(0, "body")!;
        // A simple outline of n points splits into n - 2 triangles with three indices each, so
        // four points would give 6 indices. Slot index 0 is body, the first slot in the fixture.
        Assert.Equal((body.Vertices.Length - 2) * 3, body.Triangles.Length);
    }
}
