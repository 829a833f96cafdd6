/*
 * Plays action kinds inside a Sequencer in the gallery scene and checks both their effect and the
 * moment the sequence hears they are done. The Cases table holds, per type name, a builder, a
 * window for the report and a check; Kinds feeds the names to the theory, which builds the action,
 * steps the harness until FinishedPlaying and then runs the check. Builder and check share a
 * Probe, which Seen looks up by harness because a builder is given nothing but the harness. The
 * remaining tests pin the picker's list, the handling of actions without a target, and a camera
 * move that does not wait.
 */
using System.Numerics;
using Lorestone.Engine.Animation;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Cameras;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Timeline;
using Lorestone.Game.Cameras;
using Lorestone.Game.Character;
using Lorestone.Game.Core;
using Lorestone.Game.Sequences;
using Lorestone.Game.Tests.Harness;
using Lorestone.Game.World;

namespace Lorestone.Game.Tests.Sequences;

/// <summary>
/// Every action kind played as the only action of a sequence in the gallery scene: what it did, and
/// when the sequence heard its report.
/// </summary>
public sealed class ActionCatalogueTests
{
    /// <summary>One kind: builds the action, optionally checks along the way, checks the effect once the run ended.</summary>
    private sealed record Case(Func<SceneHarness, BaseAction> Make, float ReportMin, float ReportMax, Action<SceneHarness, Probe> Check);

    /// <summary>What a case saw while its sequence ran.</summary>
    private sealed class Probe
    {
        /// <summary>
        /// Filled from Watch once straight after the start and once after each step, so the first
        /// entry shows the start frame and the last one the frame of the report. Stays empty for a
        /// case that sets no Watch.
        /// </summary>
        public readonly List<float> Samples = new();
        /// <summary>
        /// Holds what the case needs to compare with: the length of the spine animation while it
        /// plays, or the number of sounds already active before SoundAction starts.
        /// </summary>
        public float Peak;
        /// <summary>
        /// Set by the builder, so it is in place before the sequence starts; null means there is
        /// nothing to sample.
        /// </summary>
        public Func<float>? Watch;
        public bool Flag;
        /// <summary>
        /// Seconds from StartSequence to FinishedPlaying, with the report's extra frame included.
        /// The theory writes it before the check runs, so checks may read it.
        /// </summary>
        public float Took;
    }

