using System.Collections;
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Game.Companion;
using Lorestone.Game.Core;
using Lorestone.Game.Puzzles;
using Lorestone.Game.Startup;

namespace Lorestone.Showcase;

/// <summary>
/// Plays the misty forest from the tree of lights to the last stone with a scripted keyboard, as a
/// player would: reads each stone, holds the stone over the pit with the companion, swings the bridge
/// down, climbs to the shelf the chosen child's way, sets the wheel and the pillar, and follows the
/// companion's flight. One variable picks the child, another stops time that many seconds in, for a picture.
/// </summary>
public sealed class FlorestTourPilot : TourPilot
{
    /// <summary>An environment variable naming a beat (wake, stone1, lock, bridge, climb, stone2, wheel, pillar, flight, roots, edge) at which time stops, for a picture; the same name with "_FILE" saves it there and quits.</summary>
    public string ShotVariable = "";

    private string _shot = "";

    protected override IEnumerator Play(ScriptedInputDevice keys, InputActionAsset asset)
    {
        StartHold();
        if (ShotVariable.Length > 0) _shot = Environment.GetEnvironmentVariable(ShotVariable) ?? "";
        var states = GameService.Instance!.CharacterStates!;
        var companion = GameService.Instance!.CompanionController!;
        var wakes = companion.GetSkeletonTransform();
        while (wakes != null && wakes.LocalScale.X < 1.2f && states.BlockMoveAndJump) yield return null;
        yield return Mark("wake");
        while (states.BlockMoveAndJump) yield return null;
        yield return Wait.Seconds(0.5f);
        // A later stretch starts the child (and the companion beside it) there, the beats before it left as they are.
        int from = Stretch switch { "states" => 1, "flight" => 2, "edge" => 3, _ => 0 };
        if (from > 0)
        {
            var start = new Vector3(from switch { 1 => 55.5f, 2 => 69.5f, _ => 84f }, 0.02f, 0f);
            states.Transform.Position = start;
            states.GetComponent<Lorestone.Engine.Physics.PhysicsBody>()?.MovePosition(new Vector2(start.X, start.Y));
            companion.PlaceAt(start + new Vector3(-0.7f, 1.05f, 0f));
            yield return Wait.Seconds(1.5f);
        }
        if (from == 0)
        {
            yield return FirstStretches(states, companion);
        }
        if (from <= 1) yield return States(companion);
        if (from <= 2) yield return Flight();

        // Out by the last stone.
        yield return RunTo(88.5f);
        yield return Stone("edge");
    }

    private IEnumerator FirstStretches(Lorestone.Game.Character.CharacterStates states, CompanionController companion)
    {
        // The companion comes down from its tree; the first stone.
        yield return WalkTo(6f);
        yield return Wait.Seconds(2.5f);
        yield return WalkTo(10.4f);
        yield return Stone("stone1");

        // The held stone over the pit, and the recall stone past it.
        yield return WalkTo(16.5f);
        yield return UntilSeated(companion, "/Lock Slot");
        yield return Tap("SecondaryAction");
        yield return Wait.Seconds(1.2f);
        yield return WalkTo(21f);
        yield return Mark("lock");
        yield return WalkTo(24.5f);
        yield return WalkTo(26.2f);
        yield return Wait.Seconds(2f);

        // The bridge.
        yield return WalkTo(27.8f);
        yield return UntilSeated(companion, "/Toggle Slot");
        yield return Tap("SecondaryAction");
        yield return Wait.Seconds(1.6f);
        yield return WalkTo(30.8f);
        yield return Mark("bridge");
        yield return RunTo(35f);

        // The bush, the way up to the shelf and the second stone.
        yield return WalkTo(38.5f);
        bool ilvo = HWSettings.Instance?.CurrentPlayer == Player.Ilvo;
        float[] steps = ilvo ? [49.6f, 48.4f, 47.0f] : [40.6f, 41.7f, 43.15f];
        for (int i = 0; i < steps.Length; i++)
        {
            yield return WalkTo(steps[i]);
            float top = 0.6f * (i + 1);
            for (int tries = 0; tries < 3 && states.Transform.Position.Y < top - 0.1f; tries++)
            {
                yield return Tap("Jump");
                yield return Wait.Seconds(1.1f);
            }
            if (i == 1) yield return Mark("climb");
        }
        yield return WalkTo(45f);
        yield return Stone("stone2");
        yield return WalkTo(51f);
        yield return Wait.Seconds(0.8f);
        yield return WalkTo(55f);
    }

