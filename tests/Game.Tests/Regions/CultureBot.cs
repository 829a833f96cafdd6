/*
 * Plays the village scene from waking up to the load of the next scene through the harness's
 * buttons and movement, with asserts after each beat. PlayThrough runs the beats from left to
 * right, and each one relies on the position and the open way that the beat before it left behind.
 * With failFirst, the door, the wheel and the force field are first played wrongly and must return
 * to a state in which they can be tried again. The private helpers run right, test whether a way
 * is shut, and find a symbol within striking distance.
 */
using System.Numerics;
using Lorestone.Engine.Cameras;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;
using Lorestone.Game.Core;
using Lorestone.Game.Puzzles;
using Lorestone.Game.Startup;
using Lorestone.Game.Tests.Harness;
using Lorestone.Game.Tests.Puzzles;

namespace Lorestone.Game.Tests.Regions;

/// <summary>
/// Plays the dusk village by action only (move, jump, interact), beat by beat, checking at each beat
/// what a player would see: the way opening, the puzzle failing and resetting, the lift going down.
/// </summary>
public sealed class CultureBot(SceneHarness h, Player player) : RegionBot
{
    public const string NextScene = "12_Region-Cave";
    /// <summary>
    /// World x of the switches. The beats stop within a few tenths of these values, so moving a
    /// switch in the scene means changing its number here.
    /// </summary>
    public const float TimerSwitchX = 30.6f;
    public const float WheelSwitchX = 52.4f;
    public const float ForceFieldSwitchX = 67.6f;

    /// <summary>A plain room under the next region's name, while that region is not in content/ yet.</summary>
    public static void AddCaveStandIn(SceneHarness h) => AddStandIn(h, NextScene);

    /// <summary>The whole village, from the sleeping child to the load of the caves; with <paramref name="failFirst"/> each puzzle is failed once first.</summary>
    public void PlayThrough(bool failFirst)
    {
        WakeUp();
        OverTheLowWall();
        UpTheLadderAndOverTheLedge();
        // The two stones are closed with different buttons, so that one playthrough covers both
        // ways out.
        ReadsTheStone("/Lorestone 1", 26f, close: "Action");
        TheLightRowDoor(failFirst);
        AcrossTheDitch();
        TheWheel(failFirst);
        ReadsTheStone("/Lorestone 2", 62.5f, close: "Pause");
        TheForceField(failFirst);
        RideDown();
    }

    public void WakeUp()
    {
        var startup = h.Get<CultureSceneStartup>("/Startup");
        Assert.True(h.RunUntil(() => startup.IsWaitingForWakeUp, 8f), "the child sleeps and waits for a key");
        h.Tap("Jump");
        // Both conditions are needed before the next beat: the block must be lifted and the
        // movement must have finished its setup, or the first walk could be lost.
        Assert.True(h.RunUntil(() => !h.States.BlockMoveAndJump && h.Movement.FinishedSetup, 8f), "the child stands up and is released");
        h.Run(0.2f);
    }

