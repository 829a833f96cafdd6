using Lorestone.Engine.Core;
using Lorestone.Game.Input;

namespace Lorestone.Game.Tests.Core;

/// <summary>Stands in for the touch controls: records what it is asked to switch.</summary>
public sealed class TouchProbe : Behaviour, ITouchInput
{
    public List<string> Calls { get; } = new();
    public void GatherReferences() { }
    public void EnableGameplayInput(bool move, bool jump, bool action, bool secondary, bool pause) => Calls.Add($"enable {move} {jump} {action} {secondary} {pause}");
    public void DisableGameplayInput(bool move, bool jump, bool action, bool secondary, bool pause) => Calls.Add($"disable {move} {jump} {action} {secondary} {pause}");
}
