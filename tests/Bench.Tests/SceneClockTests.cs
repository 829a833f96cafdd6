using Lorestone.Bench.Scenes;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Bench.Tests;

/// <summary>A scene's figures are its own: measuring stops where it hands over, and its reloads load it again.</summary>
public sealed class SceneClockTests
{
    [Theory]
    [InlineData(0, 40, null)] // stays: every asked frame is measured
    // Asks for the village in its 20th frame, whose time then holds the load: frames 5 to 18 are the intro's own.
    [InlineData(20, 14, "Village")]
    [InlineData(3, 0, "Village")] // hands over during the warm-up: nothing of it measured
    public void Measuring_stops_where_the_scene_hands_over_and_the_reload_loads_the_scene_again(int handOverAfter, int measured, string? next)
    {
        using var runner = new HeadlessRunner(new RuntimeOptions { LogToConsole = false });
        StandardSystems.AddTo(runner.Runtime);
        runner.Runtime.Scenes.AddSource(new CodeSceneSource()
            .Add("Intro", scene => new SceneObject("Closing", scene).AddComponent<HandOver>().Set(handOverAfter, "Village"))
            .Add("Village", scene => new SceneObject("Square", scene)));
        var clock = new SceneClockSystem(new SceneRunPlan(Warmup: 5, Frames: 40, Reloads: 1, SettleFrames: 2));
        runner.Runtime.AddSystem(clock);
        runner.Context.MakeCurrent();
        Assert.True(runner.Runtime.Scenes.LoadNow("Intro"));
        Assert.True(runner.StepUntil(() => clock.Result is not null, maxFrames: 200));

        Assert.Equal(measured, clock.Result!.FramesMeasured);
        Assert.Equal(next, clock.HandedOverTo);
        Assert.Single(clock.Result.LoadMs);
        Assert.Equal("Intro", runner.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(measured == 0, double.IsNaN(clock.Result.Frame.P50));
    }
}
