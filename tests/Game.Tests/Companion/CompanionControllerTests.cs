/*
 * Tests where the companion decides to go: home, to a slot in reach, or nowhere while it is locked
 * in one. A routine in the controller polls about every 0.1 s; a request made during a flight
 * waits in _cachedSlot and is served after arrival. The controller picks the slot, while the mover
 * glides a dynamic target towards it that the companion steers after. Most tests start from
 * AtHome, then call the controller directly or tap the secondary action, and step frames to watch
 * the result. The caller of AtHome owns the gallery and disposes it.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Game.Companion;
using Lorestone.Game.Core;

namespace Lorestone.Game.Tests.Companion;

/// <summary>The companion's decisions in the gallery, driven by the calls the target area and the player make.</summary>
public sealed class CompanionControllerTests
{
    private static CompanionGallery AtHome()
    {
        var g = new CompanionGallery();
        // Waits for the steering to end too, so a test does not begin in the last part of a
        // flight.
        Assert.True(g.H.RunUntil(() => g.AtHome && !g.Mover.IsSteering, 5f), "the companion never settled at home");
        return g;
    }

    // Walks to the lock slot, waits for the companion to sit in it and locks it there.
    private static void LockIn(CompanionGallery g)
    {
        // The order matters: the companion is brought along and seated first, because the
        // secondary action is refused while it flies.
        g.H.Teleport(14f, 0.01f);
        g.Controller.PlaceAt(g.CharacterPosition + Vector3.UnitY);
        g.SeatAt(g.Lock, 16.5f);
        g.H.Tap("SecondaryAction");
    }

    /// <summary>
    /// The first pass merely notes home as the pending slot; the second one sends the companion
    /// there. The gallery is left unsettled so that the first pass can still be observed.
    /// </summary>
    [Fact]
    public void With_no_slot_in_reach_the_companion_is_sent_home_on_the_routines_second_pass()
    {
        using var g = new CompanionGallery(settle: false);
        Assert.Equal(1, g.Controller.RoutinePasses);
        Assert.Null(g.Controller.GetCurrentSlot());
        Assert.Same(g.Home, g.Controller._cachedSlot);
        int frames = 0;
        // The cap of 60 frames ends the loop if no slot is ever chosen, and the assertion after it
        // then fails.
        while (g.Controller.GetCurrentSlot() == null && frames < 60) { g.H.Step(); frames++; }
        Assert.Same(g.Home, g.Controller.GetCurrentSlot());
        Assert.Equal(2, g.Controller.RoutinePasses);
        Assert.InRange(frames / SceneHarnessRate, 0.09f, 0.12f);
    }

    private const float SceneHarnessRate = Harness.SceneHarness.FrameRate;

    [Fact]
    public void The_routine_passes_every_tenth_of_a_second_of_real_time_and_a_move_starts_its_wait_over()
    {
        using var g = AtHome();
        int before = g.Controller.RoutinePasses;
        g.H.Run(1f);
        Assert.InRange(g.Controller.RoutinePasses - before, 9, 11);

        // A scaled-down game does not slow the poll.
        GameTime.TimeScale = 0.25f;
        // Half a second of real time gives about five passes. Counted in scaled time it would be
        // 0.125 s and one pass.
        before = g.Controller.RoutinePasses;
        g.H.Run(0.5f);
        // Reset before the assertion, since the scale is static and a failure would otherwise
        // leave it slowed for later tests.
        GameTime.TimeScale = 1f;
        Assert.InRange(g.Controller.RoutinePasses - before, 4, 6);

        // Moves every 0.05 s keep restarting the wait: no pass comes until they stop.
        before = g.Controller.RoutinePasses;
        // Twelve moves 0.05 s apart last 0.6 s, time for about six passes if the wait were not
        // restarted.
        for (int i = 0; i < 12; i++)
        {
            g.Controller.MoveTo(g.Home);
            g.H.Step(3);
        }
        Assert.Equal(before, g.Controller.RoutinePasses);
        // With the 3 frames after the last move this makes 10, about 0.17 s: past the first pass
        // at 0.1 s, short of the second at 0.2 s.
        g.H.Step(7);
        Assert.Equal(before + 1, g.Controller.RoutinePasses);
    }

    /// <summary>
    /// The latest request for another slot wins, and an exit makes home the pending one. Entering
    /// the slot already being flown to changes nothing: null stays null in the fourth row, and
    /// Toggle stays pending in the last.
    /// </summary>
    public static TheoryData<string[], string?, string> PendingCases => new()
    {
        // requests made while the flight to the perch is under way → the pending slot → where it ends up
        { ["enter Shrine"], "Shrine Slot", "Shrine Slot" },
        { ["enter Shrine", "enter Toggle"], "Toggle Slot", "Toggle Slot" },
        { ["enter Shrine", "exit"], "Companion Home", "Companion Home" },
        { ["enter Perch"], null, "Perch Slot" },
        { ["enter Toggle", "enter Toggle", "enter Perch"], "Toggle Slot", "Toggle Slot" },
    };

    [Theory]
    [MemberData(nameof(PendingCases))]
    public void Requests_during_a_flight_wait_as_the_pending_slot_and_are_served_after_arrival(string[] requests, string? pending, string endsAt)
    {
        using var g = AtHome();
        g.Controller.MoveTo(g.Perch);
        g.H.Step(2);
        Assert.False(g.Controller.CanChangeLocation);
        var slots = new Dictionary<string, CompanionSlot> { ["Shrine"] = g.Shrine, ["Toggle"] = g.Toggle, ["Perch"] = g.Perch };
        foreach (var r in requests)
        {
            var parts = r.Split(' ');
            if (parts[0] == "exit") g.Controller.OnTargetTriggerExitSlot(g.Perch);
            else g.Controller.OnTargetTriggerEnteredNewSlot(slots[parts[1]]);
        }
        Assert.Equal(pending, g.Controller._cachedSlot?.Name);
        Assert.Same(g.Perch, g.Controller.GetCurrentSlot()); // the flight under way is not turned aside

        // Arrival may be missed, because the pending slot can take over at once; a changed current
        // slot therefore counts as well. The 0.2 s that follow leave room for the next pass of the
        // routine.
        Assert.True(g.H.RunUntil(() => g.SeatedIn(g.Perch) || g.Controller.GetCurrentSlot() != g.Perch, 12f));
        Assert.True(g.H.RunUntil(() => g.Controller.GetCurrentSlot()?.Name == endsAt, 0.2f), $"after arrival the companion heads for {g.Controller.GetCurrentSlot()?.Name}, not {endsAt}");
        Assert.Null(g.Controller._cachedSlot);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.95f, true)]
    [InlineData(3f, false)]
    public void A_glide_shorter_than_a_unit_puts_the_dynamic_target_on_the_slot_at_once(float distance, bool instant)
    {
        using var g = AtHome();
        // Puts the companion on its dynamic target and the perch exactly the given distance away,
        // so that distance is the length of the glide.
        g.Controller.Transform.Position = g.Mover.DynamicTargetPosition;
        g.Perch.Transform.Position = g.Mover.DynamicTargetPosition + new Vector3(distance, 0f, 0f);
        g.Controller.MoveTo(g.Perch);
        g.H.Step(1);
        Assert.Equal(instant, Vector3.Distance(g.Mover.DynamicTargetPosition, g.Perch.GetPosition()) < 1e-4f);
        Assert.Equal(!instant, g.Mover.TargetIsStillMoving);
    }

    [Fact]
    public void Move_to_immediately_makes_the_dynamic_target_jump_home_and_the_next_glide_takes_its_time_again()
    {
        using var g = AtHome();
        g.SeatAt(g.Perch, 8.0f);
        g.H.Teleport(3f, 0.3f, 0.1f);
        var home = g.Home.GetPosition();
        g.Controller.MoveToImmediately(g.Home);
        // Zero makes the next glide instant. One step uses it up and sets it back to 1, without
        // which the later flight to the shrine would be a jump as well.
        Assert.Equal(0f, g.Mover._dynamicTweenDurationOverride);
        g.H.Step(1);
        Assert.True(Vector3.Distance(g.Mover.DynamicTargetPosition, home) < 1e-3f, $"the dynamic target did not jump home: {g.Mover.DynamicTargetPosition} vs {home}");
        Assert.Equal(1f, g.Mover._dynamicTweenDurationOverride);
        Assert.True(g.H.RunUntil(() => g.AtHome, 6f));

        g.Controller.MoveTo(g.Shrine); // far away: this glide takes time
        g.H.Step(1);
        Assert.True(g.Mover.TargetIsStillMoving);
    }

    public static TheoryData<string> SecondaryRefusals => new() { "flying", "interaction blocked", "movement blocked" };

    [Theory]
    [MemberData(nameof(SecondaryRefusals))]
    public void The_secondary_action_does_nothing_while_the_companion_flies_or_the_character_is_blocked(string situation)
    {
        using var g = AtHome();
        g.H.Teleport(27.6f, 0.01f);
        g.Controller.PlaceAt(g.CharacterPosition + Vector3.UnitY);
        g.SeatAt(g.Toggle, 27.8f);
        switch (situation)
        {
            // Started after the companion has been seated, so the press comes while the character
            // stands at the toggle and the companion is leaving it.
            case "flying": g.Controller.MoveTo(g.Shrine); g.H.Step(2); break;
            case "interaction blocked": g.H.States.BlockInteract = true; break;
            case "movement blocked": g.H.States.BlockMoveAndJump = true; break;
        }
        g.H.Tap("SecondaryAction");
        // Gives a wrongly accepted press time to lower the bridge before the check.
        g.H.Run(1.4f);
        Assert.False(g.BridgeDown);
        Assert.False(g.Toggle._active);

        g.H.States.BlockInteract = false;
        g.H.States.BlockMoveAndJump = false;
        // Left out for the flying case, where the companion is on its way to the shrine and
        // clearing the blocks does not bring it back.
        if (situation != "flying")
        {
            g.H.Tap("SecondaryAction");
            Assert.True(g.Toggle._active, "once free, the same press toggles");
        }
    }

    [Fact]
    public void Unlocking_while_the_area_still_overlaps_the_slot_keeps_the_companion_there()
    {
        using var g = AtHome();
        LockIn(g);
        Assert.True(g.Controller.IsLockedInSlot());
        g.H.Run(0.4f);
        g.H.Tap("SecondaryAction");
        Assert.False(g.Controller.IsLockedInSlot());
        // Long enough for many passes of the routine, any of which could have sent the unlocked
        // companion home.
        g.H.Run(1.5f);
        Assert.True(g.SeatedIn(g.Lock), "unlocked within reach, the companion stays in the slot");
        Assert.True(g.H.RunUntil(() => !g.PlatformHolds, 2f));

        // and it can be locked again from there
        g.H.Tap("SecondaryAction");
        Assert.True(g.Controller.IsLockedInSlot());
    }

    [Fact]
    public void Unlocking_away_from_the_slot_sends_the_dynamic_target_home_at_once()
    {
        using var g = AtHome();
        LockIn(g);
        // Walking away does not unlock: the companion stays locked with the character 5 units off,
        // until the forced unlock.
        g.H.Teleport(11f, 0.01f, 1f);
        Assert.True(g.Controller.IsLockedInSlot());
        g.Controller.ForceUnlockAndResetTogable();
        Assert.False(g.Controller.IsLockedInSlot());
        g.H.Step(1);
        Assert.Same(g.Home, g.Controller.GetCurrentSlot());
        // A glide from the lock slot would still be far away after one step, so being this close
        // shows that the target jumped.
        Assert.True(Vector3.Distance(g.Mover.DynamicTargetPosition, g.Home.GetPosition()) < 0.2f);
        Assert.True(g.H.RunUntil(() => g.AtHome, 6f));
    }

    public static TheoryData<string, bool> LostTargets => new()
    {
        { "NaN", false }, { "1e9", false }, { "destroyed", false },
        { "NaN", true }, { "1e9", true }, { "destroyed", true },
    };

    /// <summary>
    /// Loses the target in three ways, once in mid-flight and once while locked in. The position
    /// must stay finite throughout, as a NaN that got into it would spread through later steps.
    /// </summary>
    [Theory]
    [MemberData(nameof(LostTargets))]
    public void A_slot_that_goes_to_nan_or_far_away_or_is_destroyed_leaves_the_companion_finite_and_back_beside_the_character(string how, bool locked)
    {
        using var g = AtHome();
        var slot = locked ? (CompanionSlot)g.Lock : g.Perch;
        if (locked)
        {
            LockIn(g);
            Assert.True(g.Controller.IsLockedInSlot());
        }
        else
        {
            g.Controller.MoveTo(g.Perch);
            g.H.Run(0.5f);
            // The flight must still be going on, or the target would be lost after arrival and
            // test something else.
            Assert.True(g.Mover.IsSteering);
        }
        switch (how)
        {
            case "NaN": slot.Transform.Position = new Vector3(float.NaN, float.NaN, 0f); break;
            case "1e9": slot.Transform.Position = new Vector3(1e9f, 1e9f, 0f); break;
            default: SceneObject.DestroyNow(slot.SceneObject); break;
        }
        float worst = 0f;
        for (int i = 0; i < 60; i++)
        {
            g.H.Step(5);
            Assert.True(CompanionGallery.Finite(g.CompanionPosition), $"the companion went to {g.CompanionPosition}");
            Assert.True(CompanionGallery.Finite(g.Mover.DynamicTargetPosition));
            // The first 31 rounds, about 2.6 s, are allowed for the way back; after that the
            // companion has to stay near.
            if (i > 30) worst = MathF.Max(worst, Vector3.Distance(g.CompanionPosition, g.CharacterPosition));
        }
        Assert.InRange(worst, 0f, 2.5f);
        Assert.Same(g.Home, g.Controller.GetCurrentSlot());
        Assert.False(g.Controller.IsLockedInSlot());
    }

    [Fact]
    public void Without_a_home_the_companion_makes_one_beside_the_character_and_returns_to_it()
    {
        using var g = AtHome();
        var old = g.Home;
        // Destroying the parent takes the home with it, so the controller's reference no longer
        // leads to a usable slot.
        SceneObject.DestroyNow(old.Transform.Parent!.SceneObject);
        g.Controller.MoveTo(g.Perch);
        g.H.Run(0.3f);
        g.Controller.OnTargetTriggerExitSlot(g.Perch);
        g.H.Run(0.3f);
        Assert.True(g.Controller.Home != null && g.Controller.Home != old);
        g.H.MoveFor(-Vector2.UnitX, 1f);
        Assert.True(g.H.RunUntil(() => g.Controller.GetCurrentSlot() == g.Controller.Home && g.Controller.CanChangeLocation, 8f));
        Assert.True(Vector3.Distance(g.CompanionPosition, g.CharacterPosition) < 2.5f);
    }

    /// <summary>
    /// The speed depends on what the character does: 0.8 of the run speed at rest, 0.95 of the walk
    /// speed when walking. With 0.035 and 0.09 that is 0.072 and 0.03325, so the two samples are
    /// easy to tell apart.
    /// </summary>
    [Fact]
    public void Following_the_home_the_companion_adopts_the_characters_speed_one_sampling_period_late()
    {
        using var g = AtHome();
        var (walk, run, _) = g.H.Movement.GetMoveSpeed();
        g.H.Run(0.6f);
        Assert.Equal(0.8f * run, g.Mover.CurrentCharacterSpeed, 4);
        g.H.Move(Vector2.UnitX);
        g.H.Run(0.1f);
        Assert.Equal(0.8f * run, g.Mover.CurrentCharacterSpeed, 4); // the sample taken standing still
        g.H.Run(0.6f);
        Assert.Equal(0.95f * walk, g.Mover.CurrentCharacterSpeed, 4);
        g.H.StopMoving();
    }

    [Fact]
    public void A_hop_chance_rises_fifteen_points_per_refusal_and_no_hop_comes_while_the_character_moves_or_the_companion_is_away()
    {
        using var g = AtHome();
        for (int trial = 0; trial < 30; trial++)
        {
            int chance = g.Home.CurrentMoveChance;
            bool moved = g.Home.ShouldMove();
            // A refusal adds 15 and a hop resets to 20, so three refusals after a hop give 35, 50
            // and 65.
            Assert.Equal(moved ? 20 : chance + 15, g.Home.CurrentMoveChance);
        }

        int before = g.Home.CurrentMoveChance;
        g.H.Move(Vector2.UnitX);
        g.H.Run(0.3f);
        Assert.False(g.Home.ShouldMove());
        g.H.StopMoving();
        g.H.Run(0.5f);
        g.Controller.MoveTo(g.Perch);
        Assert.False(g.Home.ShouldMove());
        // Refusals because of walking or being away leave the chance as it was; only a lost roll
        // raises it.
        Assert.Equal(before, g.Home.CurrentMoveChance);
    }
}
