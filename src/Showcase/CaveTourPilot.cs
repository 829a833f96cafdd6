using System.Collections;
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Game.Puzzles;
using Lorestone.Game.Startup;

namespace Lorestone.Showcase;

/// <summary>
/// Plays the glowing caves from the elevator to the window stone with a scripted keyboard, as a player
/// would: reads each stone, strikes the chimes in the order of their marks, stops the dial on the row's
/// symbols and opens the window stone. A hold variable stops time that many seconds in, for a picture.
/// </summary>
public sealed class CaveTourPilot : TourPilot
{

    protected override IEnumerator Play(ScriptedInputDevice keys, InputActionAsset asset)
    {
        StartHold();
        var states = GameService.Instance!.CharacterStates!;
        while (states.BlockMoveAndJump) yield return null;
        yield return Wait.Seconds(0.5f);

        yield return RunTo(13f);
        yield return Stone();
        yield return RunTo(24.5f + 1f - 3f); // chime 2 is the middle one, at 24.5
        foreach (int chime in new[] { 2, 3, 1 })
        {
            yield return WalkTo(Objects.Find("/Chimes/Chime " + chime)!.Transform.Position.X);
            yield return Tap("Action");
            yield return Wait.Seconds(0.5f);
        }
        var bridge = Objects.Find("/Startup")!.Scene!.FindByPath("/Bridge");
        while (bridge is { ActiveSelf: false }) yield return null;
        yield return Wait.Seconds(0.6f);
        yield return RunTo(40f);
        yield return Stone();
        yield return RunTo(47f);
        var dial = Objects.Find("/Dial Plate/Dial")?.GetComponent<RotationObject>();
        if (dial != null)
        {
            foreach (int sector in new[] { 2, 5, 7 })
            {
                yield return Tap("Action");
                while (!Near(dial.GetCurrentDegrees(), sector * 45f + 22.5f)) yield return null;
                yield return Tap("Action");
                yield return Wait.Seconds(0.6f);
            }
        }
        yield return Wait.Seconds(1.2f);
        yield return ChimeSetAndDual();
        yield return RunTo(78f);
        yield return Stone();
    }

    private IEnumerator ChimeSetAndDual()
    {
        yield return RunTo(57.5f);
        foreach (int chime in new[] { 4, 1, 3 })
        {
            yield return WalkTo(Objects.Find("/Chime Set/Chime " + chime)!.Transform.Position.X);
            yield return Tap("Action");
            yield return Wait.Seconds(0.4f);
        }
        var gate = Objects.Find("/Chime Gate");
        while (gate != null && gate.ActiveSelf) yield return null;
        yield return Wait.Seconds(0.5f);
        yield return RunTo(68f);
        var a = Objects.Find("/Dual Plate/Dial A/Disc")?.GetComponent<RotationObject>();
        if (a != null)
        {
            yield return Tap("Action");
            while (!Near(a.GetCurrentDegrees(), 75f)) yield return null;
            yield return Tap("Action");
        }
        yield return Wait.Seconds(1.2f);
    }

    private IEnumerator Stone()
    {
        var states = GameService.Instance!.CharacterStates!;
        yield return Wait.Seconds(0.3f);
        yield return Tap("Action");
        while (!states.LorestoneActive) yield return null;
        yield return Wait.Seconds(7f);
        // A press while the text still types only finishes it, so keep pressing until the stone closes.
        while (states.LorestoneActive)
        {
            while (states.CurrentInteractable == null) yield return null;
            yield return Tap("Action");
            yield return Wait.Seconds(1f);
        }
        yield return Wait.Seconds(0.5f);
    }

    private static bool Near(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f) <= 3f;
}
