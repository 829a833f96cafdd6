/*
 * Drives the child through the dusk village with scripted key presses, one coroutine per beat.
 * Ready holds the tour back until the start-up waits for the wake-up, then Play wakes the child
 * and runs either one beat or the whole chain. Beats watch the live puzzle state and press when it
 * fits. In the whole tour each beat starts where the one before it left the child, so their order
 * matters. Many waits have a time cap, after which the tour simply carries on.
 */
using System.Collections;
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Physics;
using Lorestone.Game.Character;
using Lorestone.Game.Puzzles;
using Lorestone.Game.Startup;

namespace Lorestone.Showcase;

/// <summary>
/// Plays the dusk village in the window with a scripted keyboard, by action, as a player would:
/// "walk" plays it whole from the wake-up to the ride down (the wheel and the force field solved by
/// watching them); any other stretch places the child at that beat after the wake-up and plays it.
/// </summary>
public sealed class CultureTourPilot : TourPilot
{
    // Stretches: walk, sleep, wall, ladder, lore1, door, ditch, wheel, lore2, forcefield, lift.
    public CultureTourPilot() => Stretch = "walk";

    /// <summary>
    /// Play fills these three before it runs a beat; the helpers use them without null checks, so
    /// they can't be called earlier.
    /// </summary>
    private ScriptedInputDevice? _keys;
    private InputActionAsset? _asset;
    private CharacterStates? _states;

    private float X => _states!.Transform.Position.X;

    // The child sleeps until the start-up waits for the wake-up.
    protected override IEnumerator Ready()
    {
        var startup = Objects.FindFirst<CultureSceneStartup>();
        while (Stretch != "sleep" && startup != null && !startup.IsWaitingForWakeUp) yield return null;
    }

    protected override IEnumerator Play(ScriptedInputDevice keys, InputActionAsset asset)
    {
        // Ready skips its wait for this stretch, and with no key pressed here the child is left
        // sleeping.
        if (Stretch == "sleep") yield break;
        _keys = keys;
        _asset = asset;
        _states = GameService.Instance!.CharacterStates!;
        yield return Wait.Seconds(1.5f);
        // This press is the wake-up; the loop after it waits until the child can be moved.
        yield return Tap("Jump");
        while (_states.BlockMoveAndJump) yield return null;
        yield return Wait.Seconds(0.3f);

        switch (Stretch)
        {
            case "wall": yield return Walk(4.5f, false); yield return Wall(); break;
            case "ladder": Place(14.5f); yield return Ladder(); break;
            case "lore1": Place(23.5f); yield return Lore("/Lorestone 1"); break;
            case "door": Place(28.5f); yield return Door(); break;
            case "ditch": Place(35.5f); yield return Walk(44f, true); break;
            // Wheel already ends with a run to 61. This second one matters when no wheel was
            // found, and otherwise only corrects a small overshoot.
            case "wheel": Place(50.5f); yield return Wheel(); yield return Walk(61f, true); break;
            case "lore2": Place(60.5f); yield return Lore("/Lorestone 2"); break;
            case "forcefield": Place(66f); yield return ForceField(); break;
            // The force field isn't played in this stretch, so the gate is switched off directly.
            case "lift": Place(71f); Objects.Find("/Lift/Gate")?.SetActive(false); yield return Walk(80f, false); break;
            // "walk" lands here, and so does any name not listed above.
            default:
                yield return Wall();
                yield return Ladder();
                yield return Lore("/Lorestone 1");
                yield return Door();
                yield return Walk(44f, true);
                yield return Wheel();
                yield return Lore("/Lorestone 2");
                yield return ForceField();
                yield return Walk(80f, false);
                break;
        }
    }

    private void Place(float x)
    {
        var at = new Vector2(x, 0.01f);
        // Transform and physics body get the same spot, so that the two agree on where the child
        // is.
        _states!.Transform.Position = new Vector3(at, 0f);
        _states.GetComponent<PhysicsBody>()?.MovePosition(at);
    }

    private IEnumerator Walk(float toX, bool run, float maxSeconds = 30f)
    {
        if (run) _keys!.PressAction(_asset!, "Run");
        _keys!.MoveAction(_asset!, "Move", toX > X ? Vector2.UnitX : -Vector2.UnitX);
        float t = 0f;
        // The direction is fixed before the loop, so overshooting the target ends the walk instead
        // of turning the child round.
        bool right = toX > X;
        // Also ends when time runs out or the child's movement is blocked. The caller isn't told
        // which, and goes on as if the child had arrived.
        while ((right ? X < toX : X > toX) && t < maxSeconds && !_states!.BlockMoveAndJump) { t += GameTime.DeltaTime; yield return null; }
        _keys!.MoveAction(_asset!, "Move", Vector2.Zero);
        if (run) _keys!.ReleaseAction(_asset!, "Run");
        yield return null;
    }

    private IEnumerator Wall()
    {
        // Up to the low wall, then a jump held until on top (a short press jumps too low) while still pushing on.
        yield return Walk(5.5f, false, 10f);
        _keys!.MoveAction(_asset!, "Move", Vector2.UnitX);
        _keys!.PressAction(_asset!, "Jump");
        float held = 0f;
        // Height alone would already hold in mid-jump, and being grounded alone would hold before
        // take-off; only both together mean standing on the wall.
        while (!(_states!.Transform.Position.Y > 0.7f && _states.IsGrounded) && held < 1.5f) { held += GameTime.DeltaTime; yield return null; }
        _keys!.ReleaseAction(_asset!, "Jump");
        yield return Walk(15.8f, false);
    }

