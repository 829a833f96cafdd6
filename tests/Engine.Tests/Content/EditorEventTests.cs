/*
 * Exercises events whose calls are listed in content or added in code. Load writes a scene with a
 * Probe on /T and a KitchenSink on /S that carries the given calls, builds it and makes it live.
 * Each test that uses it invokes the sink's event, then reads the outcome from the probe, the
 * asset or the runner's log.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Content;

public sealed class EditorEventTests
{
    /// <summary>
    /// The caller owns the returned runner and folder and must dispose both. The calls text is
    /// placed after the field name on one line, so it must be YAML in flow form.
    /// </summary>
    private static (Scene Scene, HeadlessRunner Runner, ContentFolder Folder) Load(string calls, string field = "OnUse")
    {
        var folder = new ContentFolder();
        folder.Write("assets/P.asset.yaml", "kind: ProbeAsset\n");
        folder.Write("scenes/Main.scene.yaml", $$"""
            objects:
              - name: T
                components:
                  - kind: Probe
              - name: S
                components:
                  - kind: KitchenSink
                    {{field}}: {{calls}}
            """);
        var runner = new HeadlessRunner();
        var scene = ContentFolder.Build(folder.Loader(), runner);
        // Build leaves the scene not live, so this step is needed before the events are tried in a
        // running scene.
        runner.Runtime.Graph.MakeLive(scene);
        return (scene, runner, folder);
    }

    [Fact]
    public void Calls_run_in_order_with_their_fixed_arguments()
    {
        var (scene, runner, folder) = Load("""[{target: /T:Probe, method: Ping}, {target: /T:Probe, method: Say, arg: "hi"}, {target: /T:Probe, method: Take, arg: 2}, {target: /T:Probe, method: Count, arg: 5}, {target: /T, method: SetActive, arg: false}]""");
        using (runner) using (folder)
        {
            ContentFolder.Get<KitchenSink>(scene, "/S").OnUse.Invoke();
            var probe = scene.FindByPath("/T")!.GetComponent<Probe>()!;
            // Ping, Say and Take add 1 each and Count adds its argument 5, which makes 8.
            Assert.Equal(1 + 1 + 1 + 5, probe.Calls);
            Assert.Equal("hi", probe.LastText);
            Assert.Equal(2f, probe.LastValue);
            Assert.False(scene.FindByPath("/T")!.ActiveSelf);
        }
    }

    /// <summary>
    /// Measures the first Invoke in a newly loaded scene. A method lookup put off until that moment
    /// would show up as allocated bytes.
    /// </summary>
    [Theory]
    [InlineData("OnUse", "[{target: /T:Probe, method: Ping}, {target: /T:Probe, method: Count, arg: 2}]")]
    [InlineData("OnAmount", "[{target: /T:Probe, method: Take}, {target: /T:Probe, method: Ping}]")]
    public void A_loaded_call_finds_its_method_with_the_scene_so_its_first_run_allocates_nothing(string field, string calls)
    {
        (long Bytes, int Calls) FirstRun()
        {
            var (scene, runner, folder) = Load(calls, field);
            using (runner) using (folder)
            {
                // Fetched before the counter is read, so that finding the component is not
                // measured.
                var sink = ContentFolder.Get<KitchenSink>(scene, "/S");
                long before = GC.GetAllocatedBytesForCurrentThread();
                if (field == "OnUse") sink.OnUse.Invoke();
                else sink.OnAmount.Invoke(0.5f);
                // Taken before the probe is looked up, for the same reason. The counter covers
                // this thread only, so work on other threads does not disturb it.
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                return (bytes, scene.FindByPath("/T")!.GetComponent<Probe>()!.Calls);
            }
        }

        // One-time costs of running the code, such as compiling it, fall in this unmeasured round.
        FirstRun(); // the code path runs once before it is measured, in a scene of its own
        var (bytes, ran) = FirstRun();
        Assert.Equal(0, bytes);
        // Guards against zero bytes because nothing ran: the OnUse row counts 1 + 2 = 3, the
        // OnAmount row 1 + 1 = 2.
        Assert.True(ran >= 2, $"{ran} calls ran");
    }

    [Fact]
    public void A_float_event_passes_its_value_unless_the_call_has_a_fixed_one()
    {
        // Neither call has an arg, so Take receives the invoked value and Ping, which needs none,
        // still runs.
        var (scene, runner, folder) = Load("[{target: /T:Probe, method: Take}, {target: /T:Probe, method: Ping}]", "OnAmount");
        using (runner) using (folder)
        {
            var probe = scene.FindByPath("/T")!.GetComponent<Probe>()!;
            float heard = 0;
            var e = ContentFolder.Get<KitchenSink>(scene, "/S").OnAmount;
            e.AddListener(v => heard = v);
            e.Invoke(0.75f);
            Assert.Equal(0.75f, probe.LastValue);
            Assert.Equal(2, probe.Calls);
            Assert.Equal(0.75f, heard);
        }
    }

    [Fact]
    public void A_failing_call_is_a_log_line_and_the_rest_still_run()
    {
        var (scene, runner, folder) = Load("[{target: /T:Probe, method: Explode}, {target: /T:Probe, method: Ping}]");
        using (runner) using (folder)
        {
            ContentFolder.Get<KitchenSink>(scene, "/S").OnUse.Invoke();
            // The single count comes from Ping, which stands after the call that throws.
            Assert.Equal(1, scene.FindByPath("/T")!.GetComponent<Probe>()!.Calls);
            Assert.Contains(runner.Runtime.Log.Entries, l => l.Level == LogLevel.Error && l.Message.Contains("boom", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_call_on_a_destroyed_target_is_skipped()
    {
        var (scene, runner, folder) = Load("[{target: /T:Probe, method: Ping}]");
        using (runner) using (folder)
        {
            // Destroyed at once, so the call's target is already gone when the event is invoked.
            SceneObject.DestroyNow(scene.FindByPath("/T"));
            ContentFolder.Get<KitchenSink>(scene, "/S").OnUse.Invoke();
            Assert.DoesNotContain(runner.Runtime.Log.Entries, l => l.Level == LogLevel.Error);
        }
    }

    [Fact]
    public void A_call_may_target_an_asset()
    {
        var (scene, runner, folder) = Load("[{target: assets/P.asset.yaml, method: AfterContentLoad}]");
        using (runner) using (folder)
        {
            var call = ContentFolder.Get<KitchenSink>(scene, "/S").OnUse.Calls[0];
            var asset = Assert.IsType<ProbeAsset>(call.Target);
            // Loading may already have raised the counter, so the test compares with its value
            // just before Invoke.
            int before = asset.AfterLoads;
            ContentFolder.Get<KitchenSink>(scene, "/S").OnUse.Invoke();
            Assert.Equal(before + 1, asset.AfterLoads);
        }
    }

    [Fact]
    public void Calls_set_from_code_are_checked_when_first_run()
    {
        using var runner = new HeadlessRunner();
        var o = new SceneObject("X");
        var probe = o.AddComponent<Probe>();
        var e = new EditorEvent();
        e.Calls.Add(new EditorEventCall(probe, "Nope"));
        e.Calls.Add(new EditorEventCall(probe, "Ping"));
        e.Invoke();
        // The second Invoke shows that the unknown method is logged only once, while Ping runs
        // both times and brings the count to 2.
        e.Invoke();
        Assert.Equal(2, probe.Calls);
        Assert.Single(runner.Runtime.Log.Entries, l => l.Level == LogLevel.Error && l.Message.Contains("Nope", StringComparison.Ordinal));
    }
}
