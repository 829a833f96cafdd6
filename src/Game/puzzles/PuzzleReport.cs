using Lorestone.Engine.Core;

namespace Lorestone.Game.Puzzles;

/// <summary>Where a puzzle's bad values come from, for the lines that report them: the scene file and the object.</summary>
public static class PuzzleReport
{
    /// <summary>"scenes/NAME.scene.yaml /Path" for a component of a scene, or its object path alone.</summary>
    public static string Where(Component component)
    {
        var obj = component.SceneObject;
        return obj.Scene is { } scene ? "scenes/" + scene.Name + ".scene.yaml " + obj.Path : obj.Path;
    }

    /// <summary>The content file a data asset came from, or its name.</summary>
    public static string Where(Asset asset) => asset.SourcePath ?? asset.Name;
}
