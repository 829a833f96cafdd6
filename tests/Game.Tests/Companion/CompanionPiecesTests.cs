/*
 * Exercises the companion's parts one at a time, below the level of a full play-through. The lock
 * slot and the availability switch run in small scenes written as text, where a probe records the
 * events that fire. The distortion, trail and animation tests use the whole gallery and mostly
 * wait until the companion is home and no longer steering, so that the movement or animation they
 * look at is one they started themselves. Several tests then call the components directly instead
 * of pressing keys.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Game.Companion;
using Lorestone.Game.Core;
using Lorestone.Game.Input;
using Lorestone.Game.Tests.World;

namespace Lorestone.Game.Tests.Companion;

/// <summary>The lock slot's rules, the availability switch, and the trail, camera and animation pieces.</summary>
public sealed class CompanionPiecesTests
{
    /// <summary>
    /// Builds a scene with a single lock slot whose two events call Record on the probe, so the
    /// order of locks and unlocks can be read back from the scene's Events. Doubled braces and
    /// quotes are escapes of the interpolated verbatim string and come out single in the scene
    /// text.
    /// </summary>
    private static WorldScene LockSlotScene(bool selfBlock) => new($@"  - name: Slot
    components:
      - kind: CompanionLockSlot
        _selfBlockWhenLocked: {(selfBlock ? "true" : "false")}
        _onLockSlot_Locked: [{{ target: ""/Probe:EventProbe"", method: Record, arg: ""locked"" }}]
        _onLockSlot_Unlocked: [{{ target: ""/Probe:EventProbe"", method: Record, arg: ""unlocked"" }}]
");

    // Steps: "toggle", "wait" (past the lock-out), "nolock on/off", "nounlock on/off", "lockable".
    public static TheoryData<bool, string[], bool[], string> LockCases => new()
    {
        { false, ["toggle", "toggle", "wait", "toggle"], [true, true, false], "locked unlocked" },
        { false, ["nolock on", "toggle", "nolock off", "toggle", "wait", "toggle"], [false, false, true], "locked" },
        { false, ["toggle", "wait", "nounlock on", "toggle", "nounlock off", "toggle", "wait", "toggle"], [true, true, true, false], "locked unlocked" },
        { true, ["toggle", "wait", "toggle", "wait", "lockable", "toggle"], [true, true, false], "locked unlocked" },
    };

    /// <summary>
    /// Plays the steps in order and notes IsLocked after each toggle. In the second case the first
    /// toggle is refused by the no-lock zone, yet it still starts the lock-out, so the next toggle
    /// fails too even though the zone is off; only the one after the wait locks, giving false,
    /// false, true and a single event. In the self-blocking case a locked slot ignores toggles,
    /// even after a wait, until SetLockable(true).
    /// </summary>
    [Theory]
    [MemberData(nameof(LockCases))]
    public void The_lock_slot_toggles_with_a_lock_out_after_every_attempt_and_obeys_its_zones(bool selfBlock, string[] steps, bool[] lockedAfterToggles, string events)
    {
        using var w = LockSlotScene(selfBlock);
        w.Step(2);
        var slot = w.Get<CompanionLockSlot>("/Slot");
        var calls = new List<bool>();
        slot.OnLock = calls.Add;
        var seen = new List<bool>();
        foreach (var s in steps)
        {
            switch (s)
            {
                // The state is read straight after the call, before any time passes. The check
                // accepts either a running lock-out or a slot that reports it cannot be locked.
                case "toggle": slot.Toggle(); seen.Add(slot.IsLocked); Assert.True(slot.IsBlockedByTimer || !slot.CanBeLocked); break;
                // A quarter of a second must outlast the lock-out, otherwise the next toggle would
                // be refused for the wrong reason.
                case "wait": w.Run(0.25f); Assert.False(slot.IsBlockedByTimer); break;
                case "nolock on": slot.TriggeredNoLockZone(true); break;
                case "nolock off": slot.TriggeredNoLockZone(false); break;
                case "nounlock on": slot.TriggeredNoUnlockZone(true); break;
                case "nounlock off": slot.TriggeredNoUnlockZone(false); break;
                case "lockable": slot.SetLockable(true); break;
            }
        }
        Assert.Equal(lockedAfterToggles, seen);
        Assert.Equal(events.Split(' '), w.Events);
        // OnLock receives true for a lock and false for an unlock, so "locked unlocked" must match
        // true, false. Refused toggles may add neither an event nor a callback.
        Assert.Equal(events.Split(' ').Select(e => e == "locked"), calls);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void An_object_that_depends_on_the_companion_shows_exactly_when_availability_matches_its_setting(bool whenActive, bool available, bool shown)
    {
        using var w = new WorldScene($"  - name: Hint\n    components:\n      - kind: ToggleWithCompanionHelper\n        StateWhenCompanionIsActive: {(whenActive ? "true" : "false")}\n");
        w.Step(1);
        var helper = w.Get<ToggleWithCompanionHelper>("/Hint");
        // Passing the opposite value first makes the second call a real change, so the result
        // cannot simply be the state the object started in.
        helper.Toggle(!available);
        helper.Toggle(available);
        Assert.Equal(shown, helper.SceneObject.ActiveSelf);
    }

    public static TheoryData<int, DeviceHandler.DeviceType, bool> DeviceCases => new()
    {
        { HWSettings.GAMELEVEL_FLOREST, DeviceHandler.DeviceType.PC, false },
        { HWSettings.GAMELEVEL_FLOREST, DeviceHandler.DeviceType.ANDROID_PHONE, true },
        { HWSettings.GAMELEVEL_RITUAL, DeviceHandler.DeviceType.IPAD, true },
        { HWSettings.GAMELEVEL_CAVE, DeviceHandler.DeviceType.OTHER, true },
        { HWSettings.GAMELEVEL_CULTURE, DeviceHandler.DeviceType.IPHONE, false },
        { HWSettings.GAMELEVEL_INTRO, DeviceHandler.DeviceType.ANDROID_TABLET, false },
    };

    /// <summary>
    /// Both the device and the level decide: a phone loses the effect in one level and a phone in
    /// another keeps it, while a PC keeps it in a level where the Android phone does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(DeviceCases))]
    public void The_scene_distortion_is_switched_off_on_phones_and_tablets_in_the_later_regions(int level, DeviceHandler.DeviceType device, bool off)
    {
        using var g = new CompanionGallery();
        HWSettings.Instance!.CurrentGameLevel = level;
        g.H.Input.DeviceHandler!.CurrentDevice = device;
        var o = new SceneObject("Scene Distortion");
        var ren = o.AddComponent<SpriteRenderer>();
        var user = o.AddComponent<DistortionTextureController>();
        g.H.Step(1);
        // The camera is forced off first, so finding it on afterwards can only come from
        // ActivateAndGetRT.
        g.Camera.ToggleCamera(false);
        user.ActivateAndGetRT();
        Assert.Equal(off, user._isIncompatibleDeviceAndOrScene);
        Assert.Equal(!off, g.Camera.IsOn);
        // A blocked effect must leave the material without a render texture; an allowed one must
        // have it assigned.
        Assert.Equal(!off, ren.Material.GetTexture("_RenderTex") is not null);
    }

    public static TheoryData<string> HidingWays => new() { "switched off", "clear", "off screen" };

    /// <summary>
    /// Keeps two states apart: IsOn says the camera is asked for, IsDrawing says it renders. Hiding
    /// the sprite may change only the second.
    /// </summary>
    [Theory]
    [MemberData(nameof(HidingWays))]
    public void The_distortion_camera_stops_drawing_while_its_sprite_is_not_on_screen_and_resumes_when_it_is(string way)
    {
        using var g = new CompanionGallery();
        Assert.True(g.H.RunUntil(() => g.AtHome && !g.Mover.IsSteering, 5f));
        var ren = g.Trail.Ren!;
        // A flight to the perch switches the trail on.
        g.H.Teleport(6.5f, 0.8f, 0.1f);
        Assert.True(g.H.RunUntil(() => g.Trail.IsActive, 3f));
        g.H.Step(1);
        Assert.True(g.Camera.IsOn);
        Assert.True(g.Camera.IsDrawing, "the sprite is on screen beside the companion");

        // The resting position is kept so that the off-screen case can put the sprite back exactly
        // where it was.
        var home = ren.Transform.LocalPosition;
        void Hide(bool hide)
        {
            switch (way)
            {
                case "switched off": ren.Enabled = !hide; break;
                case "clear": ren.Color = ren.Color.WithAlpha(hide ? 0f : 1f); break;
                default: ren.Transform.LocalPosition = hide ? home + new Vector3(500f, 0f, 0f) : home; break;
            }
        }
        Hide(true);
        for (int i = 0; i < 5; i++)
        {
            g.H.Step(1);
            Assert.True(g.Camera.IsOn, "still asked for");
            Assert.False(g.Camera.IsDrawing, $"drew while the sprite was {way}");
        }
        Hide(false);
        g.H.Step(1);
        Assert.True(g.Camera.IsDrawing, "did not resume");
        // After the pause the sprite must still show the texture the camera draws into, not a
        // stale one.
        Assert.Same(g.Camera.GetActiveTex(), ren.Material.GetTexture("_RenderTex"));

        // Arriving switches it off altogether.
        Assert.True(g.H.RunUntil(() => !g.Trail.IsActive, 5f));
        g.H.Step(1);
        Assert.False(g.Camera.IsOn);
        Assert.False(g.Camera.IsDrawing);
    }

    /// <summary>
    /// Follows two textures through creation, replacement and destruction, using the camera's log
    /// messages as further evidence of the releases.
    /// </summary>
    [Fact]
    public void A_custom_resolution_applies_to_the_next_texture_only_and_destroying_the_camera_releases_its_texture()
    {
        using var g = new CompanionGallery();
        var cam = g.Camera;
        float aspect = g.H.Service.MainCamera!.Aspect;
        cam.SetCustomResolution(new Vector2(320f, 180f));
        cam.CreateAndSetRenderTexture();
        Assert.Equal(320, cam.GetActiveTex()!.RequestedWidth);
        // Only the requested width is used as given; the height comes from the main camera's
        // aspect and is cut to a whole number. With an aspect of 2, a request for 320 by 180 would
        // give 320 by 160.
        Assert.Equal((int)(320 / aspect), cam.GetActiveTex()!.RequestedHeight);
        var first = cam.GetActiveTex()!;
        cam.CreateAndSetRenderTexture();
        // The custom size was used up by the first texture, so this one falls back to a width of
        // 640.
        Assert.Equal(640, cam.GetActiveTex()!.RequestedWidth);
        Assert.False(first.IsCreated);
        var second = cam.GetActiveTex()!;
        // Creating the texture explicitly makes the later check meaningful, since a texture that
        // was never created would also report IsCreated as false.
        second.Create();
        SceneObject.DestroyNow(cam.SceneObject);
        Assert.False(second.IsCreated);
        var log = g.H.Runner.Context.Log.Entries.Select(e => e.Message).ToList();
        Assert.Contains("Releasing already existing RT.", log);
        Assert.Contains("Released RT", log);
    }

    [Fact]
    public void With_the_distortion_blocked_flights_still_drive_the_particle_trail_but_camera_and_sprite_stay_off()
    {
        using var g = new CompanionGallery();
        Assert.True(g.H.RunUntil(() => g.AtHome && !g.Mover.IsSteering, 5f));
        g.Trail.SetBlockDistortion(true, true);
        // The rate at rest is the baseline that at least one sample in flight must exceed.
        float rest = g.Trail.MainTrailParticles!.EmissionRateOverDistance;
        g.Controller.MoveTo(g.Perch);
        var rates = new HashSet<float>();
        // Takes 40 samples, three steps apart. The set keeps only distinct rates, so a constant
        // rate would leave one entry and fail the count below.
        for (int i = 0; i < 40; i++)
        {
            g.H.Step(3);
            Assert.False(g.Camera.IsOn);
            Assert.False(g.Trail.Ren!.Enabled);
            rates.Add(g.Trail.MainTrailParticles.EmissionRateOverDistance);
        }
        Assert.True(g.Trail.IsActive);
        Assert.True(rates.Count > 5, "the trail's rate did not follow the companion's speed");
        Assert.Contains(rates, r => r > rest);

        // Switching the trail on twice, or off twice, changes nothing further.
        g.Trail.SetBlockDistortion(false, false);
        g.Trail.ToggleOffTrails();
        g.Trail.ToggleOffTrails();
        Assert.False(g.Trail.IsActive);
        g.Trail.ToggleOnTrails();
        // Comparing the texture object itself shows that a second switch-on keeps the one in use
        // instead of swapping in another.
        var tex = g.Camera.GetActiveTex();
        g.Trail.ToggleOnTrails();
        Assert.Same(tex, g.Camera.GetActiveTex());
        Assert.True(g.Camera.IsOn);
    }

    [Fact]
    public void An_idle_variant_plays_once_then_the_idle_loop_follows_and_the_playing_animation_is_not_restarted()
    {
        using var g = new CompanionGallery();
        Assert.True(g.H.RunUntil(() => g.AtHome && !g.Mover.IsSteering, 5f));
        var anim = g.Animation;
        // TriggerAnimation returns a value when it starts an animation and null when that
        // animation is already playing, which the repeated call below relies on.
        Assert.NotNull(anim.TriggerAnimation(CompanionAnimation.Move_Loop));
        g.H.Run(0.3f);
        var entry = anim.GetSkeleton()!.State!.GetCurrent(0)!;
        float t = entry.TrackTime;
        Assert.Null(anim.TriggerAnimation(CompanionAnimation.Move_Loop));
        Assert.Same(entry, anim.GetSkeleton()!.State!.GetCurrent(0));
        // No step runs between the two readings, so an unchanged track time means the repeated
        // call did not rewind the entry.
        Assert.Equal(t, entry.TrackTime);

        Assert.NotNull(anim.TriggerAnimation(CompanionAnimation.Idle_01));
        g.H.Step(1);
        Assert.True(anim.IsPlayingAnIdleVariant, $"{anim.CurrentAnimation} steering {g.Mover.IsSteering}");
        Assert.True(g.H.RunUntil(() => anim.CurrentAnimation == CompanionAnimation.Idle, 3.5f));
        Assert.False(anim.IsPlayingAnIdleVariant);

        g.SeatAt(g.Perch, 8.0f); // reactions belong to slots: at home each return starts the idle again
        anim.TriggerAnimation(CompanionAnimation.Idle_SlotSurpriseYes);
        Assert.True(g.H.RunUntil(() => anim.CurrentAnimation == CompanionAnimation.Idle_SlotNoArmMovement, 1.5f), anim.CurrentAnimation);
        g.H.Run(2.5f); // it loops on: the slot idle is still there after longer than its length
        Assert.Equal(CompanionAnimation.Idle_SlotNoArmMovement, anim.CurrentAnimation);
    }
}