    /// <summary>
    /// Each key must equal the action's type name: the theory compares the two, and the picker test
    /// compares the whole key set. The two numbers are the earliest and latest report in seconds,
    /// without the one frame that the theory adds itself.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["ActivateObjectAction"] = new(h => new ActivateObjectAction { _objectToActivate = Objects.Find("/Door/Blocker"), _activate = false },
            0f, 0.05f, (h, p) => Assert.False(Objects.Find("/Door")!.Transform.Find("Blocker")!.SceneObject.ActiveSelf)),

        ["TriggerEventAction"] = new(h =>
            {
                // The 2 s delay is not part of the report: the window ends at 0.05 s, so the
                // sequence is over long before the event fires. That is why the check has to run
                // the game on by itself.
                var a = new TriggerEventAction { _useDelay = true, _delay = 2f };
                // The listener reaches the probe through Seen, as the check later does, so both
                // work on the same Flag.
                a._event.AddListener(() => Seen(h).Flag = true);
                return a;
            },
            0f, 0.05f, (h, p) =>
            {
                // The delay runs on real time: a paused game still gets the event after 2 s.
                GameTime.TimeScale = 0f;
                // Stops short of the 2 s delay; the next 0.35 s bring the total to 2.15 s, just
                // past it. Together they show that the event comes neither early nor much too
                // late.
                h.Run(1.8f);
                Assert.False(p.Flag);
                h.Run(0.35f);
                GameTime.TimeScale = 1f;
                Assert.True(p.Flag);
            }),

        ["WaitAction"] = new(h => new WaitAction { waitTime = 1.5f }, 1.5f, 1.55f, (h, p) => { }),

        ["CharacterMoveAction"] = new(h => new CharacterMoveAction { _moveDirection = CharacterMoveDirection.Right },
            0f, 0.05f, (h, p) =>
            {
                // Measured after the sequence has ended and with no move pressed, so any way
                // covered comes from the override that the action leaves in force.
                float x = h.Position.X;
                h.Run(1f);
                Assert.True(h.Position.X > x + 0.5f, "the character walks right by itself");
                Assert.True(h.Movement.OverrideInput);
            }),

        ["BlockPlayerInputAction"] = new(h => new BlockPlayerInputAction { _blockInput = true },
            0f, 0.05f, (h, p) =>
            {
                // The same press to the left is tried twice. Blocked, it must leave x unchanged to
                // two decimals; after StopOverride it must move the character more than half a
                // unit, which proves that the block held it and not an obstacle.
                float x = h.Position.X;
                h.MoveFor(-Vector2.UnitX, 1f);
                Assert.Equal(x, h.Position.X, 2);
                h.Movement.StopOverride();
                h.MoveFor(-Vector2.UnitX, 1f);
                Assert.True(h.Position.X < x - 0.5f);
            }),

        ["StartAnimationAction"] = new(h => new StartAnimationAction { _animationController = h.Get<Animator>("/Door"), Animation = "Opening" },
            1.6f, 1.75f, (h, p) => Assert.True(Objects.Find("/Door")!.Transform.Find("Slab")!.LocalPosition.Y < -3f)),

        ["StartSpineAnimation"] = new(h => new StartSpineAnimation { _animationName = PlayerAnimation.Emote_Sad },
            0.3f, 6f, (h, p) =>
            {
                // Peak is still 0 if Emote_Sad was never the current animation, so this also
                // catches an animation that did not start. The table's window of 0.3 to 6 s is
                // wide; the tight test is Took against the length that was really measured.
                Assert.True(p.Peak > 0.3f, "the character played the animation");
                // It waited for the animation's length (and the report's frame).
                Assert.InRange(p.Took, p.Peak, p.Peak + 0.06f);
                Assert.True(h.Animation.HasAnimationTriggeredFromOutside, "the body stays the script's until released");
            }),

        ["ReleaseSpineAnimationBlock"] = new(h =>
            {
                // Puts the body under outside control first. Without this the check for a cleared
                // flag could pass on an action that does nothing.
                h.Animation.TriggerAnimationFromOutside(PlayerAnimation.Emote_Scared, true, 0, false);
                return new ReleaseSpineAnimationBlock();
            },
            0f, 0.05f, (h, p) =>
            {
                Assert.False(h.Animation.HasAnimationTriggeredFromOutside);
                Assert.NotEqual(PlayerAnimation.Emote_Scared, h.Animation.GetCurrentAnimation());
            }),

        ["CameraMoveAction"] = new(h =>
            {
                var brain = Objects.FindFirst<CameraBrain>()!;
                var seq = h.Get<VirtualCamera>("/Sequence Camera");
                // Gives a position only while the sequence camera is active and its blend is over,
                // and NaN otherwise. Comparisons with NaN are false, so frames in the middle of a
                // blend can't satisfy the check by passing the right spot.
                Seen(h).Watch = () => brain.ActiveVirtualCamera == seq && !brain.IsBlending ? brain.Output.Position.X : float.NaN;
                return new CameraMoveAction { _moveToObject = Objects.Find("/Shrine"), _waitForReset = 1f, _zoom = true, _fieldOfView = 20f };
            },
            3f, 5.5f, (h, p) =>
            {
                // One settled frame within 0.2 of x = 21 is enough; the other samples may be NaN
                // or lie elsewhere.
                Assert.Contains(p.Samples, x => MathF.Abs(x - 21f) < 0.2f);
                var brain = Objects.FindFirst<CameraBrain>()!;
                // From here on the check is about putting things back: the follow camera has the
                // picture, the sequence camera is off, and its field of view (20 during the move)
                // and the brain's blend time are the rig's defaults again.
                Assert.Same(h.Get<VirtualCamera>("/Follow Camera"), brain.ActiveVirtualCamera);
                Assert.False(brain.IsBlending);
                var seq = h.Get<VirtualCamera>("/Sequence Camera");
                Assert.False(seq.Enabled);
                Assert.Equal(h.Get<CameraController>("/Camera Rig").defaultFieldOfView, seq.FieldOfView);
                Assert.Equal(h.Get<CameraController>("/Camera Rig").defaultBlend.Time, brain.DefaultBlend.Time);
            }),

        ["CameraZoomAction"] = new(h =>
            {
                var follow = h.Get<VirtualCamera>("/Follow Camera");
                Seen(h).Watch = () => follow.FieldOfView;
                // The window's start is the sum of these times: 1 s and 2 s of zooming plus a wait
                // of 3 s make 6 s.
                return new CameraZoomAction { _fieldOfView = 22f, _timeToZoom = [1f, 2f], _waitForReset = 3f };
            },
            6f, 6.1f, (h, p) =>
            {
                // The narrowest view seen must be 22 to one decimal, so a zoom that stops short or
                // overshoots fails. The next line wants the default view back at the end.
                Assert.Equal(22f, p.Samples.Min(), 1);
                Assert.Equal(h.Get<CameraController>("/Camera Rig").defaultFieldOfView, h.Get<VirtualCamera>("/Follow Camera").FieldOfView, 3);
            }),

        ["CameraShakeAction"] = new(h =>
            {
                var follow = h.Get<VirtualCamera>("/Follow Camera");
                Seen(h).Watch = () => follow.Noise!.FrequencyGain;
                // Uses the action's defaults, which ActionSerialisationTests pins at frequency 30
                // and duration 0.55. The window opens at 1.1 s, which is twice that duration.
                return new CameraShakeAction();
            },
            1.1f, 1.2f, (h, p) =>
            {
                // The gain is read once a frame, so the exact top of 30 may fall between two
                // samples; 29 is close enough, and the extra 0.01 allows for rounding.
                Assert.InRange(p.Samples.Max(), 29f, 30.01f);
                Assert.Equal(0f, h.Get<VirtualCamera>("/Follow Camera").Noise!.FrequencyGain);
            }),

        ["SoundAction"] = new(h =>
            {
                Seen(h).Watch = () => Audio.System!.ActiveInstances;
                // Taken before the sequence starts, as the count to beat. The scene may have
                // sounds of its own, so only a rise above this number shows that the action
                // started one.
                Seen(h).Peak = Audio.System!.ActiveInstances;
                return new SoundAction { _soundFromObject = false, _soundToPlay = "event:/SFX/Puzzle/Stone/Grind" };
            },
            0f, 0.05f, (h, p) => Assert.True(p.Samples.Max() > p.Peak, "a one-shot started")),

        ["FMODParameterTriggerAction"] = new(h => new FMODParameterTriggerAction { _parameterName = "Lorestone", _parameterValue = 0.8f },
            0f, 0.05f, (h, p) =>
            {
                h.Run(1.5f); // the parameter seeks at its own speed
                Assert.Equal(0.8f, Audio.GetGlobalParameter("Lorestone"), 2);
            }),

        ["SetMaterialPropertyAction"] = new(h => new SetMaterialPropertyAction
            {
                _targetRenderer = [h.Get<SpriteRenderer>("/Shrine/Glow")],
                _propertyName = "_EmissionColor",
                _propertyType = ShaderPropertyType.Color,
                _propertyTargetColor = new Color(2f, 1.6f, 0.6f, 1f),
                _duration = 0.8f,
            },
            0.8f, 0.9f, (h, p) => Assert.Equal(new Color(2f, 1.6f, 0.6f, 1f), h.Get<SpriteRenderer>("/Shrine/Glow").Material.GetColor("_EmissionColor"))),

        ["ResetStateAction"] = new(h =>
            {
                var o = new SceneObject("Pillar State");
                var state = o.AddComponent<StateObject>();
                state.States.AddRange([false, true, false]);
                // Starts from the last of the three states, so that going back to index 0 is a
                // visible change. Watch turns the index into a float sample, and the check reads
                // the last one.
                state.SetState(2);
                Seen(h).Watch = () => state.GetStateIndex();
                return new ResetStateAction { _useSingle = true, _singleState = state };
            },
            // Its play routine reports itself: a reset that may happen at once reports at once.
            -1f / SceneHarness.FrameRate, 0f, (h, p) => Assert.Equal(0f, p.Samples[^1])),

        ["SequenceAction"] = new(h => new SequenceAction { TargetSequence = h.Get<Sequencer>("/Lanterns Light") },
            0.01f, 0.1f, (h, p) => Assert.True(h.Get<Sequencer>("/Lanterns Light").HasPlayedOnceAlready())),

        ["TimelineAction"] = new(h =>
            {
                var o = new SceneObject("Crystal Timeline");
                // The object stays inactive until the player has its timeline, so the component
                // never becomes active without one.
                o.SetActive(false);
                var player = o.AddComponent<TimelinePlayer>();
                player.Timeline = h.Content.LoadAsset<TimelineData>("timelines/CaveCrystals.timeline.yaml");
                o.SetActive(true);
                return new TimelineAction { _playableDirector = player };
            },
            4f, 4.15f, (h, p) => Assert.False(Objects.FindFirst<TimelinePlayer>()!.IsPlaying)),

        ["PlaceholderAction"] = new(h => new PlaceholderAction(),
            0f, 0.05f, (h, p) => Assert.Contains(h.Runner.Context.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "You should remove the Placeholder Action in sequence: Catalogue Probe")),
    };

    /// <summary>
    /// Static because the Cases table is static and its lambdas have no test instance to keep state
    /// in. Keyed by harness, so runs don't see each other's probes; the theory removes its entry
    /// when it ends.
    /// </summary>
    private static readonly Dictionary<SceneHarness, Probe> s_probes = new();

    /// <summary>
    /// Creates the probe on the first call for a harness and returns that same one afterwards, so
    /// builder, listener, theory and check can call it in any order.
    /// </summary>
    private static Probe Seen(SceneHarness h)
    {
        // The dictionary is shared by all runs and is not safe for concurrent writes, so lookup
        // and insertion happen under one lock.
        lock (s_probes)
        {
            if (!s_probes.TryGetValue(h, out var p)) s_probes[h] = p = new Probe();
            return p;
        }
    }

    /// <summary>
    /// Hands out names rather than the cases themselves: Case is private and holds delegates, while
    /// a string can be shown and selected as a test's argument.
    /// </summary>
    public static TheoryData<string> Kinds()
    {
        var data = new TheoryData<string>();
        foreach (var k in Cases.Keys) data.Add(k);
        return data;
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Each_kind_does_its_work_and_reports_when_it_should(string kind)
    {
        var c = Cases[kind];
        using var h = new SceneHarness("92_GallerySequences");
        try
        {
            h.Settle();
            var probe = Seen(h);
            // Built after Settle, because builders look up objects and cameras in the running
            // scene, and before the sequence starts, so that their baselines are taken in time.
            var action = c.Make(h);
            var s = new SceneObject("Catalogue Probe").AddComponent<Sequencer>();
            s._shouldBlockPauseInput = false;
            s.actions.Add(action);
            // Negative means not finished yet. The loop and the assertion after it both rely on
            // that, so the handler must store a time of zero or more.
            float endedAt = -1f;
            s.FinishedPlaying += () => endedAt = h.Time;
            float start = h.Time;
            s.StartSequence();
            // An action that reports inside StartSequence ends the run before the loop makes a
            // step. This sample is then the only one, and ResetStateAction's check needs it.
            if (probe.Watch is { } w) probe.Samples.Add(w());
            // At most 600 steps, which is 10 s at 60 frames a second, so an action that never
            // reports fails the test instead of hanging it.
            for (int i = 0; i < 60 * 10 && endedAt < 0f; i++)
            {
                h.Step();
                if (probe.Watch is { } watch) probe.Samples.Add(watch());
                // The length can only be asked for while the animation is the current one, so it
                // is noted on each such frame and kept for the check.
                if (kind == "StartSpineAnimation" && h.Animation.GetCurrentAnimation() == PlayerAnimation.Emote_Sad) probe.Peak = h.Animation.GetCurrentAnimationLength();
            }
            Assert.True(endedAt >= 0f, $"{kind} reported within 10 s");
            // Both ends of the window are moved by one frame, with 1 ms for rounding. WaitAction
            // must land between 1.5 s and 1.55 s plus a frame. ResetStateAction's lower end of
            // minus one frame cancels out, which admits a report in the start frame itself.
            float took = probe.Took = endedAt - start;
            // A waiting action's report reaches the sequence one frame after it finished.
            Assert.InRange(took, c.ReportMin + 1f / SceneHarness.FrameRate - 0.001f, c.ReportMax + 1f / SceneHarness.FrameRate + 0.001f);
            // Catches a table entry whose builder makes another kind than its key says.
            Assert.Equal(kind, action.GetType().Name);
            // The harness is still live here, and several checks step it further. The search for
            // errors comes afterwards, so that it covers those steps too.
            c.Check(h, probe);
            Assert.DoesNotContain(h.Errors, e => e.Contains("Catalogue Probe"));
        }
        finally
        {
            // Runs on failure as well; otherwise the static dictionary would keep the harness and
            // its probe for the rest of the test run.
            lock (s_probes) s_probes.Remove(h);
        }
    }

    [Fact]
    public void The_picker_offers_the_seventeen_kinds_in_its_order_each_a_fresh_action()
    {
        // Matched with the types below by position, and the shown name can differ from the type:
        // entry 5, "Animation Action", is StartAnimationAction, and entry 14, "Reset State
        // Object", is ResetStateAction. A new kind needs an entry in both arrays and in Cases.
        string[] names = ["Activate Object", "Trigger Event Action", "Wait Action", "Character Move Action", "Block Player Input Action",
            "Animation Action", "Start Spine Animation", "Release Spine Block", "Camera Move Action", "Camera Zoom Action",
            "Camera Shake Action", "Sound Action", "FMOD Parameter Trigger", "Set Material Property", "Reset State Object",
            "Sequence Action", "Timeline Action"];
        Type[] kinds = [typeof(ActivateObjectAction), typeof(TriggerEventAction), typeof(WaitAction), typeof(CharacterMoveAction),
            typeof(BlockPlayerInputAction), typeof(StartAnimationAction), typeof(StartSpineAnimation), typeof(ReleaseSpineAnimationBlock),
            typeof(CameraMoveAction), typeof(CameraZoomAction), typeof(CameraShakeAction), typeof(SoundAction),
            typeof(FMODParameterTriggerAction), typeof(SetMaterialPropertyAction), typeof(ResetStateAction), typeof(SequenceAction),
            typeof(TimelineAction)];
        var list = new ActionSelector().GetActionList();
        Assert.Equal(names, list.Select(c => c.DisplayName));
        Assert.Equal(kinds, list.Select(c => c.Action.GetType()));
        // Two lists must not share an action object, or setting a field on one picked action would
        // change the other.
        Assert.NotSame(list[0].Action, new ActionSelector().GetActionList()[0].Action);
        // Every kind but the picker's own aid is in the catalogue table above.
        Assert.Equal(kinds.Select(k => k.Name).Append(nameof(PlaceholderAction)).Order(), Cases.Keys.Order());
    }

    /// <summary>
    /// Each name needs its own arm in Broken, except SequenceAction, which is the default arm
    /// there.
    /// </summary>
    public static TheoryData<string> MissingTargets => new()
    {
        "ActivateObjectAction", "StartAnimationAction", "StartSpineAnimation", "CameraMoveAction", "TimelineAction",
        "SoundAction", "FMODParameterTriggerAction", "SetMaterialPropertyAction", "ResetStateAction", "SequenceAction",
    };

    /// <summary>
    /// Leaves out the target and keeps other settings where they matter, such as the animation
    /// name, so that the target is what is missing. A name without an arm yields a SequenceAction,
    /// and the test then fails because the logged kind differs.
    /// </summary>
    private static BaseAction Broken(string kind) => kind switch
    {
        "ActivateObjectAction" => new ActivateObjectAction(),
        "StartAnimationAction" => new StartAnimationAction { Animation = "Opening" },
        "StartSpineAnimation" => new StartSpineAnimation { _animationType = AnimationType.PropAnimation, _animationName = "Idle" },
        "CameraMoveAction" => new CameraMoveAction(),
        "TimelineAction" => new TimelineAction(),
        "SoundAction" => new SoundAction(),
        "FMODParameterTriggerAction" => new FMODParameterTriggerAction(),
        "SetMaterialPropertyAction" => new SetMaterialPropertyAction { _targetRenderer = null },
        "ResetStateAction" => new ResetStateAction { _useComposite = true },
        _ => new SequenceAction(),
    };

    [Theory, MemberData(nameof(MissingTargets))]
    public void An_action_without_its_target_is_reported_with_the_sequence_and_index_and_the_rest_plays(string kind)
    {
        using var h = new SceneHarness("92_GallerySequences");
        h.Settle();
        var after = new ProbeAction();
        var s = new SceneObject("Catalogue Probe").AddComponent<Sequencer>();
        s._shouldBlockPauseInput = false;
        // The broken action stands at index 1, between one that works and a probe. The error must
        // therefore name index 1, and the probe shows whether the sequence got past it.
        s.actions.AddRange([new WaitAction { waitTime = 0.1f }, Broken(kind), after]);
        s.StartSequence();
        Assert.True(h.RunUntil(() => !s.isPlaying, 2f), $"a {kind} without its target does not hold the sequence");
        Assert.Single(after.PlayedAtFrames);
        // Fails on no match and on more than one, so the missing target must be logged exactly
        // once for this sequence.
        var error = Assert.Single(h.Errors, e => e.Contains("/Catalogue Probe"));
        Assert.Contains("action 1 (" + kind, error);
    }

    [Fact]
    public void A_camera_move_that_does_not_wait_lets_the_next_action_start_in_the_same_frame_while_the_camera_travels()
    {
        using var h = new SceneHarness("92_GallerySequences");
        h.Settle();
        var brain = Objects.FindFirst<CameraBrain>()!;
        var seqCam = h.Get<VirtualCamera>("/Sequence Camera");
        var after = new ProbeAction();
        var s = new SceneObject("Catalogue Probe").AddComponent<Sequencer>();
        s._shouldBlockPauseInput = false;
        s.actions.AddRange([new CameraMoveAction { _moveToObject = Objects.Find("/Door"), _waitForReset = 0.5f, WaitForAction = false }, after]);
        // Read before the start, because the claim is that the second action plays within
        // StartSequence, in the same frame.
        int frame = GameTime.FrameCount;
        s.StartSequence();
        Assert.Equal(frame, Assert.Single(after.PlayedAtFrames));
        Assert.True(h.RunUntil(() => brain.ActiveVirtualCamera == seqCam, 1f), "the camera goes on to the door");
        // Asks for the end of the blend as well, since the active camera changes before the
        // picture has finished travelling.
        Assert.True(h.RunUntil(() => brain.ActiveVirtualCamera != seqCam && !brain.IsBlending, 6f), "and comes back");
        Assert.False(seqCam.Enabled);
    }
}