    private IEnumerator States(CompanionController companion)
    {
        // The wheel to the diamond, the pillar up two steps.
        yield return RunTo(60f);
        for (int i = 0; i < 2; i++)
        {
            yield return InReach();
            yield return Tap("Action");
            yield return Wait.Seconds(1.2f);
        }
        yield return Mark("wheel");
        yield return WalkTo(64.4f);
        for (int i = 0; i < 2; i++)
        {
            yield return UntilSeated(companion, "/Wheel And Pillar/Pillar/Perch");
            yield return Wait.Seconds(0.3f);
            yield return Tap("SecondaryAction");
            if (i == 1)
            {
                yield return Wait.Seconds(0.5f);
                yield return Mark("pillar");
            }
            while (companion.IsLockedInSlot()) yield return null;
            yield return Wait.Seconds(0.4f);
        }
        yield return Wait.Seconds(1f);
    }

    private IEnumerator Flight()
    {
        // The companion's flight across the symbol wall.
        yield return RunTo(71.5f);
        var puzzle = Objects.Find("/Flight Symbol")?.GetComponent<CompFlyPuzzle>();
        yield return InReach();
        yield return Tap("Action");
        int[] route = [2, 0, 3];
        for (int stop = 0; puzzle != null && stop < route.Length; stop++)
        {
            while (!(puzzle.WaitingForPick && puzzle.CurrentStop == stop)) yield return null;
            yield return WalkTo(73.9f + 1.45f * route[stop]);
            if (stop == 1) yield return Mark("flight");
            yield return InReach();
            yield return Tap("Action");
            yield return Wait.Seconds(0.6f);
        }
        yield return Wait.Seconds(1.2f);
        yield return Mark("roots");
        yield return Wait.Seconds(1.3f);
    }

    private static IEnumerator UntilSeated(CompanionController companion, string slotPath)
    {
        var slot = Objects.Find(slotPath)?.GetComponent<CompanionSlot>();
        float waited = 0f;
        while (slot != null && !(companion.GetCurrentSlot() == slot && companion.IsSeatedInSlot) && waited < 8f)
        {
            yield return null;
            waited += GameTime.DeltaTime;
        }
        yield return Wait.Seconds(0.3f);
    }

    private IEnumerator Stone(string mark)
    {
        var states = GameService.Instance!.CharacterStates!;
        yield return Wait.Seconds(0.3f);
        yield return Tap("Action");
        while (!states.LorestoneActive) yield return null;
        // The stone takes no input until its text has shown; then a moment to read it.
        var stone = NearestStone(states.Transform.Position.X);
        while (stone != null && !stone.IsActive) yield return null;
        yield return Wait.Seconds(2.5f);
        yield return Mark(mark);
        while (states.LorestoneActive)
        {
            while (states.CurrentInteractable == null) yield return null;
            yield return Tap("Action");
            yield return Wait.Seconds(1f);
        }
        yield return Wait.Seconds(0.5f);
    }

    // A pedestal takes the press only once the child stands in its area.
    private static IEnumerator InReach()
    {
        var states = GameService.Instance!.CharacterStates!;
        float waited = 0f;
        while (states.CurrentInteractable == null && waited < 3f)
        {
            yield return null;
            waited += GameTime.DeltaTime;
        }
    }

    // Stops time at the beat the shot variable names; with a file named, takes the picture and quits.
    private IEnumerator Mark(string beat)
    {
        if (beat != _shot) yield break;
        GameTime.TimeScale = 0f;
        if (Environment.GetEnvironmentVariable(ShotVariable + "_FILE") is { Length: > 0 } file) StartRoutine(ShootAndQuit(file));
        while (true) yield return null; // the keys rest, so the picture is the beat
    }

    private static IEnumerator ShootAndQuit(string file)
    {
        yield return Wait.RealSeconds(0.6f);
        App.CaptureScreenshot(file);
        yield return Wait.RealSeconds(0.5f);
        App.Quit();
    }

}
