/*
 * Checks the component that turns a tracked transform's place between three marks into a global
 * audio parameter from 0 to 2. The constructor registers the audio and tween systems on a headless
 * runtime before any scene object is made. A test then builds the marks and the component through
 * Range, moves the tracked transform, runs game time forward and reads the result from the
 * component's own field, from the audio system, or from both.
 */
using System.Numerics;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Sound;

namespace Lorestone.Game.Tests.Sound;

public sealed class DistanceParameterTests : IDisposable
{
    private readonly HeadlessRunner _run = new(frameSeconds: 0.05f);
    private readonly AudioSystem _audio = new();

    public DistanceParameterTests()
    {
        _run.Runtime.AddSystem(_audio);
        _run.Runtime.AddSystem(new TweenSystem());
    }

    public void Dispose() => _run.Dispose();

    private static Transform Mark(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.Transform;
    }

    /// <summary>
    /// The object stays inactive while its fields are filled, so the component first becomes active
    /// with its marks and target in place. The starting value 0.7 matches no expected result, so a
    /// component that never computes anything cannot pass.
    /// </summary>
    private (SetFMODParameterWithDistanceRange Range, Transform Tracked) Range(Axis axis, float start, float mid, float end)
    {
        Vector3 At(float v) => axis == Axis.X ? new Vector3(v, 0, 0) : new Vector3(0, v, 0);
        var tracked = Mark("Character", At(mid));
        var o = new SceneObject("Waterfall Range");
        o.SetActive(false);
        var r = o.AddComponent<SetFMODParameterWithDistanceRange>();
        r._parameter = "WaterfallNear";
        r._axis = axis;
        r._startPosition = Mark("Start", At(start));
        r._midPosition = Mark("Mid", At(mid));
        r._endPosition = Mark("End", At(end));
        r._targetToTrackDistanceWith = tracked;
        r._targetValue = 0.7f;
        o.SetActive(true);
        return (r, tracked);
    }

    /// <summary>
    /// Each side of the mid mark is scaled by its own length. With marks 0, 4 and 12, position 2 is
    /// halfway from start to mid and gives 0.5, while 8 is halfway from mid to end and gives 1.5.
    /// Positions beyond the outer marks stay at 0 or 2.
    /// </summary>
    public static TheoryData<Axis, float, float, float, float, float> Cases => new()
    {
        // start above the end mark, as the design gives it
        { Axis.Y, 10, 5, 0, 7.5f, 0.5f },
        { Axis.Y, 10, 5, 0, 12f, 0f },
        { Axis.Y, 10, 5, 0, 2.5f, 1.5f },
        { Axis.Y, 10, 5, 0, -3f, 2f },
        // along x, start on the left: measured towards the start mark all the same
        { Axis.X, 0, 5, 10, 2.5f, 0.5f },
        { Axis.X, 0, 5, 10, 7.5f, 1.5f },
        { Axis.X, 0, 5, 10, 30f, 2f },
        // start below the end mark
        { Axis.Y, 0, 4, 12, 2f, 0.5f },
        { Axis.Y, 0, 4, 12, 8f, 1.5f },
    };

    [Theory, MemberData(nameof(Cases))]
    public void The_value_is_1_at_the_mid_mark_falling_to_0_towards_the_start_and_rising_to_2_towards_the_end(
        Axis axis, float start, float mid, float end, float at, float expected)
    {
        var (range, tracked) = Range(axis, start, mid, end);
        tracked.Position = axis == Axis.X ? new Vector3(at, 0, 0) : new Vector3(0, at, 0);
        // Must exceed the first second, during which nothing is sent.
        _run.RunFor(1.3f);
        Assert.Equal(expected, range._targetValue, 4);
        Assert.Equal(expected, Audio.GetGlobalParameter("WaterfallNear"), 4);
    }

    [Fact]
    public void Nothing_is_sent_during_the_first_second_after_the_start()
    {
        var (range, tracked) = Range(Axis.Y, 10, 5, 0);
        tracked.Position = new Vector3(0, 12, 0);
        _run.RunFor(0.9f);
        Assert.False(range.IsActive);
        // NaN is how a parameter that has not been set yet reads here.
        Assert.True(float.IsNaN(Audio.GetGlobalParameter("WaterfallNear")));
        _run.RunFor(0.3f);
        Assert.Equal(0f, Audio.GetGlobalParameter("WaterfallNear"), 4);
    }

    [Fact]
    public void Standing_on_the_mid_mark_keeps_the_last_value()
    {
        var (range, tracked) = Range(Axis.Y, 10, 5, 0);
        tracked.Position = new Vector3(0, 7.5f, 0);
        _run.RunFor(1.3f);
        // The exact mid position would suggest 1, but the 0.5 from the earlier position has to
        // remain.
        tracked.Position = new Vector3(0, 5f, 0);
        _run.RunFor(0.3f);
        Assert.Equal(0.5f, range._targetValue, 4);
    }
}
