using System.Collections;
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Physics;
using Lorestone.Game.Localization;
using Lorestone.Game.Startup;

namespace Lorestone.Showcase;

/// <summary>
/// Plays the lore gallery for a look in the window: walks to a stone and reads it with a scripted
/// keyboard, in the language asked for (the choice is stored like the player's).
/// </summary>
public sealed class GalleryLoreTourPilot : Behaviour
{
    /// <summary>Which stretch: "village" or "forest" (read that stone), "credits" (roll the credits).</summary>
    public string Stretch = "village";
    /// <summary>Environment variable that picks the stretch.</summary>
    public string StretchVariable = "";
    /// <summary>Environment variable that picks the language (EN, DE, RU, ...).</summary>
    public string LanguageVariable = "";

    private ScriptedInputDevice? _keys;

    protected override void OnStart()
    {
        if (StretchVariable.Length > 0 && Environment.GetEnvironmentVariable(StretchVariable) is { Length: > 0 } chosen) Stretch = chosen;
        if (LanguageVariable.Length > 0 && Environment.GetEnvironmentVariable(LanguageVariable) is { Length: > 0 } lang
            && Enum.TryParse<Language>(lang, true, out var language))
            LocalizationManager.Instance?.SwitchLanguage(language);
        _keys = ScriptedInputDevice.Keyboard();
        InputSystem.Current?.AddDevice(_keys);
        StartRoutine(Play());
    }

    protected override void OnDestroy()
    {
        if (_keys is not null) InputSystem.Current?.RemoveDevice(_keys);
    }

    private IEnumerator Play()
    {
        var movement = GameService.Instance?.CharacterMovement;
        while (movement is not null && !movement.FinishedSetup) yield return null;
        var asset = GameService.Instance?.InputHandler?.GetPlayerInput()?.Actions;
        var states = GameService.Instance?.CharacterStates;
        if (asset is null || states is null || _keys is null) yield break;
        string target = Stretch switch { "forest" => "/Lorestone Forest", "credits" => "/Credits Stone", _ => "/Lorestone Village" };
        float x = Objects.Find(target)?.Transform.Position.X ?? 6f;
        var start = new Vector2(x - 1.2f, 0.01f);
        states.Transform.Position = new Vector3(start, 0f);
        states.GetComponent<PhysicsBody>()?.MovePosition(start);
        yield return Wait.Seconds(0.4f);
        _keys.MoveAction(asset, "Move", Vector2.UnitX);
        yield return Wait.Seconds(1.2f);
        _keys.MoveAction(asset, "Move", Vector2.Zero);
        yield return Wait.Seconds(0.3f);
        _keys.PressAction(asset, "Action");
        yield return null;
        yield return null;
        _keys.ReleaseAction(asset, "Action");
    }
}
