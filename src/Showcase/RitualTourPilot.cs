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
    /// <summary>An environment variable that, when set, stops time that many seconds after the pilot starts.</summary>
    public string HoldVariable = "";

    private ScriptedInputDevice _keys = null!;
    private InputActionAsset _asset = null!;

    protected override IEnumerator Play(ScriptedInputDevice keys, InputActionAsset asset)
    {
        _keys = keys;
        _asset = asset;
        if (HoldVariable.Length > 0 && float.TryParse(Environment.GetEnvironmentVariable(HoldVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out float hold))
            StartRoutine(HoldAfter(hold));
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
        Beat("first waystone");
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
        yield return Wait.Seconds(1f);
        yield return Settle(movement);
        yield return RunTo(53.6f);
        yield return Wait.Seconds(0.8f);
        _keys.PressAction(_asset, "Action");
        Beat("song");
        yield return Wait.Seconds(3.4f);
        _keys.ReleaseAction(_asset, "Action");
        yield return Wait.Seconds(0.5f);
        yield return Settle(movement);
        yield return RunTo(68f);
        Beat("last stone");
        yield return Stone();
        Beat("ring lights");
    }

    // Waits out a waystone's camera shot: the child is held until it comes back.
    private static IEnumerator Settle(Lorestone.Game.Character.CharacterMovement movement)
    {
        yield return Wait.Seconds(0.5f);
        while (movement.OverrideInput) yield return null;
        yield return Wait.Seconds(0.3f);
    }

    private static void Beat(string name) => Log.Info("Ritual tour: " + name + " at " + GameTime.Time.ToString("0.0", CultureInfo.InvariantCulture) + " s");

    // Opens the stone the child stands at, lets its text type out, then closes it.
    private IEnumerator Stone()
    {
        var states = GameService.Instance!.CharacterStates!;
        yield return Wait.Seconds(0.3f);
        yield return Tap("Action");
        while (!states.LorestoneActive) yield return null;
        Beat("stone open");
        var stone = Nearest(states.Transform.Position.X);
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

    private static Lorestone.Game.Lore.Lorestone? Nearest(float x)
    {
        Lorestone.Game.Lore.Lorestone? best = null;
        foreach (var stone in Objects.FindAll<Lorestone.Game.Lore.Lorestone>())
            if (best == null || MathF.Abs(stone.Transform.Position.X - x) < MathF.Abs(best.Transform.Position.X - x)) best = stone;
        return best;
    }

    private IEnumerator RunTo(float x)
    {
        _keys.PressAction(_asset, "Run");
        yield return WalkTo(x);
        _keys.ReleaseAction(_asset, "Run");
    }

    private IEnumerator WalkTo(float x)
    {
        var t = GameService.Instance!.CharacterStates!.Transform;
        float dir = MathF.Sign(x - t.Position.X);
        _keys.MoveAction(_asset, "Move", new Vector2(dir, 0f));
        float waited = 0f;
        while (MathF.Sign(x - t.Position.X) == dir && MathF.Abs(x - t.Position.X) > 0.12f && waited < 30f)
        {
            yield return null;
            waited += GameTime.DeltaTime;
        }
        _keys.MoveAction(_asset, "Move", Vector2.Zero);
        yield return Wait.Seconds(0.25f);
    }

    private IEnumerator Tap(string action)
    {
        _keys.PressAction(_asset, action);
        yield return null;
        yield return null;
        _keys.ReleaseAction(_asset, action);
        yield return null;
    }

    private static IEnumerator HoldAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        GameTime.TimeScale = 0f;
    }
}
