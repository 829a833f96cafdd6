/*
 * Feeds puzzles data that cannot be played and checks that they log an error naming the source and
 * the reason, then ignore attempts to start them. The force field gets its broken data through
 * Setup in a running gallery, while the wheel and the plates have theirs written into the YAML of
 * a small scene and report it once the scene has stepped. The expected reasons are fragments of
 * the message, so rewording an error breaks the matching row.
 */
using Lorestone.Engine.Physics;
using Lorestone.Engine.Rendering;
using Lorestone.Game.Core;
using Lorestone.Game.Puzzles;
using Lorestone.Game.Tests.World;

namespace Lorestone.Game.Tests.Puzzles;

/// <summary>Puzzles given values they cannot be played with: each says so, with the file, and stays still and out of reach.</summary>
public sealed class PuzzleBadInputTests
{
    /// <summary>
    /// The first column is also an instruction: a name ending in "empty" clears a run, and "spawn
    /// N" puts N into its second entry. With 5 spawn points the valid indexes are 0 to 4, so 5 and
    /// -1 lie just outside.
    /// </summary>
    public static TheoryData<string, Player, string?> BrokenRuns => new()
    {
        // which run is broken, who plays, the reason expected (null: that character's run plays)
        { "empty", Player.Oska, "Content_Player_1 has no symbols" },
        { "spawn 5", Player.Oska, "Content_Player_1[1] spawns at point 5, but the puzzle has 5 spawn points" },
        { "spawn -1", Player.Oska, "Content_Player_1[1] spawns at point -1" },
        { "empty", Player.Ilvo, "Content_Player_2 has no symbols" },
        { "other empty", Player.Oska, null },
    };

    [Theory, MemberData(nameof(BrokenRuns))]
    public void A_force_field_with_a_broken_run_reports_its_file_and_stays_unplayable_for_that_character(string broken, Player player, string? reason)
    {
        using var h = GalleryPuzzles1Tests.Start(player);
        var puzzle = h.Get<ForceFieldPuzzle>("/Force Field");
        var good = puzzle.Data!;
        // The broken data gets lists of its own, filled from the good ones, so clearing or
        // replacing entries leaves the good data intact for the second Setup at the end.
        var data = new ForceFieldPuzzleData { Name = "Broken", SourcePath = "assets/puzzles/Broken.asset.yaml" };
        data.Content_Player_1.AddRange(good.Content_Player_1);
        data.Content_Player_2.AddRange(good.Content_Player_2);
        // Equality binds tighter than ^, so this picks the player's own run unless the row says
        // "other empty", which flips it. Oska with "empty" gives true ^ false, run 1; Oska with
        // "other empty" gives true ^ true, run 2; Ilvo with "empty" gives false ^ false, run 2.
        var run = player == Player.Oska ^ broken == "other empty" ? data.Content_Player_1 : data.Content_Player_2;
        if (broken.EndsWith("empty")) run.Clear();
        else
        {
            // The entry is copied before the edit because the good list holds the same one.
            var bad = run[1].Copy();
            bad.SpawnPoint = int.Parse(broken["spawn ".Length..]);
            run[1] = bad;
        }

        puzzle.Setup(data);
        var col = h.Get<BoxCollider>("/FF Switch");
        // Here the broken run belongs to the other character: it is still reported, but this
        // character's puzzle must stay playable.
        if (reason is null)
        {
            Assert.False(puzzle.IsInert);
            Assert.Contains(h.Errors, e => e.Contains("assets/puzzles/Broken.asset.yaml") && e.Contains("has no symbols"));
            puzzle.OnInteract();
            Assert.True(h.RunUntil(() => puzzle.Symbols.Count > 0, 4f), "the other character's broken run does not stop this one");
            return;
        }
        Assert.Contains(h.Errors, e => e.Contains("assets/puzzles/Broken.asset.yaml") && e.Contains(reason) && e.Contains("unsolvable"));
        Assert.True(puzzle.IsInert);
        Assert.False(col.Enabled, "the pedestal is out of reach");
        puzzle.OnInteract();
        // The wait equals the limit within which a working puzzle brings out its symbols, so an
        // empty list afterwards means that none were started.
        h.Run(4f);
        Assert.False(puzzle.PuzzleActive);
        Assert.Empty(puzzle.Symbols);
        // A puzzle that refuses to start must not leave the character frozen.
        Assert.False(h.States.BlockMoveAndJump);

        puzzle.Setup(good); // mended data makes it playable again
        Assert.False(puzzle.IsInert);
        Assert.True(col.Enabled);
    }

    /// <summary>
    /// Scene objects the wheel refers to by path, such as /Disc and /S0; renaming one here means
    /// changing the fields that point to it.
    /// </summary>
    private const string WheelParts = @"
  - name: Switch
    components:
      - kind: BoxCollider
        _isTrigger: true
  - name: Mask
  - name: Disc
    components:
      - kind: RotationObject
  - name: S0
    components:
      - kind: SpriteRenderer
  - name: S1
    components:
      - kind: SpriteRenderer
";

