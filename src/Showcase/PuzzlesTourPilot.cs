/*
 * Solves one puzzle by watching its live state and tapping the action key at the right moment.
 * Play stores the input objects, places the character at the chosen pedestal, waits and then runs
 * the routine for that puzzle. The routines poll once per frame, using Near for angles and Inside
 * for flying symbols, and press only through Tap. Each one ends quietly when its puzzle object is
 * not in the scene.
 */
using System.Collections;
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Physics;
using Lorestone.Game.Puzzles;
using Lorestone.Game.Startup;

namespace Lorestone.Showcase;

/// <summary>
/// Plays one puzzle of the first puzzles gallery with a scripted keyboard, by action, as a player
/// watching the screen would: it stands at the puzzle's pedestal and presses when the pointer or
/// the symbols say so, then leaves the solved puzzle standing.
/// </summary>
public sealed class PuzzlesTourPilot : TourPilot
{
    /// <summary>
    /// Set at the start of Play and read by Tap, which does not check for null, so no puzzle
    /// routine may run before Play has stored them.
    /// </summary>
    private ScriptedInputDevice? _keys;
    private InputActionAsset? _asset;

    /// <summary>Plays the wheel unless <see cref="TourPilot.Stretch"/> names forcefield, dial or dual.</summary>
    public PuzzlesTourPilot() => Stretch = "wheel";

    protected override IEnumerator Play(ScriptedInputDevice keys, InputActionAsset asset)
    {
        _keys = keys;
        _asset = asset;
        var states = GameService.Instance!.CharacterStates!;
        float x = Stretch switch { "forcefield" => 17.6f, "dial" => 37.8f, "dual" => 49.2f, _ => 6.4f };
        var start = new Vector2(x, 0.01f);
        states.Transform.Position = new Vector3(start, 0f);
        states.GetComponent<PhysicsBody>()?.MovePosition(start);
        yield return Wait.Seconds(1.4f);
        // The hold runs as its own routine beside the puzzle, so its time counts from here. Text
        // that is not a number starts no hold.
        if (HoldVariable.Length > 0 && float.TryParse(Environment.GetEnvironmentVariable(HoldVariable), System.Globalization.CultureInfo.InvariantCulture, out float hold))
            StartRoutine(HoldAfter(hold));
        switch (Stretch)
        {
            case "forcefield": yield return ForceField(); break;
            case "dial": yield return Dial(); break;
            case "dual": yield return Dual(); break;
            default: yield return TheWheel(); break;
        }
    }

    private IEnumerator TheWheel()
    {
        var wheel = Objects.FindFirst<Wheel>();
        if (wheel == null) yield break;
        yield return Tap();
        foreach (int position in new[] { 3, 6, 8 })
        {
            // Positions count from 1, so the middle of position 3 lies 2.5 sectors round; with 45
            // degree sectors that would be 112.5.
            float mid = (position - 0.5f) * wheel.SectorDegrees;
            while (!(wheel.IsRotating && !wheel.RotationBlocked && Near(wheel.CurrentDegrees, mid))) yield return null;
            yield return Tap();
        }
    }

    private IEnumerator ForceField()
    {
        var puzzle = Objects.FindFirst<ForceFieldPuzzle>();
        if (puzzle == null) yield break;
        yield return Tap();
        while (!puzzle.PuzzleStarted) yield return null;
        while (puzzle.PuzzleStarted)
        {
            // Taps only while a correct symbol is in the ring and no wrong one is, with the wall
            // down. Otherwise it looks again next frame, until PuzzleStarted turns false.
            if (!puzzle.WallActive && Inside(puzzle, false) && !Inside(puzzle, true)) yield return Tap();
            else yield return null;
        }
    }

    private IEnumerator Dial()
    {
        var dial = Objects.Find("/Dial Plate/Dial")?.GetComponent<RotationObject>();
        if (dial == null) yield break;
        // Sectors count from 0 here: sector 2 has its middle at 2 * 45 + 22.5 = 112.5 degrees.
        // Each sector takes two taps, one before the wait and one at the angle.
        foreach (int sector in new[] { 2, 5, 7 })
        {
            yield return Tap();
            while (!Near(dial.GetCurrentDegrees(), sector * 45f + 22.5f)) yield return null;
            yield return Tap();
            yield return Wait.Seconds(0.6f);
        }
    }

    private IEnumerator Dual()
    {
        // Only Dial A is watched; the second tap comes when its disc nears 75 degrees.
        var a = Objects.Find("/Dual Plate/Dial A/Disc")?.GetComponent<RotationObject>();
        if (a == null) yield break;
        yield return Tap();
        while (!Near(a.GetCurrentDegrees(), 75f)) yield return null;
        yield return Tap();
    }

    /// <summary>
    /// True when at least one flying symbol of the asked kind, correct or wrong, is in the ring
    /// around the puzzle's centre.
    /// </summary>
    private static bool Inside(ForceFieldPuzzle puzzle, bool correct)
    {
        var c = puzzle.Transform.Position;
        foreach (var s in puzzle.Symbols)
        {
            if (!s.IsFlying || s.Info is null || s.Info.Correct != correct) continue;
            float d = Vector2.Distance(new Vector2(s.Transform.Position.X, s.Transform.Position.Y), new Vector2(c.X, c.Y));
            // Both limits are exclusive: a symbol at distance 1.0 counts, one at 0.75 or 1.2 does
            // not.
            if (d < 1.2f && d > 0.75f) return true;
        }
        return false;
    }

    /// <summary>
    /// Compares angles the short way round, within 3 degrees. For 359 and 1 the difference 358
    /// becomes 898, then 178, then -2, so they are near. Adding 540 keeps the value positive, as %
    /// keeps the sign of its left side.
    /// </summary>
    private static bool Near(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f) <= 3f;

    /// <summary>
    /// Holds the key over two frames and waits one more after letting go, so that two taps in a row
    /// stay separate presses.
    /// </summary>
    private IEnumerator Tap()
    {
        var keys = _keys!;
        keys.PressAction(_asset!, "Action");
        yield return null;
        yield return null;
        keys.ReleaseAction(_asset!, "Action");
        yield return null;
    }
}
