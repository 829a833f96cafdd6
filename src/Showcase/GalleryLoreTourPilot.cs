using System.Collections;
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Physics;
using Lorestone.Game.Core;
using Lorestone.Game.Input;
using Lorestone.Game.Localization;
using Lorestone.Game.Startup;

namespace Lorestone.Showcase;

/// <summary>
/// Plays the lore gallery for a look in the window: reads a stone, rolls the credits or plays with
/// the touch controls, in the language asked for (the choice is stored like the player's).
/// Stretches: "village" or "forest" (read that stone), "credits", "touch" (run by touch),
/// "touchstone" (open the village stone by touch).
/// </summary>
public sealed class GalleryLoreTourPilot : TourPilot
{
    /// <summary>Environment variable that picks the language (EN, DE, RU, ...).</summary>
    public string LanguageVariable = "";

    private ScriptedInputDevice? _screen;

    protected override void OnStart()
    {
        if (LanguageVariable.Length > 0 && Environment.GetEnvironmentVariable(LanguageVariable) is { Length: > 0 } lang
            && Enum.TryParse<Language>(lang, true, out var language))
            LocalizationManager.Instance?.SwitchLanguage(language);
        base.OnStart();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_screen is not null) InputSystem.Current?.RemoveDevice(_screen);
    }

    protected override IEnumerator Play(ScriptedInputDevice keys, InputActionAsset asset)
    {
        if (Stretch is "touch" or "touchstone")
        {
            yield return PlayByTouch();
            yield break;
        }
        string target = Stretch switch { "forest" => "/Lorestone Forest", "credits" => "/Credits Stone", _ => "/Lorestone Village" };
        Place((Objects.Find(target)?.Transform.Position.X ?? 6f) - 1.2f);
        yield return Wait.Seconds(0.4f);
        keys.MoveAction(asset, "Move", Vector2.UnitX);
        yield return Wait.Seconds(1.2f);
        keys.MoveAction(asset, "Move", Vector2.Zero);
        yield return Wait.Seconds(0.3f);
        keys.PressAction(asset, "Action");
        yield return null;
        yield return null;
        keys.ReleaseAction(asset, "Action");
    }

    private static void Place(float x)
    {
        var states = GameService.Instance!.CharacterStates!;
        var start = new Vector2(x, 0.01f);
        states.Transform.Position = new Vector3(start, 0f);
        states.GetComponent<PhysicsBody>()?.MovePosition(start);
    }

    private IEnumerator PlayByTouch()
    {
        _screen = ScriptedInputDevice.Touchscreen();
        InputSystem.Current?.AddDevice(_screen);
        if (HWSettings.Instance is { } settings) settings.TouchControls = true;
        yield return null;
        var touch = GameService.Instance?.InputHandler?.GetComponent<TouchInputHandler>();
        float w = App.ScreenWidth, h = App.ScreenHeight;
        var stick = new Vector2(0.17f * w, 0.3f * h);
        bool toStone = Stretch == "touchstone";
        Place(toStone ? (Objects.Find("/Lorestone Village")?.Transform.Position.X ?? 6f) - 2.5f : -4f);
        yield return Wait.Seconds(0.4f);
        _screen.Touch(0, stick);
        yield return null;
        _screen.Touch(0, stick + new Vector2(0.05f * w, 0.01f * h));
        if (!toStone)
        {
            yield return Wait.Seconds(0.3f);
            _screen.Touch(1, new Vector2(0.7f * w, 0.55f * h)); // a still finger on the right: run
            yield break;
        }
        yield return Wait.Seconds(2.2f);
        _screen.Lift(0);
        yield return Wait.Seconds(0.4f);
        if (touch is null) yield break;
        _screen.Touch(2, touch.ButtonCenter(TouchInputHandler.RECTS.INTERACT));
        yield return null;
        yield return null;
        _screen.Lift(2);
    }
}
