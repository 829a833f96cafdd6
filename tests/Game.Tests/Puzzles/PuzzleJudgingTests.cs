using Lorestone.Game.Core;
using Lorestone.Game.Puzzles;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Puzzles;

/// <summary>The puzzles of the first gallery judged at the edges: the wall's last chance, a sector's edge, a dial's tolerance.</summary>
public sealed class PuzzleJudgingTests
{
    private static SceneHarness Start() => GalleryPuzzles1Tests.Start(Player.Oska);

    // The wheel's first wanted step is sector 3 of 8: strictly between 90° and 135°.
    [Theory]
    [InlineData(90f, false)]
    [InlineData(90.5f, true)]
    [InlineData(112.5f, true)]
    [InlineData(134.5f, true)]
    [InlineData(135f, false)]
    [InlineData(45f, false)]
    [InlineData(0f, false)]
    public void A_wheel_stop_is_right_only_strictly_inside_the_wanted_sector(float degrees, bool right)
    {
        using var h = Start();
        var wheel = h.Get<Wheel>("/Wheel");
        var disc = h.Get<RotationObject>("/Wheel/Disc");
        wheel.StartStopWheel();
        h.Step(3);
        disc.Transform.LocalRotation = degrees; // where the pointer stands when the player stops it
        wheel.StartStopWheel();
        Assert.Equal(!right, wheel.IsResetting);
        Assert.Equal(right ? 1 : 0, wheel.CurrentStep);
        h.Run(0.1f);
        Assert.Equal(degrees, disc.GetCurrentDegrees(), 3); // the stop leaves the wheel where it stood
    }

    // The dial plate's first wanted sector is 2 of 8 (counted from 0): strictly between 90° and 135°.
    [Theory]
    [InlineData(90f, false)]
    [InlineData(90.01f, true)]
    [InlineData(134.99f, true)]
    [InlineData(135f, false)]
    [InlineData(270f, false)]
    public void A_dial_stop_counts_only_inside_its_tolerance(float degrees, bool right)
    {
        using var h = Start();
        var plate = h.Get<Dialplate>("/Dial Plate");
        var dial = h.Get<RotationObject>("/Dial Plate/Dial");
        plate.TriggerPlates();
        h.Step(3);
        dial.Transform.LocalRotation = degrees;
        plate.TriggerPlates();
        Assert.Equal(right ? 2 : 1, plate.CurrentPosition);
        Assert.Equal(!right, plate.rotationBlocked); // a wrong stop turns the dial back
    }

    // The dual plate's dials must stand strictly between 60° and 120°, and 180° and 240°.
    [Theory]
    [InlineData(60f, 210f, false)]
    [InlineData(60.5f, 210.5f, true)]
    [InlineData(119.5f, 239.5f, true)]
    [InlineData(90f, 240f, false)]
    [InlineData(120f, 200f, false)]
    public void A_dual_stop_needs_both_dials_strictly_inside_their_sectors(float a, float b, bool solved)
    {
        using var h = Start();
        var plate = h.Get<Dualplate>("/Dual Plate");
        plate.TriggerPlates();
        h.Step(3);
        h.Get<RotationObject>("/Dual Plate/Dial A/Disc").Transform.LocalRotation = a;
        h.Get<RotationObject>("/Dual Plate/Dial B/Disc").Transform.LocalRotation = b;
        plate.TriggerPlates();
        Assert.Equal(solved, plate.IsSolved);
    }

