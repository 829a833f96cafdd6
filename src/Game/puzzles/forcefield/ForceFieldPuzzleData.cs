using Lorestone.Engine.Content;
using Lorestone.Game.Core;

namespace Lorestone.Game.Puzzles;

/// <summary>The runs of a force-field puzzle, one for each character.</summary>
public sealed class ForceFieldPuzzleData : DataAsset
{
    /// <summary>The run played by <see cref="Player.Oska"/>.</summary>
    public List<SymbolInfo> Content_Player_1 = new();
    /// <summary>The run played by <see cref="Player.Ilvo"/> (any other character).</summary>
    public List<SymbolInfo> Content_Player_2 = new();

    /// <summary>The run of the current character.</summary>
    public List<SymbolInfo> Get() => Get(HWSettings.Instance?.CurrentPlayer ?? Player.Oska);

    /// <summary>The run of a character.</summary>
    public List<SymbolInfo> Get(Player player) => player == Player.Oska ? Content_Player_1 : Content_Player_2;

    /// <summary>What makes a character's run unplayable with this many spawn points, one reason a line; empty when it plays.</summary>
    public List<string> Problems(Player player, int spawnPointCount)
    {
        var problems = new List<string>();
        var run = Get(player);
        string name = player == Player.Oska ? nameof(Content_Player_1) : nameof(Content_Player_2);
        if (run.Count == 0) problems.Add(name + " has no symbols");
        for (int i = 0; i < run.Count; i++)
        {
            var s = run[i];
            if (s is null) problems.Add(name + "[" + i + "] is empty");
            else if (s.SpawnPoint < 0 || s.SpawnPoint >= spawnPointCount)
                problems.Add(name + "[" + i + "] spawns at point " + s.SpawnPoint + ", but the puzzle has " + spawnPointCount + " spawn points (0 to " + (spawnPointCount - 1) + ")");
            else if (s.Symbol is null) problems.Add(name + "[" + i + "] has no picture");
        }
        return problems;
    }
}
