using Lorestone.Engine.Core;
using Lorestone.Game.World;

namespace Lorestone.Game.Tests.World;

/// <summary>Stands in for the companion: locked or not, and how often its slot was toggled from a recall area.</summary>
public sealed class CompanionLockProbe : Behaviour, ILockedCompanion
{
    public bool Locked;
    [NotSaved] public int Toggles;

    public bool IsLocked => Locked;

    public void InteractWithCurrentSlot()
    {
        Toggles++;
        Locked = !Locked;
    }
}
