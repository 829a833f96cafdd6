/*
 * Walks the child through the mirror-world from its opening to the load of the next region,
 * asserting at each puzzle what has changed. PlayThrough calls the beats in the order of the
 * level, and each beat relies on the one before having left the child standing in front of it.
 * Most puzzles take failFirst, which adds a wrong attempt and checks that the puzzle recovers
 * before the shared solving steps run. Progress is read from positions and component state, while
 * the child is moved by harness input alone. The small helpers at the end turn stone and switch
 * names into places to walk to and act on.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;
using Lorestone.Game.Character;
using Lorestone.Game.Core;
using Lorestone.Game.Puzzles;
using Lorestone.Game.Startup;
using Lorestone.Game.Tests.Harness;
using Lorestone.Game.World;

namespace Lorestone.Game.Tests.Regions;

/// <summary>
/// Plays the mirror-world by action only (move, run, interact, hold), beat by beat, checking at each
/// beat what a player would see: the child appearing, the floor dropping under a wrong gait, the
/// stones, the other child behind the glass, the code, the bridge rising and the portal.
/// </summary>
public sealed class RealmBot(SceneHarness h, Player player) : RegionBot
{
    public const string NextScene = "14_Region-Florest";
    public const float SimilarityX = 32f;
    public const float SymbolSwitchAX = 57f;

    /// <summary>A plain room under the next region's name, while that region is not in content/ yet.</summary>
    public static void AddFlorestStandIn(SceneHarness h) => AddStandIn(h, NextScene);

    /// <summary>The whole region, from the opening to the closing's load of the Florest.</summary>
    public void PlayThrough(bool failFirst)
    {
        // The order can't be changed: gates, pit and chasm block the way until their beat is done,
        // and the positions checked are absolute.
        Arrive();
        TheArrivalStone();
        TheRunFloor(failFirst);
        TheSimilarity(failFirst);
        TheMirror(failFirst);
        TheGlyphCode(failFirst);
        TheBridge(failFirst);
        ThePortal(failFirst);
        OutThroughTheLastStone();
    }

    public void Arrive()
    {
        var startup = h.Get<RealmSceneStartup>("/Startup");
        // Three things must hold together: control released, movement set up and the startup's
        // timeline finished. Any one of them alone could come too early to start walking.
        Assert.True(h.RunUntil(() => !h.States.BlockMoveAndJump && h.Movement.FinishedSetup && startup.TimelineFinished, 15f), "the child appears and is released");
        Assert.Equal(Vector3.One, h.Animation.GetSkeleton()!.Transform.LocalScale);
        Assert.True(h.RunUntil(() => h.States.IsGrounded, 1f), "standing on the ground");
        Assert.InRange(h.Position.Y, -0.05f, 0.1f);
        var scene = Objects.Find("/Startup")!.Scene!;
        // The pattern also fails on null, so a missing world and an inactive one are both caught.
        Assert.True(scene.FindByPath(player == Player.Oska ? "/Oska World" : "/Ilvo World") is { ActiveInHierarchy: true }, "this character's sky is there");
        // The other character's world must be absent from the scene, not merely switched off.
        Assert.Null(scene.FindByPath(player == Player.Oska ? "/Ilvo World" : "/Oska World"));
    }

    public void TheArrivalStone()
    {
        var hint = Obj("/Hints/Hint 4").Transform;
        // The hint has to be hidden at first, or its later appearance would prove nothing.
        Assert.Equal(0f, hint.LocalScale.X, 3);
        ReadStone(h, "/Lorestone Arrival");
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 9f, 5f));
        h.StopMoving();
        Assert.True(h.RunUntil(() => hint.LocalScale.X > 0.2f, 2f), "the wave marks pop up by the way to the run floor");
    }

    public void TheRunFloor(bool failFirst)
    {
        var floor = h.Get<RunPuzzle>("/Run Floor");
        if (failFirst)
        {
            // Walking onto the waves: the floor gives way.
            Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.Y < -1f || h.Position.X > 21f, 10f), $"walked onto the run floor ({h.Position})");
            // The walk ends either by falling or by getting across past X 21; this check tells the
            // two apart.
            Assert.True(h.Position.Y < -1f, $"a walk over the waves drops the child into the pit ({h.Position})");
            Assert.False(floor.FloorHolds);
            h.StopMoving();
            Assert.True(h.RunUntil(() => h.States.IsGrounded, 3f), "landed in the pit");
            h.Run(1f);
            // Both limits are needed: X shows that the child is off the run floor, and Y that it
            // has climbed out and isn't still on the pit's slope.
            Assert.True(h.MoveUntil(-Vector2.UnitX, () => h.Position.X < 13.2f && h.Position.Y > -0.05f, 12f), $"walked back up out of the pit ({h.Position})");
            h.StopMoving();
            // The floor returns only after the child has left it, so this wait comes after the
            // climb and not in the pit.
            Assert.True(h.RunUntil(() => floor.FloorHolds, 1f), "the floor is back once the child has left it");
            h.Run(0.3f);
        }
        // Run over the waves, walk over the rings.
        h.Press("Run");
        // The gait changes at X 20.9, where the waves give way to the rings: running is right
        // before it and walking after it.
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 20.9f, 10f), $"ran over the waves ({h.Position})");
        h.Release("Run");
        // Falling below -0.5 also ends the walk, so a floor that gives way is reported at once
        // with the position instead of after the full ten seconds.
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 29f || h.Position.Y < -0.5f, 10f), $"walked over the rings ({h.Position})");
        Assert.True(h.Position.Y > -0.1f, $"the floor held all the way ({h.Position})");
        h.StopMoving();
    }

    public void TheSimilarity(bool failFirst)
    {
        var handler = h.Get<SimilarHandler>("/Similarity");
        var gate = Obj("/Similarity Gate/Panel");
        Assert.True(Walled(h, 38.6f), "the stone gate stops the way on");
        // Both branches leave stone 0 lit. The failed check doesn't clear it, so adding stone 2
        // afterwards completes the first pattern either way.
        if (failFirst)
        {
            // Only the first of the two lit marks: the check does not match and nothing moves on.
            Toggle(0);
            Check();
            Assert.Equal(0, handler.CurrentStage);
            Assert.True(Obj("/Similarity/Board 0").ActiveSelf, "the first pattern stays on the board");
        }
        else Toggle(0);
        Toggle(2);
        Check();
        Assert.Equal(1, handler.CurrentStage);
        Assert.True(Obj("/Similarity/Board 1").ActiveSelf, "the second pattern shows");
        // Solving the first of the two patterns must not open the gate, so the way is tried again
        // before going on.
        Assert.True(Walled(h, 38.6f), "one pattern opens nothing yet");
        Toggle(0);
        Toggle(1);
        Check();
        Assert.True(handler.IsFinished);
        // The gate's collider is what blocks the child, and it goes off some time after the puzzle
        // is finished, so it is waited for before walking.
        Assert.True(h.RunUntil(() => !gate.GetComponent<Lorestone.Engine.Physics.BoxCollider>()!.Enabled, 2f), "the gate opens");
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 39.5f, 8f), $"through the stone gate ({h.Position})");
        h.StopMoving();
    }

    public void TheMirror(bool failFirst)
    {
        var mirror = h.Get<MirroredPlayer>("/Mirror Image");
        var wall = Obj("/Mirror Glass/Wall");
        // The image starts mirroring when the child comes near, so the walk stops at the moment it
        // appears and not at a fixed place.
        Assert.True(h.MoveUntil(Vector2.UnitX, () => mirror.IsMirroring, 6f), "the other child appears behind the glass");
        h.StopMoving();
        var skin = h.Get<Lorestone.Engine.Skeleton.SkeletonAnimator>("/Mirror Image/Skeleton");
        // The image wears the skin of the character who isn't being played.
        Assert.Equal(player == Player.Oska ? "Ilvo" : "Oska", skin.Pose!.Skin?.Name);
        h.Step(2);
        Assert.True(mirror.Transform.Position.X > 43.6f, "the image stands behind the glass");
        // The image moves opposite to the child. Walking right brings both to the glass, with the
        // image held between 43.6 and 44.2, short of the plate.
        if (failFirst)
        {
            // Walking at the glass: the image walks at it too, away from the plate.
            Assert.True(Walled(h, 43.6f), "the glass stops the child");
            Assert.InRange(mirror.Transform.Position.X, 43.6f, 44.2f);
            Assert.True(wall.ActiveSelf, "the glass stays");
        }
        // Walking left sends the image right. The glass goes once the image is on its plate, which
        // the range of 45.9 to 47.1 below confirms.
        Assert.True(h.MoveUntil(-Vector2.UnitX, () => !wall.ActiveSelf, 10f), $"walking away leads the image onto the plate ({h.Position}, image {mirror.Transform.Position})");
        h.StopMoving();
        Assert.InRange(mirror.Transform.Position.X, 45.9f, 47.1f);
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 46f, 10f), $"through where the glass was ({h.Position})");
        Assert.False(Obj("/Mirror Image").ActiveSelf, "the image is gone once the child has passed");
        h.StopMoving();
    }

    public void TheGlyphCode(bool failFirst)
    {
        var reveals = new[] { 0, 1, 2 }.Select(i => h.Get<SchimmerSymbolScript>($"/Glyph {i}/Reveal")).ToArray();
        var glyphs = new[] { 0, 1, 2 }.Select(i => h.Get<SchimmerScript>($"/Glyph {i}/Shimmer")).ToArray();
        // A mask offset of 1 means the symbol is hidden, and under 0.01 that it is fully shown.
        Assert.All(reveals, r => Assert.Equal(1f, r.MaskOffset, 2));
        Assert.All(glyphs, g => Assert.True(g.IsPulsing, "each glyph shimmers until the child comes by"));
        h.Press("Run");
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 54.5f, 8f), $"past the three glyphs ({h.Position})");
        h.Release("Run");
        h.StopMoving();
        // The symbols go on revealing after the child has run past, so the bot waits for all three
        // before relying on them.
        Assert.True(h.RunUntil(() => reveals.All(r => r.MaskOffset < 0.01f), 3f), "each glyph has revealed its symbol");
        Assert.All(glyphs, g => Assert.False(g.VisuallyActive, "a glyph's shimmer gives way to its symbol"));
        var composite = h.Get<CompositeStateObject>("/Symbol Display");
        Assert.True(Walled(h, 61.3f), "the symbol gate stops the way on");
        // The wrong code 2, 3, 2 differs from the right one, 1, 3, 2, in the first display only,
        // so a gate that overlooked a single display would be noticed.
        if (failFirst)
        {
            // The first display one step too far: the code is wrong and the gate stays shut.
            SetSymbols(2, 3, 2);
            // A second passes before the check, so a display group that reacts late would still be
            // caught accepting the wrong code.
            h.Run(1f);
            Assert.False(composite.CurrentState);
            Assert.True(Walled(h, 61.3f), "a wrong code opens nothing");
            WalkToInteract(h, Obj("/Reset Stone").Transform.Position.X);
            h.Tap("Action");
            // The reset must bring all three displays to index 0, which is where the right code is
            // then dialled from.
            Assert.True(h.RunUntil(() => "ABC".All(l => h.Get<StateObject>($"/Symbol Display/Symbol {l}").GetStateIndex() == 0), 4f), "the reset stone turns every display back");
            h.Run(1f);
        }
        SetSymbols(1, 3, 2);
        Assert.True(h.RunUntil(() => composite.CurrentState, 3f), "the revealed code solves the displays");
        Assert.True(h.RunUntil(() => !Obj("/Symbol Gate/Panel").GetComponent<Lorestone.Engine.Physics.BoxCollider>()!.Enabled, 3f), "the gate opens");
        h.Press("Run");
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 62f, 8f), $"through the symbol gate ({h.Position})");
        h.Release("Run");
        h.StopMoving();
        ReadStone(h, "/Lorestone Glass");
    }

    public void TheBridge(bool failFirst)
    {
        var sync = h.Get<SyncAnimation>("/Sync Bridge");
        var span = Obj("/Sync Bridge/Span").Transform;
        Assert.True(span.LocalPosition.Y < -2f, "the bridge lies sunk in the chasm");
        WalkToInteract(h, h.Get<SyncAnimation>("/Sync Bridge").Transform.Position.X);
        Assert.True(h.RunUntil(() => sync.CanSync, 2f), "the sync place wakes as the child comes near");
        if (failFirst)
        {
            // A hold of 1.4 seconds is too short for the bridge and 3.6 is long enough. After
            // letting go, the span must sink below -2.3 and the gems must light again before the
            // second try can count.
            h.Hold("Action", 1.4f);
            Assert.True(h.RunUntil(() => span.LocalPosition.Y < -2.3f, 2f), "letting go early lets the bridge sink back");
            Assert.True(h.RunUntil(() => sync.CanSync, 3f), "the gems light again for a new try");
        }
        h.Hold("Action", 3.6f);
        Assert.True(h.RunUntil(() => !h.States.BlockMoveAndJump, 2f), "the child is let go once the bridge is up");
        // The span has to end level with the ground to within 0.02, so the run across meets no
        // step.
        Assert.InRange(span.LocalPosition.Y, -0.02f, 0.02f);
        h.Press("Run");
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 76f || h.Position.Y < -0.5f, 8f), $"over the bridge ({h.Position})");
        h.Release("Run");
        h.StopMoving();
        Assert.True(h.Position.Y > -0.1f, "the bridge held");
    }

    public void ThePortal(bool failFirst)
    {
        var sync = h.Get<SyncAnimation>("/Sync Portal");
        Assert.True(Walled(h, 81.4f), "the mirror wall stops the way on");
        WalkToInteract(h, sync.Transform.Position.X);
        Assert.True(h.RunUntil(() => sync.CanSync, 2f));
        if (failFirst)
        {
            h.Hold("Action", 1.0f);
            Assert.True(h.RunUntil(() => sync.CanSync, 3f), "letting go early closes the ring; the gems light again");
            // The mirror wall stands near 81.4, so an X under 81 shows that the short hold left
            // the child on the near side.
            Assert.True(h.Position.X < 81f, "no teleport from a broken hold");
        }
        h.Hold("Action", 2.6f);
        // Passing X 84 shows the teleport, and the released control shows that it has finished;
        // walking on is possible only after both.
        Assert.True(h.RunUntil(() => h.Position.X > 84f && !h.States.BlockMoveAndJump, 3f), $"the portal carries the child through the mirror wall ({h.Position})");
        Assert.True(h.RunUntil(() => h.States.IsGrounded, 1f));
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 85f, 3f), "and the child walks on");
        h.StopMoving();
    }

    public void OutThroughTheLastStone()
    {
        var startup = h.Get<RealmSceneStartup>("/Startup");
        var screen = LoadingScreen.Instance!;
        ReadStone(h, "/Lorestone Reflections");
        Assert.True(startup.IsClosing, "closing the last stone ends the mirror-world");
        Assert.True(h.RunUntil(() => screen.Alpha > 0.99f, 4f), "the loading screen comes in");
        // The chapter line is read here because startup belongs to this scene, which the next
        // check sees replaced.
        Assert.EndsWith(" 4", startup.ChapterLine());
        Assert.True(h.RunUntil(() => Scenes.ActiveSceneName == NextScene, 3f), "the Florest loads next");
    }

    /// <summary>
    /// Sets the displays A, B and C in that order, one value for each, so at most three may be
    /// passed. A switch is tapped until its display shows the wanted index: from 0, a target of 2
    /// takes two taps. The target must be one that tapping can reach, or the loop doesn't end.
    /// </summary>
    private void SetSymbols(params int[] states)
    {
        for (int i = 0; i < states.Length; i++)
        {
            string letter = "ABC"[i].ToString();
            var state = h.Get<StateObject>($"/Symbol Display/Symbol {letter}");
            WalkToInteract(h, Obj($"/Symbol Display/Switch {letter}").Transform.Position.X);
            while (state.GetStateIndex() != states[i])
            {
                int before = state.GetStateIndex();
                // The switch may not take an action straight away, so the tap waits until there is
                // something to interact with.
                Assert.True(h.RunUntil(() => h.States.CurrentInteractable != null, 4f), $"switch {letter} takes the action");
                h.Tap("Action");
                Assert.True(h.RunUntil(() => state.GetStateIndex() != before, 2f), $"display {letter} turned");
                // The index changes before the turning has ended; waiting for CanReset keeps the
                // next tap from falling into the movement.
                Assert.True(h.RunUntil(() => state.CanReset(), 4f), $"display {letter} finished turning");
            }
        }
    }

    private void Toggle(int stone) => Press(Obj($"/Similarity/Stone {stone}").Transform.Position.X);

    /// <summary>
    /// Pressing the check stone gets another half second on top of the wait in Press, so the
    /// handler's stage has settled before the caller reads it.
    /// </summary>
    private void Check()
    {
        Press(Obj("/Similarity/Check Stone").Transform.Position.X);
        h.Run(0.5f);
    }

    /// <summary>
    /// Shared by the stones and the check: walk into reach, tap, then let 0.4 seconds pass so the
    /// tap has taken effect before the next walk begins.
    /// </summary>
    private void Press(float x)
    {
        WalkToInteract(h, x);
        h.Tap("Action");
        h.Run(0.4f);
    }
}
