/*
 * Tests the content check and the scene reload from the program's side: the command-line flag, the
 * exit code with its two text outputs, and replacing the active scene after its file is edited.
 * The file-based tests write YAML into their own ContentFolder and hand its loader to
 * GameLauncher.CheckContent, or to a HeadlessRunner that plays the scene.
 */
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Content;

public sealed class ProgramContentTests
{
    [Fact]
    public void The_check_flag_is_read_and_listed_in_the_usage()
    {
        Assert.True(CommandLine.TryParse(["--check-content"], out var options, out _));
        Assert.True(options.CheckContent);
        Assert.Contains("--check-content", CommandLine.Usage, StringComparison.Ordinal);
    }

    [Fact]
    public void Checking_content_lists_every_error_and_exits_with_2()
    {
        using var folder = new ContentFolder();
        folder.Write("scenes/Main.scene.yaml", "objects:\n  - name: A\n    components:\n      - kind: Probe\n        Value: x\n");
        folder.Write("templates/T.template.yaml", "components:\n  - kind: Nope\n");
        folder.Write("assets/D.asset.yaml", "kind: ProbeAsset\nLevel: [1]\n");
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = GameLauncher.CheckContent(folder.Loader(), development: false, output, errors);

        Assert.Equal(2, code);
        string text = errors.ToString();
        Assert.Contains("scenes/Main.scene.yaml:5:16: /A:Probe.Value: expected a whole number", text, StringComparison.Ordinal);
        Assert.Contains("templates/T.template.yaml:2:11: /T:Nope: unknown kind 'Nope'", text, StringComparison.Ordinal);
        Assert.Contains("assets/D.asset.yaml:2:8: ProbeAsset.Level: expected a whole number", text, StringComparison.Ordinal);
        // One error comes from each of the three files, so the check must carry on past the first
        // broken one.
        Assert.Contains("3 content errors", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Checking_good_content_exits_with_0()
    {
        using var folder = new ContentFolder();
        folder.Write("scenes/Main.scene.yaml", "objects:\n  - name: A\n");
        var output = new StringWriter();
        Assert.Equal(0, GameLauncher.CheckContent(folder.Loader(), development: false, output, new StringWriter()));
        Assert.Contains("Content is fine: 1 scenes", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Reloading_picks_up_an_edit_and_keeps_the_scene_when_the_edit_is_broken()
    {
        using var folder = new ContentFolder();
        folder.Write("scenes/Main.scene.yaml", "objects:\n  - name: A\n    components:\n      - kind: Probe\n        Value: 1\n");
        var loader = folder.Loader();
        using var runner = new HeadlessRunner(new Engine.Runtime.RuntimeOptions { DevelopmentBuild = true, LogToConsole = false });
        runner.Runtime.Scenes.AddSource(new ContentSceneSource(loader));
        runner.Runtime.Scenes.SetBuildList(loader.ReadBuildList());
        Assert.True(runner.Runtime.Scenes.LoadNow("Main"));
        // Looks the Probe up again on each call, because a reload may put a different component in
        // its place.
        int Value() => runner.Runtime.Graph.FindFirst<Probe>()!.Value;

        folder.Write("scenes/Main.scene.yaml", "objects:\n  - name: A\n    components:\n      - kind: Probe\n        Value: 2\n");
        Assert.True(ContentReload.ReloadActiveScene(runner.Runtime, loader));
        runner.Step();
        Assert.Equal(2, Value());

        // Kept so that Assert.Same can show that the failed reload left this very component in
        // place, not an equal one built again.
        var before = runner.Runtime.Graph.FindFirst<Probe>();
        folder.Write("scenes/Main.scene.yaml", "objects:\n  - name: A\n    components:\n      - kind: Probe\n        Value: three\n");
        Assert.False(ContentReload.ReloadActiveScene(runner.Runtime, loader));
        runner.Step();
        Assert.Same(before, runner.Runtime.Graph.FindFirst<Probe>());
        // A count of one rules out a second Probe left behind by either reload.
        Assert.Equal(1, runner.Runtime.Graph.LiveComponentCount);
        Assert.Contains(runner.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("scenes/Main.scene.yaml:5:16", StringComparison.Ordinal));
    }
}