    private IEnumerator Ladder()
    {
        yield return Walk(15.9f, false);
        _keys!.MoveAction(_asset!, "Move", Vector2.UnitY);
        float t = 0f;
        // Passing 2.4 can happen while still climbing, so the child must also be grounded, off the
        // ladder and free to move before walking across to the way down.
        while (!(_states!.Transform.Position.Y > 2.4f && _states.IsGrounded && !_states.IsOnLadder && !_states.BlockMoveAndJump) && t < 20f) { t += GameTime.DeltaTime; yield return null; }
        yield return Walk(20.15f, false);
        _keys!.MoveAction(_asset!, "Move", -Vector2.UnitY);
        t = 0f;
        while (!(_states.Transform.Position.Y < 0.1f && _states.IsGrounded && !_states.IsOnLadder && !_states.BlockMoveAndJump) && t < 25f) { t += GameTime.DeltaTime; yield return null; }
        _keys!.MoveAction(_asset!, "Move", Vector2.Zero);
        yield return null;
    }

    private IEnumerator Lore(string path)
    {
        var stone = Objects.Find(path)?.GetComponent<Lorestone.Game.Lore.Lorestone>();
        if (stone == null) yield break;
        yield return Walk(stone.Transform.Position.X, false);
        yield return Wait.Seconds(0.3f);
        yield return Tap("Action");
        float t = 0f;
        while (!stone.IsActive && t < 20f) { t += GameTime.DeltaTime; yield return null; }
        yield return Wait.Seconds(2.5f);
        yield return Tap("Action");
        t = 0f;
        // Waits for the closing animation too, so that the next beat doesn't start while it still
        // plays.
        while ((stone.IsActive || stone.IsInAnimation) && t < 10f) { t += GameTime.DeltaTime; yield return null; }
    }

    private IEnumerator Door()
    {
        var door = Objects.Find("/Timer Door")?.GetComponent<TimerDoor>();
        // The door is looked up only to skip the beat when the scene has none; the press itself
        // goes to whatever is in reach at 30.6.
        if (door == null) yield break;
        yield return Walk(30.6f, false);
        yield return Wait.Seconds(0.5f);
        yield return Tap("Action");
        yield return Wait.Seconds(0.6f);
        yield return Walk(36f, true);
    }

    private IEnumerator Wheel()
    {
        var wheel = Objects.Find("/Wheel")?.GetComponent<Wheel>();
        if (wheel == null) yield break;
        yield return Walk(51.5f, true);
        yield return Walk(52.4f, false);
        yield return Wait.Seconds(0.8f);
        yield return Tap("Action");
        foreach (int position in new[] { 3, 6, 8 })
        {
            // Positions count from 1, and the aim is the middle of the sector. With 45-degree
            // sectors, position 3 gives 2 * 45 + 22.5 = 112.5.
            float want = (position - 1) * wheel.SectorDegrees + wheel.SectorDegrees / 2;
            float t = 0f;
            while (!Near(wheel.CurrentDegrees, want, 2.5f) && t < 8f) { t += GameTime.DeltaTime; yield return null; }
            yield return Tap("Action");
        }
        yield return Wait.Seconds(2.5f);
        yield return Walk(61f, true);
    }

    private IEnumerator ForceField()
    {
        var puzzle = Objects.Find("/Force Field")?.GetComponent<ForceFieldPuzzle>();
        if (puzzle == null) yield break;
        yield return Walk(66.5f, true);
        yield return Walk(67.6f, false);
        yield return Wait.Seconds(0.8f);
        yield return Tap("Action");
        float t = 0f;
        while (!puzzle.PuzzleStarted && t < 3f) { t += GameTime.DeltaTime; yield return null; }
        while (puzzle.PuzzleStarted)
        {
            // Presses only while the wall is down, a correct symbol is in the ring and no wrong
            // one is. Otherwise it gives up the frame and looks again.
            if (!puzzle.WallActive && Inside(puzzle, false) && !Inside(puzzle, true)) yield return Tap("Action");
            else yield return null;
        }
        while (puzzle.PuzzleActive || _states!.BlockMoveAndJump) yield return null;
    }

    private static bool Inside(ForceFieldPuzzle puzzle, bool correct)
    {
        var target = puzzle.Transform.Position;
        foreach (var s in puzzle.Symbols)
        {
            // Info is read only for flying symbols, so each of those must have it set.
            if (!s.IsFlying || s.Info!.Correct != correct) continue;
            float d = Vector2.Distance(new Vector2(s.Transform.Position.X, s.Transform.Position.Y), new Vector2(target.X, target.Y));
            // The ring excludes both edges: a symbol 1.0 away counts, one 0.5 away has come too
            // close. Depth is ignored.
            if (d < 1.2f && d > 0.75f) return true;
        }
        return false;
    }

    /// <summary>
    /// Compares angles the short way round, so the step from 360 to 0 doesn't matter: 359 and 1
    /// give (358 + 540) % 360 - 180 = -2, a distance of 2. Adding 540 keeps the value positive, as
    /// % keeps the sign of a negative difference.
    /// </summary>
    private static bool Near(float a, float b, float within) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f) <= within;
}
