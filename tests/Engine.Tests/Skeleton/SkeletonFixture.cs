/*
 * Supplies the skeleton tests with one shared example: Text holds it in the text format and Load
 * parses it into a SkeletonData. A parse problem fails the calling test with the parser's own
 * messages, so a slip in the text shows up as such and not as an odd pose later on.
 */
using Lorestone.Engine.Skeleton;

namespace Lorestone.Engine.Tests.Skeleton;

/// <summary>A small skeleton in the text format, built for the runtime's tests.</summary>
internal static class SkeletonFixture
{
    /// <summary>
    /// Tests work out their expected numbers from these values, so a change here reaches them. For
    /// example, foot rests at x 0.2 and Walk's first key adds 0.4, which gives the 0.6 they look
    /// for.
    /// </summary>
    public const string Text = """
        skeleton Fixture
        mix default 0
        mix Walk Idle 0.5
        bone root
        bone hip parent=root y=1
        bone arm parent=hip rot=0 len=1
        bone hand parent=arm x=1
        bone foot parent=root x=0.2
        bone upper parent=root y=2 rot=-90 len=1
        bone lower parent=upper x=1 len=1
        bone target parent=root x=1 y=1
        ik reach parent=upper child=lower target=target bend=1
        slot body bone=hip color=#FFFFFF attachment=body
        slot face bone=hip attachment=eyes
        event Footstep int=3
        event Mark string=hello
        skin default
          ellipse face eyes color=#FFF6E0 rx=0.1 ry=0.1
          ellipse face closed color=#1C1A24 rx=0.1 ry=0.02
        skin Round
          ellipse body body color=#F08A3C rx=0.5 ry=0.5
        skin Square
          box body body color=#3CC6C0 w=1 h=1 r=0.1
        animation Walk duration=1
          translate foot
            0 0.4 0
            1 -0.4 0
          rotate arm
            0 0
            1 90
          events
            0.25 Footstep
            0.75 Footstep float=2.5
        animation Idle duration=0.5
          translate hip
            0 0 0
            0.5 0 0.2
          events
            0 Mark
        animation Wave
          rotate arm
            0 0
            0.5 45 stepped
            1 90
        animation Ease
          rotate arm
            0 0 easeIn
            1 100
        animation Blink duration=0.2
          attachment face
            0 closed
            0.1 eyes
          color body
            0 #FF0000FF
            0.2 #FF0000FF
        """;

    public static SkeletonData Load()
    {
        var errors = new List<string>();
        // The text is parsed anew on each call, so a test may edit its result without changing
        // what another test gets.
        var data = SkeletonFormat.Parse(Text, "fixture.skeleton", errors);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        return data!;
    }
}
