using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Runtime;
using Lorestone.Game.Core;
using Lorestone.Game.Lore;
using Lorestone.Game.Puzzles;
using Lorestone.Game.Startup;
using Lorestone.Game.Tests.Harness;
using Lorestone.Game.Tests.Puzzles;

namespace Lorestone.Game.Tests.Regions;

/// <summary>
/// Plays the glowing caves by action only (move, jump, interact), beat by beat, checking at each beat
/// what a player would see: the arrival, the stones opening, the chimes failing and then raising the bridge.
/// </summary>
public sealed class CaveBot(SceneHarness h, Player player) : RegionBot
{
    public const string NextScene = "13_Region-Realm";
    public const float DialSwitchX = 47f;
    public const float DualSwitchX = 68f;

    /// <summary>A plain room under the next region's name, while that region is not in content/ yet.</summary>
    public static void AddRealmStandIn(SceneHarness h) => AddStandIn(h, NextScene);

    /// <summary>The whole caves, from the elevator's arrival to the load of the realm; with <paramref name="failFirst"/> each puzzle is failed once first.</summary>
    public void PlayThrough(bool failFirst)
    {
        Arrive();
        ThroughTheHall();
        TheChimes(failFirst);
        TheSecondStone();
        TheDial(failFirst);
        TheChimeSet(failFirst);
        TheDual(failFirst);
        OutThroughTheWindow();
    }

    public void Arrive()
    {
        var startup = h.Get<CaveSceneStartup>("/Startup");
        Assert.True(h.RunUntil(() => !h.States.BlockMoveAndJump && h.Movement.FinishedSetup, 12f), "the child arrives and is released");
        Assert.False(startup.IsRiding);
        Assert.True(h.RunUntil(() => h.States.IsGrounded, 1f), "standing on the hall's floor");
        Assert.InRange(h.Position.Y, -0.05f, 0.1f);
    }

    public void ThroughTheHall()
    {
        var other = Objects.Find("/Startup")!.Scene!;
        Assert.True(other.FindByPath(player == Player.Oska ? "/Oska World" : "/Ilvo World") is { ActiveInHierarchy: true }, "this character's cave is there");
        Assert.Null(other.FindByPath(player == Player.Oska ? "/Ilvo World" : "/Oska World"));
        ReadStone(h, "/Lorestone Hall");
    }