    // Oska's run: the second symbol is a thorn that must be shattered. The first contact decides:
    // the wall switched on in time for the thorn's last physics step before the target shatters
    // it; switched on so that it meets the thorn in the very step the thorn reaches the target, or
    // once the thorn has touched the target, it comes too late.
    [Theory]
    [InlineData(4, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void The_wall_catches_a_thorn_in_its_last_step_before_the_target_and_not_after(int framesEarly, bool shattered)
    {
        int contactFrame;
        using (var free = Start())
        {
            var (puzzle, thorn) = StartRun(free);
            contactFrame = 0;
            while (!thorn.HadTriggerInteraction && contactFrame < 900)
            {
                free.Step();
                contactFrame++;
            }
            Assert.True(thorn.HadTriggerInteraction, "left alone, the thorn reaches the target");
            Assert.False(puzzle.RunStillRight, "a thorn at the target is a wrong ending");
        }

        using var h = Start();
        var (ff, symbol) = StartRun(h);
        h.Step(contactFrame - framesEarly);
        Assert.Equal(framesEarly == 0, symbol.HadTriggerInteraction);
        ff.ToggleWall();
        if (framesEarly == 2)
        {
            h.Step(2);
            Assert.True(ff.WallActive && symbol.HadTriggerInteraction, "wall and target met the thorn in the same step");
        }
        int touchedAt = contactFrame - framesEarly;
        while (!symbol.HadTriggerInteraction)
        {
            h.Step();
            touchedAt++;
        }
        if (shattered) Assert.Equal(contactFrame - 2, touchedAt); // the step before the one that meets the target
        h.Step(2);
        Assert.Equal(shattered, ff.RunStillRight);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_wall_pulses_off_by_itself_or_stays_on_until_the_next_interaction(bool pulse)
    {
        using var h = Start();
        var puzzle = h.Get<ForceFieldPuzzle>("/Force Field");
        var col = h.Get<Lorestone.Engine.Physics.BoxCollider>("/FF Switch");
        puzzle.WallDeactivatesItself = pulse;
        puzzle.OnInteract();
        Assert.True(h.RunUntil(() => puzzle.Symbols.Count > 0, 4f));
        Assert.True(col.Enabled, "the pedestal takes interactions once the symbols are out");

        puzzle.OnInteract();
        h.Step();
        Assert.True(puzzle.WallActive);
        Assert.Equal(!pulse, col.Enabled); // a pulse takes no second interaction; a toggled wall waits for one
        puzzle.OnInteract();               // ignored by the pulse, switches the toggled wall off
        h.Run(0.4f);
        Assert.False(puzzle.WallActive);
        Assert.True(col.Enabled);
    }

    [Fact]
    public void Stopping_a_run_shatters_its_symbols_without_a_result()
    {
        using var h = Start();
        var puzzle = h.Get<ForceFieldPuzzle>("/Force Field");
        puzzle.OnInteract();
        Assert.True(h.RunUntil(() => puzzle.Symbols.Count > 0, 4f));
        h.Run(1f);
        puzzle.AbortPuzzle();
        Assert.Empty(puzzle.Symbols);
        Assert.False(puzzle.PuzzleStarted);
        h.Run(12f);
        Assert.DoesNotContain(h.Runner.Context.Log.Entries, e => e.Message == "PuzzleFailed");
        Assert.True(GalleryPuzzles1Tests.Obj("/Lift/Gate").ActiveSelf, "no result was raised");
        Assert.False(GalleryPuzzles1Tests.Obj("/FF Camera").ActiveSelf, "the camera went back");
        Assert.Empty(Lorestone.Engine.Core.Objects.FindAll<ForceFieldPuzzleSymbol>());
    }

    [Fact]
    public void The_wheel_hints_only_the_odd_steps_after_the_stop_before_them_and_turns_on_from_where_it_stopped()
    {
        using var h = Start();
        var wheel = h.Get<Wheel>("/Wheel");
        var disc = h.Get<RotationObject>("/Wheel/Disc");
        var indicators = new[] { 0, 1, 2 }.Select(i => h.Get<Lorestone.Engine.Rendering.SpriteRenderer>("/Wheel/Indicator " + i)).ToArray();
        var hint = indicators[0].Color; // the first step is hinted from the start
        var unlit = indicators[1].Color;
        Assert.NotEqual(hint, unlit);

        wheel.StartStopWheel();
        foreach (var (degrees, hinted) in new[] { (112.5f, new[] { true, true, false }), (247.5f, new[] { true, true, false }) })
        {
            h.Step(3);
            disc.Transform.LocalRotation = degrees;
            wheel.StartStopWheel();
            Assert.False(wheel.IsResetting);
            Assert.True(h.RunUntil(() => wheel.IsRotating && !wheel.RotationBlocked, 3f), "the wheel turns on by itself after the hint");
            for (int i = 0; i < 3; i++) Assert.Equal(hinted[i] ? hint : unlit, indicators[i].Color);
            Assert.InRange(disc.GetCurrentDegrees(), degrees, degrees + 5f); // on from where it stood
        }
    }

    private static (ForceFieldPuzzle, ForceFieldPuzzleSymbol) StartRun(SceneHarness h)
    {
        var puzzle = h.Get<ForceFieldPuzzle>("/Force Field");
        puzzle.OnInteract();
        Assert.True(h.RunUntil(() => puzzle.Symbols.Count > 0, 4f));
        var thorn = puzzle.Symbols[1];
        Assert.False(thorn.Info!.Correct);
        return (puzzle, thorn);
    }
}
