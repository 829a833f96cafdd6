using System.Collections;
using System.Globalization;
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Game.Startup;

namespace Lorestone.Showcase;

/// <summary>
/// Plays the ring of stones from the walk-in to the outro with a scripted keyboard, as a player would:
/// reads the stones, locks the companion in the post and crosses the ditch, lets it light the first
/// waystone, strikes the bells in the second waystone's order, holds the song at the plate and opens
/// the last lorestone. A hold variable stops time that many seconds in, for a picture.
/// </summary>
public sealed class RitualTourPilot : TourPilot
{
    /// <summary>An environment variable naming a folder: when set, the pilot saves a picture of every beat there.</summary>
    public string ShotsVariable = "";

    private string _shots = "";
    private int _stones;

    protected override IEnumerator Play(ScriptedInputDevice keys, InputActionAsset asset)
    {
        StartHold();
        if (ShotsVariable.Length > 0 && Environment.GetEnvironmentVariable(ShotsVariable) is { Length: > 0 } folder) _shots = folder;
        var startup = Objects.FindFirst<RitualSceneStartup>();
        var states = GameService.Instance!.CharacterStates!;
        var movement = GameService.Instance!.CharacterMovement!;
        while (states.BlockMoveAndJump || (startup != null && startup.IsWalkingIn)) yield return null;
        yield return Wait.Seconds(0.5f);

        Beat("approach");
        yield return RunTo(9.6f);
        yield return Stone();
        Beat("ditch");
        yield return RunTo(16.3f);
        yield return Wait.Seconds(2f); // the companion flies into the lock post
        yield return Tap("SecondaryAction");
        Beat("locked");
        yield return Wait.Seconds(1.4f);
        yield return WalkTo(26.2f);
        yield return Wait.Seconds(2.5f); // called back by the recall stone, into the waystone's slot
        yield return Tap("SecondaryAction");
        Beat("first waystone", 1.2f);
        Beat("first ring stone", 3f);
        yield return Settle(movement);
        yield return RunTo(37f);
        yield return Stone();
        Beat("bells");
        foreach (int bell in new[] { 2, 1, 3 })
        {
            yield return WalkTo(Objects.Find("/Bells/Bell " + bell)!.Transform.Position.X);
            yield return Tap("Action");
            yield return Wait.Seconds(0.5f);
        }
        Beat("bells struck", 0.2f);
        Beat("second ring stone", 3.6f);
        yield return Wait.Seconds(1f);
        yield return Settle(movement);
        yield return RunTo(53.6f);
        yield return Wait.Seconds(0.8f);
        keys.PressAction(asset, "Action");
        Beat("song", 1.8f);
        yield return Wait.Seconds(3.4f);
        keys.ReleaseAction(asset, "Action");
        yield return Wait.Seconds(0.5f);
        yield return Settle(movement);
        yield return RunTo(68f);
        Beat("last stone");
        yield return Stone();
        Beat("ring lights", 3.6f);
        Beat("ring pillar", 6.5f);
        yield return Wait.Seconds(8f);
    }

    // Waits out a waystone's camera shot: the child is held until it comes back.
    private static IEnumerator Settle(Lorestone.Game.Character.CharacterMovement movement)
    {
        yield return Wait.Seconds(0.5f);
        while (movement.OverrideInput) yield return null;
        yield return Wait.Seconds(0.3f);
    }

    private void Beat(string name, float shotAfter = 0.6f)
    {
        Log.Info("Ritual tour: " + name + " at " + GameTime.Time.ToString("0.0", CultureInfo.InvariantCulture) + " s");
        if (_shots.Length > 0) StartRoutine(Shot(name, shotAfter));
    }

    private IEnumerator Shot(string name, float after)
    {
        yield return Wait.Seconds(after);
        App.CaptureScreenshot(Path.Combine(_shots, name.Replace(' ', '_') + ".png"));
    }

    // Opens the stone the child stands at, lets its text type out, then closes it.
    private IEnumerator Stone()
    {
        var states = GameService.Instance!.CharacterStates!;
        yield return Wait.Seconds(0.3f);
        yield return Tap("Action");
        while (!states.LorestoneActive) yield return null;
        Beat("stone open " + (++_stones), 5f);
        var stone = NearestStone(states.Transform.Position.X);
        // A press only closes the stone once its text has typed out.
        while (stone != null && !stone.IsActive) yield return null;
        yield return Wait.Seconds(2f);
        while (states.LorestoneActive)
        {
            while (states.CurrentInteractable == null) yield return null;
            yield return Tap("Action");
            yield return Wait.Seconds(1.5f);
        }
        yield return Wait.Seconds(0.5f);
    }

}
