/*
 * Times one headless frame of skeleton animation and reports what it allocates. Setup builds the
 * scene and calls Frame 240 times itself, so measured calls start with _frame at 240 and with the
 * changes on both tracks already exercised. Frame switches animations on a fixed schedule, steps
 * the runner and returns the running event count. Characters are kept in a list because Frame
 * drives them, while companions are left on their starting animation.
 */
using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Engine.Skeleton;

namespace Lorestone.Bench.Skeleton;

/// <summary>
/// Frames of 50 characters and 10 companions: each advances its tracks (a looping body animation,
/// mixes between walk and run every second, a blink over it), fires its footstep events, poses its
/// bones with the two-bone chains, and moves a bone follower. The frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SkeletonFrameBenchmark
{
    private HeadlessRunner _runner = null!;
    private readonly List<SkeletonAnimator> _characters = new();
    private int _frame;
    /// <summary>
    /// Goes up for every event a character's state raises, whatever its name, and is returned from
    /// Frame so the work has a result.
    /// </summary>
    private int _footsteps;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner(new RuntimeOptions { LogToConsole = false });
        var system = _runner.Runtime.AddSystem(new SkeletonSystem());
        var root = FindContent();
        system.ContentRoot = root;
        for (int i = 0; i < 50; i++)
        {
            var obj = new SceneObject($"Character {i}");
            var skel = obj.AddComponent<SkeletonAnimator>();
            skel.DataFile = "skeletons/character.skeleton";
            skel.InitialSkin = i % 2 == 0 ? "Oska" : "Ilvo";
            skel.Initialize();
            // Offsets each walk by 0.037 s, up to 1.813 s for the last character, so they do not
            // start in one pose.
            skel.SetAnimation(0, "Walk", true)!.TrackTime = i * 0.037f;
            skel.State!.Event += (_, _) => _footsteps++;
            var follow = new SceneObject("Ref");
            follow.Transform.SetParent(obj.Transform, keepWorld: false);
            follow.AddComponent<BoneFollower>().BoneName = "Leg_re_IK";
            _characters.Add(skel);
        }
        for (int i = 0; i < 10; i++)
        {
            var obj = new SceneObject($"Companion {i}");
            var skel = obj.AddComponent<SkeletonAnimator>();
            skel.DataFile = "skeletons/companion.skeleton";
            skel.StartingAnimation = "Idle_Main";
            skel.Initialize();
        }
        // Warm the entry pool and the buffers.
        for (int i = 0; i < 240; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _runner.Dispose();

    [Benchmark]
    public int Frame()
    {
        _frame++;
        if (_frame % 60 == 0)
        {
            // Alternates by whole 60-frame blocks: frame 60 gives 1 and Walk, frame 120 gives 2
            // and Run.
            bool run = (_frame / 60) % 2 == 0;
            for (int i = 0; i < _characters.Count; i++) _characters[i].SetAnimation(0, run ? "Run" : "Walk", true);
        }
        // The blink goes on track 2, leaving the body animation on track 0 in place; at frame 180
        // both changes fall together.
        if (_frame % 90 == 0)
            for (int i = 0; i < _characters.Count; i++) _characters[i].SetAnimation(2, "Blink", false);
        _runner.Step();
        return _footsteps;
    }

    /// <summary>
    /// Climbs from the build output folder towards the root until a folder holds content/skeletons,
    /// and throws if none does.
    /// </summary>
    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "skeletons"))) return c;
        }
        throw new DirectoryNotFoundException("content/skeletons");
    }
}