    public void TheChimes(bool failFirst)
    {
        var puzzle = h.Get<ChimePuzzle>("/Chimes");
        var bridge = Obj("/Bridge");
        Assert.True(Blocked(35f), $"the chasm stops a walk: the child falls in short of the far side ({h.Position})");
        Assert.False(bridge.ActiveSelf, "no bridge before the chimes are struck");
        if (failFirst)
        {
            foreach (int chime in new[] { 1, 2, 3 }) Strike(chime);
            Assert.True(h.RunUntil(() => !puzzle.IsBlocked && puzzle.Entries.Count == 0, 3f), "the wrong order resets the chimes");
            h.Run(1f);
            Assert.False(bridge.ActiveSelf, "a wrong order raises nothing");
        }
        foreach (int chime in new[] { 2, 3, 1 }) Strike(chime);
        Assert.True(h.RunUntil(() => bridge.ActiveSelf, 4f), "the right order raises the bridge");
        h.Press("Run");
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 36f, 10f), $"over the bridge ({h.Position})");
        h.Release("Run");
        Assert.True(h.Position.Y > -0.1f, "it never fell into the chasm");
    }

    public void TheSecondStone() => ReadStone(h, "/Lorestone Chasm");

    public void TheDial(bool failFirst)
    {
        var plate = h.Get<Dialplate>("/Dial Plate");
        var dial = h.Get<RotationObject>("/Dial Plate/Dial");
        var gate = Obj("/Crystal Gate");
        Assert.True(Walled(h, 55.5f), "the crystal gate stops the way on");
        Assert.True(h.MoveUntil(-Vector2.UnitX, () => MathF.Abs(h.Position.X - DialSwitchX) < 0.2f && h.States.CurrentInteractable != null, 15f), $"back at the dial's pedestal ({h.Position})");
        h.StopMoving();
        h.Run(0.3f);
        if (failFirst)
        {
            // A right first stop, then a wrong one: the row starts over and the dial turns back.
            h.Tap("Action");
            PuzzleBot.PressAtAngle(h, dial.GetCurrentDegrees, 2 * 45 + 22.5f);
            h.Tap("Action");
            PuzzleBot.PressAtAngle(h, dial.GetCurrentDegrees, 22.5f);
            Assert.True(plate.rotationBlocked, "the wrong stop turns the dial back");
            Assert.True(h.RunUntil(() => !plate.rotationBlocked, 10f));
            Assert.Equal(0f, dial.GetCurrentDegrees(), 2);
            Assert.True(gate.ActiveSelf, "a failed dial opens nothing");
        }
        foreach (int sector in new[] { 2, 5, 7 })
        {
            h.Tap("Action");
            PuzzleBot.PressAtAngle(h, dial.GetCurrentDegrees, sector * 45 + 22.5f);
        }
        Assert.True(plate.IsSolved);
        Assert.True(h.RunUntil(() => !gate.ActiveSelf && Obj("/Beam").ActiveSelf, 2f), "the beam reaches the crystal gate and it opens");
        h.Press("Run");
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 57f, 10f), $"through the open gate ({h.Position})");
        h.Release("Run");
    }

    public void OutThroughTheWindow()
    {
        var startup = h.Get<CaveSceneStartup>("/Startup");
        var screen = LoadingScreen.Instance!;
        ReadStone(h, "/Window Stone");
        Assert.True(startup.IsClosing, "closing the window stone ends the caves");
        Assert.True(h.RunUntil(() => screen.Alpha > 0.99f, 4f), "the loading screen comes in");
        Assert.EndsWith(" 3", startup.ChapterLine());
        Assert.True(h.RunUntil(() => Scenes.ActiveSceneName == NextScene, 3f), "the realm loads next");
    }

    public void TheChimeSet(bool failFirst)
    {
        var puzzle = h.Get<ChimePuzzle>("/Chime Set");
        var gate = Obj("/Chime Gate");
        Assert.True(Walled(h, 65.6f), "the dark crystal gate stops the way on");
        if (failFirst)
        {
            // The dim chime in the set: the chord is wrong, the chimes stay lit and take no more strikes.
            foreach (int chime in new[] { 1, 2, 3 }) Strike("/Chime Set", chime);
            Assert.True(h.RunUntil(() => puzzle.IsBlocked, 1.5f), "a full wrong set blocks the chimes");
            h.Run(1f);
            Assert.True(gate.ActiveSelf, "a wrong set opens nothing");
            Strike("/Chime Set", 4);
            Assert.Equal(3, puzzle.Entries.Count);
            // The hush stone quiets them for a new try.
            WalkToInteract(h, Obj("/Hush Stone").Transform.Position.X);
            h.Tap("Action");
            Assert.True(h.RunUntil(() => !puzzle.IsBlocked && puzzle.Entries.Count == 0, 1f), "the hush stone resets the chimes");
            Assert.All(new[] { 1, 2, 3 }, c => Assert.False(h.Get<ChimeScript>("/Chime Set/Chime " + c).GemLit, $"chime {c} went out"));
        }
        foreach (int chime in new[] { 4, 1, 3 }) Strike("/Chime Set", chime);
        Assert.True(h.RunUntil(() => !gate.ActiveSelf, 3f), "the three violet chimes open the gate");
        h.Press("Run");
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 66.5f, 10f), $"through the chime gate ({h.Position})");
        h.Release("Run");
    }

    public void TheDual(bool failFirst)
    {
        var plate = h.Get<Dualplate>("/Dual Plate");
        var a = h.Get<RotationObject>("/Dual Plate/Dial A/Disc");
        var gate = Obj("/Last Gate");
        Assert.True(Walled(h, 73.7f), "the last gate stops the way on");
        WalkToInteract(h, DualSwitchX);
        if (failFirst)
        {
            // Dial A in its sector but dial B past its own: nothing opens, the plate can be turned again.
            h.Tap("Action");
            PuzzleBot.PressAtAngle(h, a.GetCurrentDegrees, 110f);
            h.Run(0.5f);
            Assert.False(plate.IsSolved);
            Assert.True(gate.ActiveSelf, "half aligned opens nothing");
        }
        h.Tap("Action");
        PuzzleBot.PressAtAngle(h, a.GetCurrentDegrees, 75f);
        Assert.True(plate.IsSolved);
        Assert.True(h.RunUntil(() => !gate.ActiveSelf, 2f), "both dials aligned open the last gate");
    }

    private void Strike(int chime) => Strike("/Chimes", chime);

    private void Strike(string puzzle, int chime)
    {
        float x = Obj(puzzle + "/Chime " + chime).Transform.Position.X;
        var dir = h.Position.X < x ? Vector2.UnitX : -Vector2.UnitX;
        Assert.True(h.MoveUntil(dir, () => MathF.Abs(h.Position.X - x) < 0.3f && h.States.CurrentInteractable != null, 10f), $"walked to chime {chime} ({h.Position})");
        h.StopMoving();
        h.Step(2);
        h.Tap("Action");
        h.Run(0.3f);
    }

    // Walks right until the character stops or drops; true when it never got past the given x on the floor.
    private bool Blocked(float beyondX)
    {
        h.Move(Vector2.UnitX);
        h.Press("Run");
        bool fell = h.RunUntil(() => h.Position.Y < -1f || h.Position.X > beyondX, 30f);
        h.Release("Run");
        h.StopMoving();
        bool blocked = fell && h.Position.X <= beyondX;
        if (blocked)
        {
            // Out of the chasm the way a player would: back up its slope.
            Assert.True(h.RunUntil(() => h.States.IsGrounded, 3f), "landed in the chasm");
            h.Run(1f); // the hard landing holds the child a moment
            Assert.True(h.MoveUntil(-Vector2.UnitX, () => h.Position.X < 29f && h.Position.Y > -0.05f, 10f), $"walked back up out of the chasm ({h.Position})");
            h.StopMoving();
        }
        return blocked;
    }
}
