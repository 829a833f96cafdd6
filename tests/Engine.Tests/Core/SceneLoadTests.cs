/*
 * Checks scene loading: when a load takes effect, what survives it, how failures are handled and
 * what is logged. The constructor registers scenes built by code and a build list that names three
 * of them. A test usually enters a start scene with LoadNow, requests another through Scenes.Load
 * and steps the runner so that the request is carried out. It then looks at the active scene, the
 * objects left, the runtime log or _journal, which the LifecycleRecorder components share.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Core;

public sealed class SceneLoadTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly List<string> _journal = new();

    public SceneLoadTests()
    {
        var source = new CodeSceneSource();
        // The delegates run when a scene is built, not here. Each captures its own name, because a
        // foreach variable is new in every pass, so the root objects become FirstRoot, SecondRoot
        // and ThirdRoot.
        foreach (var name in new[] { "First", "Second", "Third" })
            source.Add(name, scene =>
            {
                var o = new SceneObject(name + "Root", scene);
                var r = o.AddComponent<LifecycleRecorder>();
                r.Label = name; r.Journal = _journal;
            });
        source.Add("Unlisted", _ => { });
        // Throws while the scene is being built, so registering it succeeds and the failure shows
        // up in the middle of a load.
        source.Add("Broken", _ => throw new FormatException("line 3: unknown field 'Speeed'"));
        _run.Runtime.Scenes.AddSource(source);
        // The position in this list is the build index: First 0, Second 1, Third 2. Scenes left
        // out can still be loaded by name and report -1.
        _run.Runtime.Scenes.SetBuildList(["First", "Second", "Third"]);
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Loads_happen_at_the_end_of_the_frame_by_index_and_by_name()
    {
        // LoadNow switches within the call, so the test has a known scene before it tries the
        // deferred Load.
        _run.Runtime.Scenes.LoadNow("First");
        Assert.Equal("First", Scenes.ActiveSceneName);
        Assert.Equal(0, Scenes.ActiveSceneBuildIndex);

        Scenes.Load(2);
        Assert.Equal("First", Scenes.ActiveSceneName); // not yet
        _run.Step();
        Assert.Equal("Third", Scenes.ActiveSceneName);
        Assert.Equal(2, Scenes.ActiveSceneBuildIndex);

        Scenes.Load("Second");
        _run.Step();
        Assert.Equal("Second", Scenes.ActiveSceneName);
        Assert.Equal(1, Scenes.ActiveSceneBuildIndex);
    }

    [Fact]
    public void The_old_scene_is_destroyed_and_a_kept_object_survives_with_its_state()
    {
        _run.Runtime.Scenes.LoadNow("First");
        var oldRoot = Objects.Find("FirstRoot");
        var keeper = new SceneObject("Keeper");
        var kept = keeper.AddComponent<LifecycleRecorder>();
        kept.Label = "kept"; kept.Journal = _journal;
        Objects.KeepAcrossLoads(keeper);
        _run.Step();

        Scenes.Load("Second");
        _run.Step(2);

        // The variable still holds its reference, so this relies on == treating a destroyed object
        // as null. Assert.Null would look at the bare reference instead.
        Assert.True(oldRoot == null);
        Assert.Contains("First.Destroy", _journal);
        Assert.DoesNotContain("kept.Destroy", _journal);
        Assert.Same(keeper, Objects.Find("Keeper"));
        Assert.NotNull(Objects.Find("SecondRoot"));
        // One recorder belongs to SecondRoot and the other to the keeper; a third would mean that
        // FirstRoot's had outlived its scene.
        Assert.Equal(2, Objects.FindAll<LifecycleRecorder>().Count);
        Assert.True(kept.IsActiveAndEnabled);
    }

    [Fact]
    public void Unknown_scenes_and_indexes_are_refused_with_an_error_line_and_nothing_changes()
    {
        _run.Runtime.Scenes.LoadNow("First");
        // The build list ends at index 2 and no source knows "Nowhere", so the two calls must give
        // exactly two error entries, one apiece.
        Scenes.Load(7);
        Scenes.Load("Nowhere");
        _run.Step();
        Assert.Equal("First", Scenes.ActiveSceneName);
        Assert.Equal(2, _run.Runtime.Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void A_scene_that_fails_to_build_falls_back_to_the_first_scene_with_an_error()
    {
        // Starting from Second tells the fallback apart from simply staying put: ending in First
        // proves that a further load took place.
        _run.Runtime.Scenes.LoadNow("Second");
        Scenes.Load("Broken");
        _run.Step();
        Assert.Equal("First", Scenes.ActiveSceneName);
        Assert.Contains(_run.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("unknown field 'Speeed'"));
        Assert.Null(Objects.Find("SecondRoot"));
    }

    [Theory]
    [InlineData("First", 0)]
    [InlineData("Third", 2)]
    [InlineData("Unlisted", -1)]
    public void Every_load_logs_one_info_line_with_the_name_build_index_and_load_time(string name, int index)
    {
        _run.Runtime.Scenes.LoadNow("Second");
        // Drops what the setup load logged, so that the single-entry check below sees just the
        // load under test.
        _run.Runtime.Log.ClearEntries();
        Scenes.Load(name);
        _run.Step();

        var line = Assert.Single(_run.Runtime.Log.Entries, e => e.Source == nameof(SceneManager));
        Assert.Equal(LogLevel.Info, line.Level);
        // The duration differs from run to run, so the pattern fixes its format, one decimal
        // place, and not its value.
        Assert.Matches($@"^Loaded scene '{name}' \(build index {index}\) in \d+\.\d ms\.$", line.Message);
    }

    [Fact]
    public void A_scene_that_fails_to_build_logs_no_load_line_of_its_own()
    {
        _run.Runtime.Scenes.LoadNow("Second");
        _run.Runtime.Log.ClearEntries();
        Scenes.Load("Broken");
        _run.Step();
        Assert.DoesNotContain(_run.Runtime.Log.Entries, e => e.Message.StartsWith("Loaded scene 'Broken'", StringComparison.Ordinal));
        // The fallback counts as a load in its own right and logs the usual line, under First's
        // name and index.
        Assert.Contains(_run.Runtime.Log.Entries, e => e.Level == LogLevel.Info && e.Message.StartsWith("Loaded scene 'First' (build index 0)", StringComparison.Ordinal));
    }

    [Fact]
    public void Shutting_down_destroys_kept_objects_too()
    {
        var keeper = new SceneObject("Keeper");
        var r = keeper.AddComponent<LifecycleRecorder>();
        r.Label = "k"; r.Journal = _journal;
        Objects.KeepAcrossLoads(keeper);
        // xUnit calls Dispose again after the test, so the runner has to accept being disposed
        // twice.
        _run.Dispose();
        Assert.Contains("k.Destroy", _journal);
    }
}
