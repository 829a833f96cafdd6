/*
 * Drives the child through the misty forest with input only and asserts the outcome of each beat.
 * PlayThrough runs the beats in route order, and each starts from the place and companion state
 * the one before left, so a beat called alone needs that setup. The walking helpers move until a
 * position is reached, under a time limit, so a blocked way fails the test instead of hanging it.
 * With failFirst, a puzzle beat first goes wrong on purpose, shows that the way stays shut, and
 * then solves the puzzle from the state this leaves.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Runtime;
using Lorestone.Game.Character;
using Lorestone.Game.Companion;
using Lorestone.Game.Core;
using Lorestone.Game.Puzzles;
using Lorestone.Game.Startup;
using Lorestone.Game.World;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Regions;

/// <summary>
/// Plays the misty forest by action only (move, run, jump, interact, the companion button), beat by
/// beat, checking at each what a player would see: the companion joining, the held stone, the swung
/// bridge, the bushes, each child's way up to the shelf, the wheel and pillar and the flight puzzle.
/// </summary>
public sealed class FlorestBot(SceneHarness h, Player player) : RegionBot
{
    public const string NextScene = "15_Region-Ritual";
    public const float WheelSwitchX = 60f;
    public const float PerchStandX = 64.4f;
    public const float FlightStartX = 71.5f;

    /// <summary>A plain room under the next region's name, while that region is not in content/ yet.</summary>
    public static void AddRitualStandIn(SceneHarness h) => AddStandIn(h, NextScene);

    /// <summary>
    /// Looked up anew at each use, so the bot keeps no reference of its own to go stale.
    /// </summary>
    public CompanionController Companion => Objects.FindFirst<CompanionController>()!;
    private Vector3 CompanionPosition => Companion.Transform.Position;
    /// <summary>
    /// Having the home slot as the current one is not enough: a companion that cannot change
    /// location yet does not count as home, and the next beat needs it free to move to a post.
    /// </summary>
    private bool AtHome => Companion.GetCurrentSlot() == Companion.Home && Companion.CanChangeLocation;
    /// <summary>
    /// Being assigned a slot and sitting in it are separate conditions; the bot waits for both
    /// before it taps the companion button.
    /// </summary>
    private bool SeatedIn(CompanionSlot slot) => Companion.GetCurrentSlot() == slot && Companion.IsSeatedInSlot;

    /// <summary>The whole forest, from the opening to the load of the ritual ground.</summary>
    public void PlayThrough(bool failFirst)
    {
        Arrive();
        MeetTheCompanion();
        TheHeldStone(failFirst);
        TheBridge(failFirst);
        ThroughTheBushAndUpToTheShelf();
        TheWheelAndPillar(failFirst);
        TheFlight(failFirst);
        OutByTheLastStone();
    }

    public void Arrive()
    {
        var startup = h.Get<FlorestSceneStartup>("/Startup");
        // No key is pressed here, so the opening has to end by itself within 15 seconds. The beats
        // that follow need the child released and its movement set up, hence both conditions.
        Assert.True(h.RunUntil(() => !h.States.BlockMoveAndJump && h.Movement.FinishedSetup, 15f), "the child is handed to the player");
        Assert.True(startup.TimelineFinished);
        Assert.Equal(Vector3.One, h.Animation.GetSkeleton()!.Transform.LocalScale);
        Assert.True(Companion.GetSkeletonTransform()!.LocalScale.X > 1f, "the start timeline brought the companion in");
        Assert.True(h.RunUntil(() => h.States.IsGrounded, 1f));
    }

    public void MeetTheCompanion()
    {
        // The companion leaves the tree of lights once the child has control, and stays beside it.
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 6f, 10f), $"walked under the tree ({h.Position})");
        // The distance is tested along with AtHome, because the home slot alone would not show
        // that the companion is near the child.
        Assert.True(h.RunUntil(() => AtHome && Vector3.Distance(CompanionPosition, h.States.Transform.Position) < 2.5f, 10f),
            $"the companion came down to the child (it is at {CompanionPosition})");
        ReadStone("/Lorestone Tree", withCompanion: true);
    }

    public void TheHeldStone(bool failFirst)
    {
        var slot = h.Get<CompanionLockSlot>("/Lock Slot");
        var stone = h.Get<BoxCollider>("/Held Platform/Stone");
        if (failFirst)
        {
            // Without the companion on the post the pit is only a pit.
            Assert.True(FallsShortOf(23f), $"the pit stops a walk ({h.Position})");
            ClimbOut(19f, -0.6f);
        }
        Assert.True(GoTo(16.5f), $"at the post ({h.Position})");
        Assert.True(h.RunUntil(() => SeatedIn(slot), 6f), "the companion sits on the post");
        // Read before the tap: only a stone that starts disabled lets the later check prove that
        // locking the companion raised it.
        Assert.False(stone.Enabled);
        h.Tap("SecondaryAction");
        Assert.True(Companion.IsLockedInSlot());
        Assert.True(h.RunUntil(() => stone.Enabled, 2f), "the held stone rises");
        Assert.True(GoTo(24.5f), $"across the held stone ({h.Position})");
        // GoTo judges x alone, so the height needs its own check.
        Assert.True(h.Position.Y > -0.1f, "never fell");
        // The recall stone past the pit calls the companion back.
        Assert.True(GoTo(26.2f));
        // The bot presses nothing here; arriving at the recall stone must free the companion by
        // itself. Waiting until it is home matters too, because the bridge beat needs it to take
        // the next post.
        Assert.True(h.RunUntil(() => !Companion.IsLockedInSlot(), 1f), "the recall stone frees the companion");
        Assert.True(h.RunUntil(() => AtHome, 8f), "the companion comes back");
    }

    public void TheBridge(bool failFirst)
    {
        var slot = h.Get<CompanionToggleSlot>("/Toggle Slot");
        var plank = h.Get<BoxCollider>("/Swing Bridge/Plank");
        if (failFirst)
        {
            // Down, then up again: the way is shut and the child drops into the gap.
            Assert.True(GoTo(27.8f));
            Assert.True(h.RunUntil(() => SeatedIn(slot), 6f), "the companion sits on the bridge post");
            h.Tap("SecondaryAction");
            h.Run(1.4f);
            Assert.True(plank.Enabled, "the bridge swung down");
            // The post works as a toggle, so this second tap undoes the first. The 1.4 seconds
            // after each tap let the swing finish before the collider is read.
            h.Tap("SecondaryAction");
            h.Run(1.4f);
            Assert.False(plank.Enabled, "the bridge swung up again");
            Assert.True(FallsShortOf(33.6f), $"the gap stops a walk ({h.Position})");
            ClimbOut(30f, -0.6f);
        }
        Assert.True(GoTo(27.8f));
        Assert.True(h.RunUntil(() => SeatedIn(slot), 6f), "the companion sits on the bridge post");
        // A tap on a lowered bridge would raise it again, so the bot taps only while the plank's
        // collider is off. That makes this part work from either state.
        if (!plank.Enabled) h.Tap("SecondaryAction");
        Assert.True(h.RunUntil(() => plank.Enabled, 2f), "the bridge is down");
        h.Run(0.6f);
        Assert.True(GoTo(35f, run: true), $"over the bridge ({h.Position})");
        Assert.True(h.Position.Y > -0.1f, "never fell into the gap");
    }

    public void ThroughTheBushAndUpToTheShelf()
    {
        PushThrough("/Bush A", 38.5f);
        var scene = Objects.Find("/Startup")!.Scene!;
        // The chosen child's world must be present and the other one absent, since the two hold
        // different ways up and the jumps below fit only one of them.
        Assert.NotNull(scene.FindByPath(player == Player.Oska ? "/Oska World" : "/Ilvo World"));
        Assert.Null(scene.FindByPath(player == Player.Oska ? "/Ilvo World" : "/Oska World"));
        // Each child has its own way up: branches on the left for Oska, caps on the right for Ilvo.
        if (player == Player.Oska)
        {
            // Each top lies 0.6 above the last (0.6, 1.2, 1.8), so the jumps only work in this
            // order.
            JumpUpAt(40.6f, 0.6f);
            JumpUpAt(41.7f, 1.2f);
            JumpUpAt(43.15f, 1.8f);
        }
        else
        {
            // Ilvo's steps rise from right to left, 49.6 to 47.0, so the bot first walks to the
            // far right one.
            Assert.True(GoTo(49.6f));
            JumpUpAt(49.6f, 0.6f);
            JumpUpAt(48.4f, 1.2f);
            JumpUpAt(47.0f, 1.8f);
        }
        ReadStone("/Lorestone Shelf", withCompanion: true);
        // Down off the shelf's right end and on through the second bush.
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 51f && h.Position.Y < 0.1f && h.States.IsGrounded, 10f), $"down from the shelf ({h.Position})");
        h.Run(0.6f);
        PushThrough("/Bush B", 55f);
    }

    public void TheWheelAndPillar(bool failFirst)
    {
        var wheel = h.Get<FlorestWheelState>("/Wheel And Pillar/Wheel");
        var pillar = h.Get<FlorestPillarState>("/Wheel And Pillar/Pillar");
        var perch = h.Get<CompanionLockSlot>("/Wheel And Pillar/Pillar/Perch");
        var gate = Obj("/Florest Gate");
        // The gate is tried before the wheel or pillar is touched, which shows that it was shut to
        // begin with.
        Assert.True(Walled(h, 66.8f), $"the root gate stops the way on ({h.Position})");
        if (failFirst)
        {
            // The cross under the pointer and the pillar up: the gate wants the diamond.
            TurnWheel(3);
            RaisePillar(perch, 2);
            Assert.Equal(2, pillar.GetStateIndex());
            Assert.True(gate.ActiveSelf, "the wrong sign opens nothing");
            // Round again past the start to the diamond.
            TurnWheel(3);
        }
        else
        {
            TurnWheel(2);
            RaisePillar(perch, 2);
        }
        Assert.Equal(2, wheel.GetStateIndex());
        Assert.True(h.RunUntil(() => !gate.ActiveSelf, 2f), "the diamond and the raised pillar open the roots");
        Assert.True(GoTo(68f, run: true), $"through the roots ({h.Position})");
    }

    public void TheFlight(bool failFirst)
    {
        var puzzle = h.Get<CompFlyPuzzle>("/Flight Symbol");
        var anim = Companion.GetComponent<CompanionAnimation>()!;
        var gate = Obj("/Flight Gate");
        Assert.True(Walled(h, 81f), $"the second roots stop the way on ({h.Position})");

        // Plays one stop and returns the companion's reaction. It waits for the given stop to ask
        // for a pick, so that the tap answers that stop and not an earlier one. The pedestals
        // stand 1.45 apart from 73.9 on, which puts symbol 2 at 73.9 + 2.9 = 76.8. Each evaluation
        // overwrites seen, and the value that ends the wait is the one returned.
        string Pick(int stop, int symbol)
        {
            Assert.True(h.RunUntil(() => puzzle.WaitingForPick && puzzle.CurrentStop == stop, 10f), $"the companion did not reach stop {stop}");
            Assert.Same(puzzle.WallSymbol(stop), Companion.GetCurrentSlot());
            UseAt(73.9f + 1.45f * symbol);
            string seen = "";
            Assert.True(h.RunUntil(() => (seen = anim.CurrentAnimation) is CompanionAnimation.Idle_SlotSurpriseYes or CompanionAnimation.Idle_SlotSurpriseNo, 4f), $"no reaction at stop {stop}");
            return seen;
        }

        if (failFirst)
        {
            UseAt(FlightStartX);
            Assert.True(puzzle.IsRunning);
            // The first pick is right and the second wrong, as stop 1 wants symbol 0. The failure
            // therefore comes after some progress, and the next attempt has to begin at stop 0
            // again.
            Assert.Equal(CompanionAnimation.Idle_SlotSurpriseYes, Pick(0, 2));
            Assert.Equal(CompanionAnimation.Idle_SlotSurpriseNo, Pick(1, 1));
            Assert.True(h.RunUntil(() => !puzzle.IsRunning, 5f), "a wrong pick starts the flight over");
            Assert.True(gate.ActiveSelf, "a failed flight opens nothing");
            Assert.True(h.RunUntil(() => AtHome, 6f), "the companion comes home after the wrong pick");
        }
        UseAt(FlightStartX);
        // The index is the stop and the value its symbol: 2 at stop 0, 0 at stop 1, 3 at stop 2.
        int[] route = [2, 0, 3];
        for (int stop = 0; stop < route.Length; stop++)
            Assert.Equal(CompanionAnimation.Idle_SlotSurpriseYes, Pick(stop, route[stop]));
        Assert.True(h.RunUntil(() => !gate.ActiveSelf, 4f), "the solved flight parts the roots");
        Assert.True(GoTo(83f, run: true), $"through the parted roots ({h.Position})");
    }

    public void OutByTheLastStone()
    {
        // Both are fetched while the forest is still the active scene, before closing the stone
        // starts the way out.
        var startup = h.Get<FlorestSceneStartup>("/Startup");
        var screen = LoadingScreen.Instance!;
        ReadStone("/Lorestone Edge", withCompanion: true);
        Assert.True(startup.IsClosing, "closing the last stone ends the forest");
        Assert.True(h.RunUntil(() => screen.Alpha > 0.99f, 4f), "the loading screen comes in");
        // Read once the screen covers the scene but before the wait for the next one, while the
        // forest's startup still belongs to the running scene.
        Assert.EndsWith(" 5", startup.ChapterLine());
        Assert.True(h.RunUntil(() => Scenes.ActiveSceneName == NextScene, 3f), "the ritual ground loads next");
    }

    private void TurnWheel(int presses)
    {
        var wheel = h.Get<FlorestWheelState>("/Wheel And Pillar/Wheel");
        // Walks up without tapping, so the loop alone decides how many presses the wheel gets.
        UseAt(WheelSwitchX, tap: false);
        for (int i = 0; i < presses; i++)
        {
            int before = wheel.GetStateIndex();
            h.Tap("Action");
            // Comparing the index around each press catches a tap that was ignored, which a check
            // of the final index alone could not place. The 1.1 seconds then separate it from the
            // next press.
            Assert.NotEqual(before, wheel.GetStateIndex());
            h.Run(1.1f);
        }
    }

    // Each lock lifts the pillar a step; the end of the step lets the companion go again.
    private void RaisePillar(CompanionLockSlot perch, int steps)
    {
        var pillar = h.Get<FlorestPillarState>("/Wheel And Pillar/Pillar");
        Assert.True(GoTo(PerchStandX), $"at the pillar ({h.Position})");
        for (int i = 0; i < steps; i++)
        {
            // The end of each step frees the companion, so it has to settle on the perch again
            // before another tap can lock it there.
            Assert.True(h.RunUntil(() => SeatedIn(perch), 8f), $"the companion sits on the pillar's perch (it is at {CompanionPosition})");
            h.Run(0.3f);
            int before = pillar.GetStateIndex();
            h.Tap("SecondaryAction");
            Assert.True(Companion.IsLockedInSlot(), "locked on the perch");
            Assert.NotEqual(before, pillar.GetStateIndex());
            Assert.True(h.RunUntil(() => !Companion.IsLockedInSlot(), 3f), "the end of the pillar's step lets the companion go");
            h.Run(0.4f);
        }
    }

    /// <summary>
    /// Walks to within 0.15 of x and returns false when time runs out, leaving the assertion to the
    /// caller. The direction is chosen once at the start, so an overshoot is not walked back. With
    /// run, the key is held for the whole walk and released whether or not the walk succeeded.
    /// </summary>
    private bool GoTo(float x, bool run = false, float seconds = 20f)
    {
        if (run) h.Press("Run");
        var dir = x > h.Position.X ? Vector2.UnitX : -Vector2.UnitX;
        bool ok = h.MoveUntil(dir, () => MathF.Abs(h.Position.X - x) < 0.15f, seconds);
        if (run) h.Release("Run");
        h.Run(0.3f);
        return ok;
    }

    private void UseAt(float x, bool tap = true)
    {
        var dir = h.Position.X < x ? Vector2.UnitX : -Vector2.UnitX;
        // Being close is not enough: the child must also have something to interact with, or the
        // action would have no target.
        Assert.True(h.MoveUntil(dir, () => MathF.Abs(h.Position.X - x) < 0.2f && h.States.CurrentInteractable != null, 15f), $"walked to the pedestal at {x} ({h.Position})");
        h.StopMoving();
        h.Run(0.3f);
        if (!tap) return;
        h.Tap("Action");
        // Gives the tap two steps to take effect, as callers look at the result at once, for
        // example at puzzle.IsRunning.
        h.Step(2);
    }

    // Straight up from under a one-way piece: through it, and down onto it.
    private void JumpUpAt(float x, float topY)
    {
        Assert.True(GoTo(x), $"under the step at {x} ({h.Position})");
        h.Tap("Jump");
        // The result is ignored on purpose of the check below, which reads the height again after
        // a further 0.2 seconds and so also fails a child that did not stay on the step.
        h.RunUntil(() => h.States.IsGrounded && MathF.Abs(h.Position.Y - topY) < 0.1f, 1.5f);
        h.Run(0.2f);
        Assert.True(MathF.Abs(h.Position.Y - topY) < 0.1f, $"up on the step at {topY} ({h.Position})");
    }

    private void PushThrough(string bushPath, float beyondX)
    {
        var bush = h.Get<PartialPhysicalCollision>(bushPath);
        // The bush must be solid at first, otherwise walking past it would not show that it gives
        // way.
        Assert.True(bush.IsSolid, bushPath + " stands in the way");
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > beyondX, 10f), $"pushed through {bushPath} ({h.Position})");
        Assert.True(h.Position.Y > -0.1f);
    }

    // Walks right until the child drops; true when it fell in short of the far side.
    private bool FallsShortOf(float farSideX)
    {
        // Either a drop below -1 or passing the far side ends the walk. With 23 as the far side, a
        // child at x 20 and y -1.2 gives true, while one that reaches x 23.1 gives false, as does
        // running out of time.
        h.Move(Vector2.UnitX);
        bool fell = h.RunUntil(() => h.Position.Y < -1f || h.Position.X > farSideX, 30f);
        h.StopMoving();
        bool blocked = fell && h.Position.X <= farSideX;
        if (blocked)
        {
            Assert.True(h.RunUntil(() => h.States.IsGrounded, 3f), "landed in the pit");
            // Lets the child settle after the landing, since ClimbOut usually starts from here.
            h.Run(1f);
        }
        return blocked;
    }

    // Out of a pit by its step on the left side: jump onto the step, then onto the ground.
    private void ClimbOut(float edgeX, float stepY)
    {
        // The step is taken to lie 1.5 right of the pit's left edge: an edge at 19 sends the child
        // to 20.5. The height stepY appears only in the failure text.
        Assert.True(GoTo(edgeX + 1.5f), $"at the pit's step ({h.Position})");
        // Each try is one jump to the left with a short rest. The first may reach only the step
        // and the next the ground, so up to five are allowed, and the loop ends once the height is
        // back to -0.1 or more.
        for (int tries = 0; tries < 5 && h.Position.Y < -0.1f; tries++)
        {
            h.Move(-Vector2.UnitX);
            h.Tap("Jump");
            h.Run(0.7f);
            h.StopMoving();
            h.Run(0.3f);
        }
        Assert.True(h.Position.Y > -0.1f, $"out of the pit ({h.Position}, step at {stepY})");
    }

    // Walks up to the stone, opens it, waits for its text and closes it again.
    private void ReadStone(string path, bool withCompanion)
    {
        var stone = h.Get<Lorestone.Game.Lore.Lorestone>(path);
        float x = stone.Transform.Position.X;
        var dir = h.Position.X < x ? Vector2.UnitX : -Vector2.UnitX;
        // The stone must be the current interactable as well as near, or the tap below would not
        // open it.
        Assert.True(h.MoveUntil(dir, () => MathF.Abs(h.Position.X - x) < 0.15f && h.States.CurrentInteractable != null, 20f), $"walked up to {path} ({h.Position})");
        h.StopMoving();
        h.Run(0.3f);
        h.Tap("Action");
        Assert.True(h.RunUntil(() => stone.IsActive, 20f), path + " opened and its text was shown");
        Assert.False(string.IsNullOrEmpty(stone.FullText));
        if (withCompanion)
        {
            var slot = stone.GetComponentInChildren<CompanionSlot>()!;
            Assert.True(h.RunUntil(() => SeatedIn(slot), 4f), $"the companion rests in {path}'s slot");
        }
        // The closing tap has to wait until the open stone can be used again, otherwise it would
        // be lost and the stone would stay open.
        Assert.True(h.RunUntil(() => h.States.CurrentInteractable != null, 2f), "the open stone takes the action again");
        h.Tap("Action");
        // Waits for the closing animation as well as the inactive state, so the next beat does not
        // start moving while the stone is still closing.
        Assert.True(h.RunUntil(() => !stone.IsActive && !stone.IsInAnimation, 10f), path + " closed");
        h.Run(0.3f);
    }
}
