/*
 * Plays the ritual region from its walk-in to the loading of the outro, using input only, and
 * asserts on the scene's state after each beat. PlayThrough calls the beats in order, and each
 * begins where the one before left the child, so a beat run alone needs that earlier progress.
 * Movement goes through WalkTo, Strike and the base class's ReadStone and Walled, which stop the
 * child before returning. The three puzzle beats can first make a wrong attempt, and must then
 * bring the puzzle back to a state where the right one works.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Runtime;
using Lorestone.Game.Companion;
using Lorestone.Game.Core;
using Lorestone.Game.Puzzles;
using Lorestone.Game.Startup;
using Lorestone.Game.Tests.Harness;
using Lorestone.Game.World;

namespace Lorestone.Game.Tests.Regions;

/// <summary>
/// Plays the ring of stones by action only (move, run, jump, interact, hold, the companion's secondary
/// action), beat by beat, checking at each what a player would see: the walk-in, the ditch and the
/// companion's lock, the bells, the held song, and the ring lighting up before the outro.
/// </summary>
public sealed class RitualBot(SceneHarness h, Player player) : RegionBot
{
    /// <summary>
    /// RitualRegionTests waits for this same name when it closes the ring without the bot.
    /// </summary>
    public const string NextScene = "20_OutroCredits";
    /// <summary>
    /// From here the companion reaches the lock post, so the bot returns to this x after a failed
    /// jump as well.
    /// </summary>
    public const float LockStandX = 16.3f;
    public const float DitchLeft = 19f;
    /// <summary>
    /// The ditch spans x 19 to 23. This edge decides whether a jump made it across, and the left
    /// one whether the child has climbed back out.
    /// </summary>
    public const float DitchRight = 23f;

    /// <summary>
    /// Searched for again at each access, so no reference is kept from one beat to the next.
    /// </summary>
    public CompanionController Companion => Objects.FindFirst<CompanionController>()!;

    /// <summary>From the start-up to the outro's load, every puzzle failed first when asked.</summary>
    public void PlayThrough(bool failFirst)
    {
        // Only the ditch, the bells and the song take failFirst; the other beats have no wrong
        // attempt to make.
        Arrive();
        TheApproach();
        TheDitch(failFirst);
        TheFirstWaystone();
        TheSecondStone();
        TheBells(failFirst);
        TheSong(failFirst);
        TheCentre();
    }

    /// <summary>
    /// Waits for three things together, since the block flag, the scripted walk and the movement
    /// set-up can each still hold the child when the others are done. The region's tests find the
    /// child starting near x -4, so passing -3 shows it walked about one unit by itself.
    /// </summary>
    public void Arrive()
    {
        var startup = h.Get<RitualSceneStartup>("/Startup");
        Assert.True(h.RunUntil(() => !h.States.BlockMoveAndJump && !startup.IsWalkingIn && h.Movement.FinishedSetup, 12f), "the child walks in and is released");
        Assert.False(h.Movement.OverrideInput, "the walk-in gives the input back");
        Assert.True(h.Position.X > -3f, $"the child walked in by itself ({h.Position})");
    }

    public void TheApproach()
    {
        var scene = Objects.Find("/Startup")!.Scene!;
        Assert.True(scene.FindByPath(player == Player.Oska ? "/Oska World" : "/Ilvo World") is { ActiveInHierarchy: true }, "this character's crossing is there");
        // FindByPath also returns inactive objects, so null means the other character's crossing
        // is gone from the scene and not merely switched off.
        Assert.Null(scene.FindByPath(player == Player.Oska ? "/Ilvo World" : "/Oska World"));
        ReadStone(h, "/Lorestone Approach");
        // Over the gully on this character's own crossing, never down in it.
        float lowest = float.MaxValue;
        h.Press("Run");
        // The condition samples the height each time it is evaluated, so a dip into the gully is
        // caught even if the child is back up by x 16.
        Assert.True(h.MoveUntil(Vector2.UnitX, () => { lowest = MathF.Min(lowest, h.Position.Y); return h.Position.X > 16f; }, 12f), $"over the gully ({h.Position})");
        h.Release("Run");
        h.StopMoving();
        Assert.True(lowest > -0.1f, $"the crossing carries the child over the gully (lowest {lowest})");
    }

    /// <summary>
    /// Gets the child over the ditch with the companion's lock. The platform's collider is off
    /// until the companion is locked in its slot, so the companion must be seated before the
    /// secondary action is tapped.
    /// </summary>
    public void TheDitch(bool failFirst)
    {
        var lockSlot = h.Get<CompanionLockSlot>("/Lock Slot");
        var platform = h.Get<BoxCollider>("/Held Platform/Stone");
        WalkTo(LockStandX);
        Assert.True(h.RunUntil(() => Companion.GetCurrentSlot() == lockSlot && Companion.IsSeatedInSlot, 8f), $"the companion flies into the lock post (it is at {Companion.Transform.Position})");
        if (failFirst)
        {
            // Without the lock the ditch is too wide: the child drops in and climbs out by its step.
            h.Press("Run");
            // The 0.3 s run-up gives the jump speed, so the fall shows that the width of the ditch
            // stops the child and not a standing start.
            h.Move(Vector2.UnitX);
            h.Run(0.3f);
            h.Tap("Jump");
            // Ends on either outcome, a fall below -1 or a landing past x 23, and the assert after
            // it tells which one happened.
            Assert.True(h.RunUntil(() => h.Position.Y < -1f || h.Position.X > DitchRight, 6f));
            h.Release("Run");
            h.StopMoving();
            Assert.True(h.Position.X < DitchRight && h.Position.Y < -1f, $"a running jump falls short of the far side ({h.Position})");
            Assert.True(h.RunUntil(() => h.States.IsGrounded, 3f), "landed in the ditch");
            h.Run(1f);
            ClimbOutOfTheDitch();
            WalkTo(LockStandX);
            Assert.True(h.RunUntil(() => Companion.GetCurrentSlot() == lockSlot && Companion.IsSeatedInSlot, 8f), "the companion is back in the lock post");
        }
        // Checked after the failed attempt too, so falling in must not have raised the platform.
        Assert.False(platform.Enabled, "no platform before the lock");
        h.Tap("SecondaryAction");
        // Read straight after the tap with no wait, so the lock has to take hold within the tap
        // itself, while the platform gets up to 2 s.
        Assert.True(Companion.IsLockedInSlot(), "the secondary action locks the companion in");
        Assert.True(h.RunUntil(() => platform.Enabled, 2f), "the lock raises the platform");
        h.Run(0.5f);
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > DitchRight + 0.8f, 10f), $"over the held platform ({h.Position})");
        h.StopMoving();
        Assert.True(h.Position.Y > -0.1f, "it never dropped into the ditch");
    }

    /// <summary>
    /// Moves the companion from the lock to the waystone's slot and lights the stone with it.
    /// Walking to x 26.2 must first free the companion, because one still locked at the ditch could
    /// not settle here.
    /// </summary>
    public void TheFirstWaystone()
    {
        var slot = h.Get<CompanionInteractionSlot>("/Waystone 1 Slot");
        var gate = Obj("/Gate 1");
        // Tried before the waystone is lit, so the gate found open later was really opened by the
        // light.
        Assert.True(Walled(h, 31f), "the first gate stops the way on");
        Assert.False(Obj("/Waystone 1/Lit").ActiveSelf, "the waystone is dark");
        // The recall stone calls the companion out of the lock; then it flies into the waystone's slot.
        WalkTo(26.2f, requireInteractable: false);
        Assert.True(h.RunUntil(() => !Companion.IsLockedInSlot(), 2f), "the recall stone calls the companion back");
        Assert.True(h.RunUntil(() => Companion.GetCurrentSlot() == slot && Companion.IsSeatedInSlot, 8f), $"the companion settles in the waystone's slot ({Companion.Transform.Position})");
        h.Tap("SecondaryAction");
        Assert.True(h.RunUntil(() => Obj("/Waystone 1/Lit").ActiveSelf, 1f), "the companion lights the first waystone");
        Assert.True(h.RunUntil(() => Obj("/Ring/Stone 1/Lit").ActiveSelf, 5f), "and its stone of the ring answers");
        Assert.False(gate.ActiveSelf, "the first gate is open");
        // Has to follow the ring stone's lighting directly: the override lasts only while the
        // camera is away, and the next wait sees it end.
        Assert.True(h.Movement.OverrideInput, "the child stands still while the camera shows the ring");
        Assert.True(h.RunUntil(() => !h.Movement.OverrideInput, 6f), "the child is released after the camera comes back");
    }

    /// <summary>
    /// Only the reading is tested here. The bell order is written into TheBells and not taken from
    /// the stone's text.
    /// </summary>
    public void TheSecondStone()
    {
        ReadStone(h, "/Lorestone Waystones");
    }

    /// <summary>
    /// Solves the bells with 2, 1, 3. The gate is tried first, and a wrong order must leave both
    /// the gate and the waystone as they were.
    /// </summary>
    public void TheBells(bool failFirst)
    {
        var bells = h.Get<ChimePuzzle>("/Bells");
        var gate = Obj("/Gate 2");
        Assert.True(Walled(h, 48.4f), "the second gate stops the way on");
        if (failFirst)
        {
            // The order 1, 2, 3 is already wrong at its first bell, yet all three are struck, as a
            // player would do.
            foreach (int bell in new[] { 1, 2, 3 }) Strike(bell);
            // Waiting until the entries are empty and the block is lifted keeps these strikes from
            // mixing with the right order that follows.
            Assert.True(h.RunUntil(() => !bells.IsBlocked && bells.Entries.Count == 0, 3f), "the wrong order silences the bells");
            h.Run(1f);
            Assert.True(gate.ActiveSelf, "a wrong order opens nothing");
            Assert.False(Obj("/Waystone 2/Lit").ActiveSelf);
        }
        foreach (int bell in new[] { 2, 1, 3 }) Strike(bell);
        Assert.True(h.RunUntil(() => Obj("/Waystone 2/Lit").ActiveSelf, 3f), "the stone's song lights the second waystone");
        Assert.True(h.RunUntil(() => Obj("/Ring/Stone 2/Lit").ActiveSelf, 5f), "and its stone of the ring answers");
        Assert.False(gate.ActiveSelf, "the second gate is open");
        Assert.True(h.RunUntil(() => !h.Movement.OverrideInput, 6f), "the child is released after the camera comes back");
    }

    /// <summary>
    /// Opens the door by holding the action at the plate. The bot waits for CanSync before each
    /// try, because the plate has to wake before a hold can count.
    /// </summary>
    public void TheSong(bool failFirst)
    {
        var sync = h.Get<SyncAnimation>("/Song Plate");
        var plate = h.Get<HoldableTrigger>("/Song Plate/Plate");
        var blocker = Obj("/Door Blocker");
        Assert.True(Walled(h, 59.6f), "the door before the ring's centre stops the way on");
        WalkTo(53.6f);
        Assert.True(h.RunUntil(() => sync.CanSync, 2f), "the plate wakes as the child comes near");
        if (failFirst)
        {
            // A hold of 1.4 s must fall short, and letting go must give back movement, drop the
            // door and leave the plate incomplete.
            h.Hold("Action", 1.4f);
            Assert.False(plate.Completed, "a short hold does not finish the song");
            Assert.False(h.States.BlockMoveAndJump, "letting go sets the child down");
            Assert.True(blocker.ActiveSelf, "the door drops shut again");
            Assert.True(h.RunUntil(() => sync.CanSync, 3f), "the plate wakes again for a new try");
        }
        // Pressed and released separately, so the hold lasts until the plate reports completion
        // instead of a fixed time.
        h.Press("Action");
        Assert.True(h.RunUntil(() => plate.Completed, 5f), "holding long enough finishes the song");
        h.Release("Action");
        Assert.True(h.RunUntil(() => Obj("/Waystone 3/Lit").ActiveSelf, 1f), "the held song lights the third waystone");
        Assert.True(h.RunUntil(() => Obj("/Ring/Stone 3/Lit").ActiveSelf, 5f), "and its stone of the ring answers");
        Assert.False(blocker.ActiveSelf, "the door is lifted");
        Assert.True(h.RunUntil(() => !h.Movement.OverrideInput, 6f), "the child is released after the camera comes back");
    }

    public void TheCentre()
    {
        // Fetched before the region closes, because the outro has an object at "/Startup" too and
        // a later lookup would reach that one.
        var startup = h.Get<RitualSceneStartup>("/Startup");
        var screen = LoadingScreen.Instance!;
        ReadStone(h, "/Last Lorestone");
        Assert.True(h.RunUntil(() => Obj("/Light Pillar").ActiveSelf, 8f), "closing the last stone lights the ring");
        // These four have not been checked by the waystone beats, which covered ring stones 1 to
        // 3.
        foreach (var stone in new[] { "/Ring/Stone 4", "/Ring/Stone 5", "/Ring Front/Stone 1", "/Ring Front/Stone 2" })
            Assert.True(Obj(stone + "/Lit").ActiveSelf, stone + " lights with the rest");
        Assert.True(h.Movement.OverrideInput, "the child stands and watches");
        // The waits follow the order of the closing: the start-up begins it, the screen covers the
        // picture, and only then does the scene change.
        Assert.True(h.RunUntil(() => startup.IsClosing, 10f), "the ring's light ends the region");
        Assert.True(h.RunUntil(() => screen.Alpha > 0.99f, 4f), "the loading screen comes in");
        Assert.True(h.RunUntil(() => Scenes.ActiveSceneName == NextScene, 3f), "the outro loads next");
        Assert.False(HWSettings.Instance!.JumpStraightToCredits);
    }

    private void ClimbOutOfTheDitch()
    {
        // Onto the step against the west wall, then up over the rim.
        Assert.True(h.MoveUntil(-Vector2.UnitX, () => h.Position.X < 20.6f, 4f), $"back to the step ({h.Position})");
        // Makes up to four jumps of 0.8 s each towards the west and stops as soon as the child is
        // above -0.05. The position check below fails if four were not enough.
        for (int i = 0; i < 4 && h.Position.Y < -0.05f; i++)
        {
            h.Move(-Vector2.UnitX);
            h.Tap("Jump");
            h.Run(0.8f);
        }
        h.StopMoving();
        Assert.True(h.Position.Y > -0.05f && h.Position.X < DitchLeft, $"climbed out of the ditch ({h.Position})");
        h.Run(0.3f);
    }

    /// <summary>
    /// Stops within 0.2 of x and lets the child settle for 0.3 s. The direction is chosen once at
    /// the start, so from x 60 a target of 53.6 means walking left the whole way, and a miss ends
    /// in the 20 s timeout.
    /// </summary>
    private void WalkTo(float x, bool requireInteractable = false)
    {
        var dir = h.Position.X < x ? Vector2.UnitX : -Vector2.UnitX;
        Assert.True(h.MoveUntil(dir, () => MathF.Abs(h.Position.X - x) < 0.2f && (!requireInteractable || h.States.CurrentInteractable != null), 20f), $"walked to {x} ({h.Position})");
        h.StopMoving();
        h.Run(0.3f);
    }

    /// <summary>
    /// Takes the bell's number as it stands in its object's name, so 2 looks up "/Bells/Bell 2" and
    /// reads its x from the scene. The action is tapped only with an interactable in reach, since a
    /// tap without one would ring nothing and spoil the order.
    /// </summary>
    private void Strike(int bell)
    {
        float x = Obj("/Bells/Bell " + bell).Transform.Position.X;
        var dir = h.Position.X < x ? Vector2.UnitX : -Vector2.UnitX;
        Assert.True(h.MoveUntil(dir, () => MathF.Abs(h.Position.X - x) < 0.3f && h.States.CurrentInteractable != null, 10f), $"walked to bell {bell} ({h.Position})");
        h.StopMoving();
        h.Step(2);
        h.Tap("Action");
        h.Run(0.3f);
    }

}
