using Lorestone.Engine.Core;

namespace Lorestone.Game.Tests.World;

/// <summary>Records the names that wired events call it with.</summary>
public sealed class EventProbe : Behaviour
{
    [NotSaved] public readonly List<string> Calls = new();

    public void Record(string name) => Calls.Add(name);
}
