using System.Text.RegularExpressions;
using Lorestone.Engine.Content;

namespace Lorestone.Game.Tests.Core;

/// <summary>
/// The game's ground folder stays a floor: it may use the engine and nothing else of the game, apart
/// from the settings' touch pass-through to the input handler through the service locator.
/// </summary>
public sealed class GameFolderLayeringTests
{
    private static readonly Dictionary<string, string[]> Allowed = new(StringComparer.Ordinal)
    {
        ["HWSettings.cs"] = ["Lorestone.Game.Startup"],
    };

    [Fact]
    public void The_ground_imports_no_other_game_folder()
    {
        string root = Path.GetDirectoryName(ContentLoader.FindRoot()!)!;
        string ground = Path.Combine(root, "src", "Game", "core");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(ground, "*.cs", SearchOption.AllDirectories))
        {
            var allowed = Allowed.GetValueOrDefault(Path.GetFileName(file), []);
            foreach (Match m in Regex.Matches(File.ReadAllText(file), @"\b(Lorestone\.Game\.[A-Za-z]+)"))
                if (m.Groups[1].Value != "Lorestone.Game.Core" && !allowed.Contains(m.Groups[1].Value))
                    found.Add($"{Path.GetRelativePath(root, file)}: {m.Groups[1].Value}");
        }
        Assert.True(Directory.EnumerateFiles(ground, "*.cs").Any(), $"no sources under {ground}");
        Assert.Empty(found);
    }
}
