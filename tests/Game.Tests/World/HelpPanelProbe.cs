using Lorestone.Engine.Core;
using Lorestone.Game.World;

namespace Lorestone.Game.Tests.World;

/// <summary>Stands in for the pause menu's help page and remembers what it was offered.</summary>
public sealed class HelpPanelProbe : Behaviour, IHelpPanel
{
    [NotSaved] public readonly List<HelpData?> Offered = new();

    public void SetHelpData(HelpData? data) => Offered.Add(data);
}
