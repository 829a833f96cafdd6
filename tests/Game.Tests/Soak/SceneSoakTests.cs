using System.Globalization;
using Lorestone.Engine.Content;
using Lorestone.Game.Core;
using Xunit.Abstractions;

namespace Lorestone.Game.Tests.Soak;

/// <summary>
/// Every scene of the game under a seeded random player: no exception, no position that is not a number,
/// nothing that keeps piling up. A minute of game time per scene here; LORESTONE_SOAK_MINUTES makes it
/// longer (bench/soak.sh runs twenty) and LORESTONE_SOAK_REPORT names a file for the figures.
/// </summary>
public sealed class SceneSoakTests(ITestOutputHelper output)
{
    public static TheoryData<string, Player, int> Scenes()
    {
        var data = new TheoryData<string, Player, int>();
        var content = new ContentLoader(ContentLoader.FindRoot()!);
        for (int i = 0; i < HWSettings.SceneTable.Count; i++)
        {
            string scene = HWSettings.SceneTable[i];
            if (!content.HasScene(scene)) continue; // a region not built yet has nothing to soak
            data.Add(scene, Player.Oska, 1000 + i);
            data.Add(scene, Player.Ilvo, 2000 + i);
        }
        return data;
    }

    [Theory, MemberData(nameof(Scenes))]
    public void A_random_player_leaves_the_scene_sound_with_nothing_piling_up(string scene, Player player, int seed)
    {
        float minutes = float.TryParse(Environment.GetEnvironmentVariable("LORESTONE_SOAK_MINUTES"), NumberStyles.Float, CultureInfo.InvariantCulture, out float m) && m > 0 ? m : 1f;
        var run = new SoakRun(scene, player, seed, minutes * 60f);
        string report = run.Report();
        output.WriteLine(report);
        if (Environment.GetEnvironmentVariable("LORESTONE_SOAK_REPORT") is { Length: > 0 } file)
            lock (typeof(SceneSoakTests)) File.AppendAllText(file, $"{player} {report}{Environment.NewLine}");

        Assert.True(run.Frames >= minutes * 60f * Harness.SceneHarness.FrameRate - 2, $"the run played its whole stretch ({run.Frames} frames)");
        Assert.True(run.Player.Played.Count >= 8, "the player tried most kinds of action: " + string.Join(", ", run.Player.Played.Keys));
        Assert.True(run.Faults.Count == 0, "faults:\n" + string.Join("\n", run.Faults));
        Assert.True(run.Errors.Count == 0, "error lines:\n" + string.Join("\n", run.Errors));
        var growing = run.Growing().ToList();
        Assert.True(growing.Count == 0, "growing:\n" + string.Join("\n", growing));
    }

    public static TheoryData<string, string> Probes => new()
    {
        // what the probe does, and what the soak must say about it
        { "leak", "objects: every quarter above the last" },
        { "nan", "Probe stands at <NaN" },
        { "throw", "probe failure" },
    };

    [Theory, MemberData(nameof(Probes))]
    public void The_soak_reports_a_leak_a_position_that_is_not_a_number_and_an_exception(string probe, string finding)
    {
        var run = new SoakRun("12_Region-Cave", Player.Oska, 5, 60f, () =>
        {
            var obj = new Lorestone.Engine.Core.SceneObject("Probe");
            if (probe == "leak") obj.AddComponent<LeakProbe>();
            else obj.AddComponent<FaultProbe>().Throws = probe == "throw";
        });
        var said = run.Growing().Concat(run.Faults).Concat(run.Errors).ToList();
        Assert.Contains(said, s => s.Contains(finding, StringComparison.Ordinal));
        if (probe == "leak") Assert.Contains(said, s => s.StartsWith("tweens: every quarter", StringComparison.Ordinal));
    }
}