    public void OverTheLowWall()
    {
        // The wall stops a walk; a jump gets over it.
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 5.6f, 10f), $"walked up to the wall ({h.Position.X})");
        Assert.True(Blocked(6.6f), "the low wall stops a walk");
        h.Move(Vector2.UnitX);
        // Jump is held until the landing while the move to the right goes on. Being grounded above
        // 0.7 tells standing on the wall from passing that height in the air. The same move then
        // carries the child off the far side, until StopMoving.
        h.Press("Jump");
        Assert.True(h.RunUntil(() => h.Position.Y > 0.7f && h.States.IsGrounded, 2f), $"on top of the wall ({h.Position})");
        h.Release("Jump");
        Assert.True(h.RunUntil(() => h.Position.X > 11f && h.States.IsGrounded, 10f), $"down the far side ({h.Position})");
        h.StopMoving();
        h.Step(1);
    }

    public void UpTheLadderAndOverTheLedge()
    {
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 15.8f, 10f));
        // The walk ends as soon as x passes 15.8, so this upper limit catches a child that has
        // slipped past the ledge.
        Assert.True(h.Position.X < 16.3f, "the granary ledge stops the walk at the ladder");
        // Height alone would be met while still climbing. The child must also stand, be free to
        // move and be off the ladder, or the walk along the ledge would start too early.
        Assert.True(h.MoveUntil(Vector2.UnitY, () => h.Position.Y > 2.4f && h.States.IsGrounded && !h.States.BlockMoveAndJump && !h.States.IsOnLadder, 20f), $"up the ladder and over onto the ledge ({h.Position})");
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 20.1f, 10f), "along the ledge to the far ladder");
        Assert.True(h.MoveUntil(-Vector2.UnitY, () => h.Position.Y < 0.1f && h.States.IsGrounded && !h.States.BlockMoveAndJump && !h.States.IsOnLadder, 25f), $"down the far ladder ({h.Position})");
    }

    /// <summary>Reads a stone and closes it with <paramref name="close"/> as soon as its text has shown.</summary>
    public void ReadsTheStone(string path, float x, string close)
    {
        var stone = h.Get<Lorestone.Game.Lore.Lorestone>(path);
        // Passing x is not enough, since the Action press needs an interactable in reach.
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > x && h.States.CurrentInteractable != null, 20f), $"walked up to {path} ({h.Position})");
        h.Tap("Action");
        Assert.True(h.RunUntil(() => stone.IsActive, 25f), $"{path} opened and typed its text");
        Assert.StartsWith("LORE_CULTURE_", stone.Text_ID);
        Assert.False(string.IsNullOrWhiteSpace(stone.FullText));
        // A text equal to its own key would mean that the key was never looked up, so the two must
        // differ.
        Assert.NotEqual(stone.Text_ID, stone.FullText);
        Assert.True(h.States.BlockMoveAndJump, "the child sits at the stone");
        // No wait: the press that closes comes on the very frame the text has shown.
        h.Tap(close);
        // The stone may already be inactive while its animation plays or the child is still held,
        // so all three must be over before the next beat can walk on.
        Assert.True(h.RunUntil(() => !stone.IsActive && !stone.IsInAnimation && !h.States.BlockMoveAndJump, 10f), $"{path} closed and the child stood up (active {stone.IsActive}, animating {stone.IsInAnimation}, held {h.States.BlockMoveAndJump}, errors: {string.Join("; ", h.Errors)})");
    }

    public void TheLightRowDoor(bool failFirst)
    {
        var door = h.Get<TimerDoor>("/Timer Door");
        var row = h.Get<Lorestone.Game.Puzzles.Timer>("/Light Row");
        // The panel's collider is what shuts the way, so its Enabled flag serves as the sign for
        // an open or a shut door.
        var panel = Obj("/Timer Door/Panel").GetComponent<Lorestone.Engine.Physics.BoxCollider>()!;
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.States.CurrentInteractable != null && h.Position.X > TimerSwitchX - 0.3f, 15f), "walked to the light row's switch");
        // This check walks the child on to the door, which is why the next line has to bring it
        // back to the switch.
        Assert.True(Blocked(34.2f), "the door is shut");
        Assert.True(h.MoveUntil(-Vector2.UnitX, () => h.States.CurrentInteractable != null && h.Position.X < TimerSwitchX + 0.2f, 10f), "back at the switch");
        if (failFirst)
        {
            // Pressed, then waited out: the lights go one by one and the door shuts again.
            h.Tap("Action");
            Assert.True(door.IsCounting);
            Assert.All(Enumerable.Range(0, row.LightCount), i => Assert.True(row.IsOn(i), $"light {i} is lit"));
            Assert.True(h.RunUntil(() => !panel.Enabled, 1.5f), "the door opens");
            // Light 0 must be out while the last one still burns, which proves the order and not
            // merely that lights go out.
            Assert.True(h.RunUntil(() => !row.IsOn(0) && row.IsOn(row.LightCount - 1), 1.5f), "the first light goes out first");
            Assert.True(h.RunUntil(() => !door.IsCounting, 8f), "the countdown runs out");
            Assert.All(Enumerable.Range(0, row.LightCount), i => Assert.False(row.IsOn(i), $"light {i} is out"));
            Assert.True(h.RunUntil(() => panel.Enabled, 2f), "the door shuts again");
            Assert.False(door.IsSolved);
            Assert.True(Blocked(34.2f), "the shut door stops the walk");
            // The second shut-door check has again moved the child away from the switch.
            Assert.True(h.MoveUntil(-Vector2.UnitX, () => h.States.CurrentInteractable != null && h.Position.X < TimerSwitchX + 0.2f, 10f), "back at the switch");
        }
        h.Tap("Action");
        Assert.True(h.RunUntil(() => !panel.Enabled, 1.5f), "the door opens again");
        // Running is part of the solution here: the door counts as solved when the child gets
        // through during the countdown.
        Assert.True(RunUntil(() => door.IsSolved, 6f), $"ran through before the last light went out ({h.Position})");
        // Waits before looking, so that a door that shuts again shortly after being passed would
        // be caught.
        h.Run(1.5f);
        Assert.False(panel.Enabled, "a door passed in time stays open");
        Assert.All(Enumerable.Range(0, row.LightCount), i => Assert.True(row.IsOn(i), $"light {i} is lit in the solved colour"));
    }

    public void AcrossTheDitch()
    {
        var scene = Objects.Find("/Startup")!.Scene!;
        // Each character has its own version of the crossing. The player's must be active, and the
        // other one must not be found in the scene at all.
        var mine = scene.FindByPath(player == Player.Oska ? "/Oska World" : "/Ilvo World");
        Assert.True(mine is { ActiveInHierarchy: true }, "this character's crossing is there");
        Assert.Null(scene.FindByPath(player == Player.Oska ? "/Ilvo World" : "/Oska World"));
        Assert.True(RunUntil(() => h.Position.X > 43f, 30f), $"across the ditch ({h.Position})");
        Assert.True(h.Position.Y > -0.1f, "it never fell into the ditch");
    }

    public void TheWheel(bool failFirst)
    {
        var wheel = h.Get<Wheel>("/Wheel");
        var gatePanel = Obj("/Upper Gate/Panel");
        // Runs to 1.5 short of the pedestal and walks the rest, so that the speed of the run does
        // not carry the child past it.
        Assert.True(RunUntil(() => h.Position.X > WheelSwitchX - 1.5f, 30f), "ran up to the wheel");
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.States.CurrentInteractable != null && h.Position.X > WheelSwitchX - 0.3f, 10f), "walked to the wheel's pedestal");
        Assert.True(Blocked(58.7f), "the upper gate is shut");
        Assert.True(h.MoveUntil(-Vector2.UnitX, () => h.Position.X < WheelSwitchX + 0.2f, 12f), "back to the pedestal");
        Assert.True(h.RunUntil(() => h.States.CurrentInteractable != null, 2f), "back at the pedestal");
        if (failFirst)
        {
            h.Tap("Action");
            Assert.True(wheel.IsRotating, "the wheel turns");
            // 22.5 degrees lies in the first sector, while the solution starts with position 3, so
            // this stop is wrong.
            PuzzleBot.PressAtAngle(h, () => wheel.CurrentDegrees, 22.5f);
            Assert.True(h.RunUntil(() => wheel.IsResetting, 0.5f), "the wrong stop fails");
            Assert.True(h.RunUntil(() => !wheel.IsRotating && !wheel.IsResetting, 6f), "the wheel turned back");
            // The next try counts its angles from 0, so the wheel has to be fully back before it
            // starts.
            Assert.Equal(0f, wheel.CurrentDegrees, 3);
            Assert.True(gatePanel.GetComponent<Lorestone.Engine.Physics.BoxCollider>()!.Enabled, "a failed wheel opens nothing");
            Assert.True(h.RunUntil(() => h.States.CurrentInteractable != null, 1f), "the pedestal is in reach again");
        }
        // One press sets the wheel turning, and the presses in the loop are the stops.
        h.Tap("Action");
        foreach (int position in new[] { 3, 6, 8 })
        {
            // Positions count from 1 and the aim is the middle of the sector, as far as possible
            // from both edges. With sectors of 45 degrees, position 3 gives 2 * 45 + 22.5 = 112.5.
            PuzzleBot.PressAtAngle(h, () => wheel.CurrentDegrees, (position - 1) * wheel.SectorDegrees + wheel.SectorDegrees / 2);
            // Two steps give a wrong stop time to show as a reset before it is checked.
            h.Step(2);
            Assert.False(wheel.IsResetting, $"the stop on sector {position} was right");
        }
        Assert.True(h.RunUntil(() => wheel.AlreadySolved, 1f));
        Assert.True(h.RunUntil(() => !gatePanel.GetComponent<Lorestone.Engine.Physics.BoxCollider>()!.Enabled, 3f), "the upper gate opens");
        Assert.True(RunUntil(() => h.Position.X > 60f, 15f), $"through the upper gate ({h.Position})");
    }

    public void TheForceField(bool failFirst)
    {
        var puzzle = h.Get<ForceFieldPuzzle>("/Force Field");
        var gate = Obj("/Lift/Gate");
        Assert.True(RunUntil(() => h.Position.X > ForceFieldSwitchX - 1.5f, 30f), "ran up to the force field");
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.States.CurrentInteractable != null && h.Position.X > ForceFieldSwitchX - 0.3f, 10f), "walked to the force field's pedestal");
        Assert.True(Blocked(75.6f), "the lift's gate is shut");
        Assert.True(h.MoveUntil(-Vector2.UnitX, () => h.States.CurrentInteractable != null && h.Position.X < ForceFieldSwitchX + 0.2f, 14f), "back at the pedestal");
        h.Run(0.3f);
        if (failFirst)
        {
            h.Tap("Action");
            Assert.True(h.RunUntil(() => puzzle.Symbols.Count > 0, 4f), "the symbols appear");
            Assert.Equal(puzzle.Data!.Get(player).Count, puzzle.Symbols.Count);
            // A correct symbol must be left alone. Striking one while it is in the ring is the
            // surest way to fail the run.
            Assert.True(h.RunUntil(() => Inside(puzzle, correct: true) is not null, 8f));
            h.Tap("Action");
            Assert.True(h.RunUntil(() => !puzzle.RunStillRight, 1f), "the shattered sun fails the run");
            // The run does not close at the moment of the mistake, so there is a long wait here
            // before the gate and the pedestal are checked.
            Assert.True(h.RunUntil(() => !puzzle.PuzzleActive, 20f), "the failed run closes");
            Assert.True(gate.ActiveSelf, "a failed run opens nothing");
            Assert.True(h.RunUntil(() => h.States.CurrentInteractable != null && !h.States.BlockMoveAndJump, 2f), "the pedestal is in reach again");
        }
        h.Tap("Action");
        Assert.True(h.RunUntil(() => puzzle.PuzzleStarted, 2f), "the run starts");
        // The limit is on the harness's total time, not on the time spent in this loop, so a
        // slower playthrough leaves less of it.
        while (puzzle.PuzzleStarted && h.Time < 400f)
        {
            // Strikes when a wrong symbol is in the ring, but not while the wall is already up or
            // a correct symbol is in the ring too, since the strike would hit that one as well.
            // Otherwise time moves on by one step and the ring is looked at again.
            if (!puzzle.WallActive && Inside(puzzle, correct: false) is not null && Inside(puzzle, correct: true) is null) h.Tap("Action");
            else h.Step();
        }
        Assert.True(puzzle.RunStillRight, "every symbol ended the right way");
        Assert.True(h.RunUntil(() => !gate.ActiveSelf, 5f), "the solved run opens the lift");
        Assert.True(h.RunUntil(() => !puzzle.PuzzleActive && !h.States.BlockMoveAndJump, 8f));
    }

    public void RideDown()
    {
        var screen = LoadingScreen.Instance!;
        var cabin = Obj("/Lift/Cabin");
        var gate = Obj("/Lift/Gate");
        var startup = h.Get<CultureSceneStartup>("/Startup");
        // Solving the force field made the gate inactive, so its becoming active again shows that
        // it has shut behind the child.
        Assert.True(h.MoveUntil(Vector2.UnitX, () => gate.ActiveSelf, 20f), $"walked into the lift, and its gate shut ({h.Position})");
        float x = h.Position.X;
        Assert.InRange(x, 75.8f, 77.8f);
        // Keeps pushing right during the ride. The narrow range around x below then proves that
        // the cabin holds the child, and not just that nobody moved.
        h.Move(Vector2.UnitX);
        Assert.True(h.RunUntil(() => cabin.Transform.LocalPosition.Y < -1f, 4f), "the cabin sinks");
        Assert.True(h.Position.Y < -0.5f, $"the child rides down with it ({h.Position})");
        Assert.InRange(h.Position.X, x - 0.3f, x + 0.3f);
        Assert.True(h.RunUntil(() => screen.Alpha > 0.99f, 6f), "the loading screen comes in");
        // The push is kept up until the screen is covered, so the whole visible ride is tested
        // with it.
        h.StopMoving();
        Assert.True(startup.IsClosing);
        Assert.EndsWith(" 2", startup.ChapterLine());
        Assert.True(h.RunUntil(() => Scenes.ActiveSceneName == NextScene, 3f), "the caves load next");
    }

    // Runs right (the run button held) until the condition holds.
    private bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        // Unlike the harness's own RunUntil, this one moves the child as well as waiting. Run is
        // released whether or not the condition was met, and one more step lets the release take
        // effect before the next beat.
        h.Press("Run");
        bool ok = h.MoveUntil(Vector2.UnitX, condition, maxSeconds);
        h.Release("Run");
        h.Step(1);
        return ok;
    }

    // Walks right until the character stops moving; true when it never got past the given x.
    private bool Blocked(float beyondX)
    {
        h.Move(Vector2.UnitX);
        float last = h.Position.X;
        // Looks every quarter of a second, up to 40 times, which makes ten seconds at most. Less
        // than 0.01 of movement between two looks counts as standing still. Passing the given x
        // ends the walk at once and makes the result false.
        for (int i = 0; i < 40; i++)
        {
            h.Run(0.25f);
            if (h.Position.X > beyondX) break;
            if (MathF.Abs(h.Position.X - last) < 0.01f) break;
            last = h.Position.X;
        }
        h.StopMoving();
        h.Step(1);
        // The child is left where it stopped, so callers that need a switch afterwards must walk
        // back to it.
        return h.Position.X <= beyondX;
    }

    // A flying symbol of the wanted kind inside the wall's ring and not yet at the target.
    private static ForceFieldPuzzleSymbol? Inside(ForceFieldPuzzle puzzle, bool correct)
    {
        // The distance is taken in x and y alone, so a difference in depth does not matter.
        var target = puzzle.Transform.Position;
        foreach (var s in puzzle.Symbols)
        {
            if (!s.IsFlying || s.Info!.Correct != correct) continue;
            float d = Vector2.Distance(new Vector2(s.Transform.Position.X, s.Transform.Position.Y), new Vector2(target.X, target.Y));
            // At a distance of 1.0 a symbol counts; at 1.3 it has not reached the ring, and at 0.7
            // it is too close to the target. The first match in the list is returned, and null
            // means that none fits.
            if (d < 1.2f && d > 0.75f) return s;
        }
        return null;
    }
}