    /// <summary>
    /// The wheel counts its sectors from 1, so two sprites allow 1 to 2, and both 3 and 0 fall
    /// outside. Steps in the message count from 0, so "step 1" is the second one. The spaces after
    /// each \n line the second field up with the others in the component, as YAML requires.
    /// </summary>
    public static TheoryData<string, string> BrokenWheels => new()
    {
        { "_symbolSprites: []\n        _solutionSymbols: [{ symbolPosition: 1 }]", "no sectors" },
        { "_symbolSprites: [/S0, /S1]\n        _solutionSymbols: [{ symbolPosition: 1 }, { symbolPosition: 3 }]", "step 1 asks for sector 3, outside 1 to 2" },
        { "_symbolSprites: [/S0, /S1]\n        _solutionSymbols: [{ symbolPosition: 0 }]", "step 0 asks for sector 0" },
        { "_symbolSprites: [/S0, /S1]\n        _solutionSymbols: []", "no steps" },
    };

    [Theory, MemberData(nameof(BrokenWheels))]
    public void A_wheel_without_sectors_or_with_a_step_outside_them_reports_its_scene_and_never_turns(string fields, string reason)
    {
        using var w = new WorldScene(WheelParts + @"
  - name: Wheel
    components:
      - kind: Wheel
        _rotationObject: /Disc
        _timerMask: /Mask
        _interactableCollider: /Switch
        " + fields + "\n");
        w.Step(2);
        Assert.Contains(w.Errors, e => e.Contains("scenes/World.scene.yaml /Wheel") && e.Contains(reason));
        var wheel = w.Get<Wheel>("/Wheel");
        Assert.True(wheel.IsInert);
        Assert.False(w.Get<BoxCollider>("/Switch").Enabled);
        // The call goes straight to the wheel, past the disabled switch, so it tests the wheel's
        // own refusal and not just that the player cannot reach it.
        wheel.StartStopWheel();
        w.Run(1f);
        Assert.False(wheel.IsRotating);
        Assert.Equal(0f, w.Get<RotationObject>("/Disc").GetCurrentDegrees());
    }

    /// <summary>
    /// The two kinds count differently: a Dualplate with 6 sectors takes 1 to 6, so 7 is outside,
    /// while a Dialplate with 8 takes 0 to 7, so 8 is outside. The scene supplies one dial, which
    /// is why two targets are one too many for the Dualplate.
    /// </summary>
    public static TheoryData<string, string> BrokenPlates => new()
    {
        { "kind: Dualplate\n        symbolAmount: 6\n        correctSymbolPosition: [2, 4]", "names 2 sectors for its 1 dials" },
        { "kind: Dualplate\n        symbolAmount: 6\n        correctSymbolPosition: [7]", "target 0 is sector 7, outside 1 to 6" },
        { "kind: Dualplate\n        symbolAmount: 0\n        correctSymbolPosition: [1]", "0 sectors" },
        { "kind: Dialplate\n        _symbolAmount: 8\n        _solutionSymbols: [{ symbolPosition: 0 }, { symbolPosition: 2 }, { symbolPosition: 5 }, { symbolPosition: 7 }, { symbolPosition: 1 }]", "holds 5 indicators, not 4" },
        { "kind: Dialplate\n        _symbolAmount: 8\n        _solutionSymbols: [{ symbolPosition: 0 }, { symbolPosition: 2 }, { symbolPosition: 8 }, { symbolPosition: 7 }]", "indicator 2 asks for sector 8, outside its 8 sectors" },
        { "kind: Dialplate\n        _symbolAmount: 0\n        _solutionSymbols: [{ symbolPosition: 0 }, { symbolPosition: 2 }, { symbolPosition: 5 }, { symbolPosition: 7 }]", "0 sectors" },
    };

    [Theory, MemberData(nameof(BrokenPlates))]
    public void A_plate_with_a_solution_its_dials_cannot_show_reports_its_scene_and_never_turns(string plate, string reason)
    {
        // The row's text follows the list dash, so it must begin with the kind, and its further
        // lines carry the indentation of objectsToRotate.
        using var w = new WorldScene(@"
  - name: Dial
    components:
      - kind: RotationObject
  - name: Plate
    components:
      - " + plate + @"
        objectsToRotate: [/Dial]
");
        w.Step(2);
        Assert.Contains(w.Errors, e => e.Contains("scenes/World.scene.yaml /Plate") && e.Contains(reason) && e.Contains("unsolvable"));
        // Fetching the plate as RotatingPuzzleObject lets the same steps serve both kinds.
        var rotating = w.Get<RotatingPuzzleObject>("/Plate");
        rotating.TriggerPlates();
        w.Run(1f);
        Assert.False(rotating.IsRotating);
        // The angle is checked as well as the flag, so a dial that turned briefly and stopped
        // would still fail.
        Assert.Equal(0f, w.Get<RotationObject>("/Dial").GetCurrentDegrees());
    }
}
