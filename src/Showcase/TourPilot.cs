using System.Collections;
using System.Globalization;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Game.Core;
using Lorestone.Game.Startup;

namespace Lorestone.Showcase;

/// <summary>
/// Plays one stretch of a scene with a scripted keyboard of its own, by action, as a player would;
/// an environment variable can pick the stretch.
/// </summary>
public abstract class TourPilot : Behaviour
{
    /// <summary>Which stretch to play.</summary>
    public string Stretch = "";

    /// <summary>An environment variable that, when set, picks the stretch instead.</summary>
    public string StretchVariable = "";

    /// <summary>An environment variable naming the child to play ("Oska" or "Ilvo").</summary>
    public string PlayerVariable = "";

    /// <summary>An environment variable that, when set, stops time that many seconds after the pilot starts.</summary>
    public string HoldVariable = "";

    private ScriptedInputDevice? _keys;
    private InputActionAsset? _asset;

    protected override void OnCreate()
    {
        if (StretchVariable.Length > 0 && Environment.GetEnvironmentVariable(StretchVariable) is { Length: > 0 } chosen) Stretch = chosen;
        // Before the scene's start-up picks the world and the skin.
        if (PlayerVariable.Length > 0 && Enum.TryParse<Player>(Environment.GetEnvironmentVariable(PlayerVariable), true, out var player) && HWSettings.Instance is { } settings)
            settings.CurrentPlayer = player;
    }

    protected override void OnStart()
    {
        _keys = ScriptedInputDevice.Keyboard();
        InputSystem.Current?.AddDevice(_keys);
        StartRoutine(Run());
    }

    protected override void OnDestroy()
    {
        if (_keys is not null) InputSystem.Current?.RemoveDevice(_keys);
    }

    private IEnumerator Run()
    {
        yield return Ready();
        var asset = GameService.Instance?.InputHandler?.GetPlayerInput()?.Actions;
        if (asset is null || _keys is null || GameService.Instance?.CharacterStates is null) yield break;
        _asset = asset;
        yield return Play(_keys, asset);
    }

    /// <summary>Waits until the scene hands the character over; by default until the rig has measured its speeds.</summary>
    protected virtual IEnumerator Ready()
    {
        var movement = GameService.Instance?.CharacterMovement;
        while (movement is not null && !movement.FinishedSetup) yield return null;
    }

    /// <summary>The stretch, played on the pilot's keyboard.</summary>
    protected abstract IEnumerator Play(ScriptedInputDevice keys, InputActionAsset asset);

    /// <summary>Runs to x on the pilot's keyboard (the walking helpers work once <see cref="Play"/> has begun).</summary>
    protected IEnumerator RunTo(float x)
    {
        _keys!.PressAction(_asset!, "Run");
        yield return WalkTo(x);
        _keys!.ReleaseAction(_asset!, "Run");
    }

    /// <summary>Walks to x (or gives up after 30 s), then lets go of the stick.</summary>
    protected IEnumerator WalkTo(float x)
    {
        var t = GameService.Instance!.CharacterStates!.Transform;
        float dir = MathF.Sign(x - t.Position.X);
        _keys!.MoveAction(_asset!, "Move", new System.Numerics.Vector2(dir, 0f));
        float waited = 0f;
        while (MathF.Sign(x - t.Position.X) == dir && MathF.Abs(x - t.Position.X) > 0.12f && waited < 30f)
        {
            yield return null;
            waited += GameTime.DeltaTime;
        }
        _keys!.MoveAction(_asset!, "Move", System.Numerics.Vector2.Zero);
        yield return Wait.Seconds(0.25f);
    }

    /// <summary>Presses an action for two frames.</summary>
    protected IEnumerator Tap(string action)
    {
        _keys!.PressAction(_asset!, action);
        yield return null;
        yield return null;
        _keys!.ReleaseAction(_asset!, action);
        yield return null;
    }

    /// <summary>Stops time as many seconds from now as the hold variable says, if it is set.</summary>
    protected void StartHold()
    {
        if (HoldVariable.Length > 0 && float.TryParse(Environment.GetEnvironmentVariable(HoldVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out float hold))
            StartRoutine(HoldAfter(hold));
    }

    /// <summary>The lorestone nearest to x along the scene.</summary>
    protected static Lorestone.Game.Lore.Lorestone? NearestStone(float x)
    {
        Lorestone.Game.Lore.Lorestone? best = null;
        foreach (var stone in Objects.FindAll<Lorestone.Game.Lore.Lorestone>())
            if (best == null || MathF.Abs(stone.Transform.Position.X - x) < MathF.Abs(best.Transform.Position.X - x)) best = stone;
        return best;
    }

    /// <summary>Stops time after the given seconds, for a picture.</summary>
    protected static IEnumerator HoldAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        GameTime.TimeScale = 0f;
    }
}
