using Lorestone.Engine.Core;
using Lorestone.Game.Core;

namespace Lorestone.Game.Tests.Core;

/// <summary>Records the pause-menu blocks it is asked for.</summary>
public sealed class PauseProbe : Behaviour, IPauseMenu
{
    public List<bool> Blocks { get; } = new();
    public void BlockPauseMenu(bool block) => Blocks.Add(block);
}
