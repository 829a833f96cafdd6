using System.Globalization;
using System.Reflection;
using Lorestone.Engine.Core;
using Lorestone.Game.Core;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Debug;

/// <summary>What an input recording says about the game and the state a run ended in, so that a replay can be checked against it.</summary>
public static class RunDescription
{
    /// <summary>The game's version with the source revision it was built from ("Lorestone 1.0.0+dae50a2..."): content and code change together with it.</summary>
    public static string Version() =>
        "Lorestone " + (typeof(RunDescription).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown");

    /// <summary>The character chosen for the run.</summary>
    public static string Character() => (HWSettings.Instance?.CurrentPlayer ?? Player.Oska).ToString();

    /// <summary>Sets the run's character from a recording; false when the name is none of the characters.</summary>
    public static bool SetCharacter(string name)
    {
        if (!Enum.TryParse(name, out Player player) || !Enum.IsDefined(player)) return false;
        if (HWSettings.Instance is { } settings) settings.CurrentPlayer = player;
        return true;
    }

    /// <summary>The scene and the character's position to the last bit of each float, e.g. "scene 90_Playground character 3.1415927 0.02".</summary>
    public static string EndState()
    {
        string scene = "scene " + Scenes.ActiveSceneName;
        if (GameService.Instance?.CharacterStatesIfAny is not { } states) return scene + " no character";
        var p = states.Transform.Position;
        return scene + " character " + p.X.ToString("R", CultureInfo.InvariantCulture) + " " + p.Y.ToString("R", CultureInfo.InvariantCulture);
    }
}
