using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;

namespace Lorestone.Game.World;

/// <summary>
/// An area that, entered while the companion is locked into a slot, toggles that slot as the
/// secondary action would, so the companion is called back. Without a companion in the scene it
/// does nothing.
/// </summary>
public sealed class LockedCompanionRecall : TriggerObject
{
    [NotSaved] private ILockedCompanion? _companion;

    // Replaces the trigger area's own creation step, so no start-up delay applies here.
    protected override void OnCreate()
    {
        _companion = Objects.FindFirst<ILockedCompanion>();
        TriggerEnter.AddListener(Recall);
    }

    protected override void OnDestroy() => TriggerEnter.RemoveListener(Recall);

    protected override void OnContactBegin(Collider other)
    {
        if (Companion() is { IsLocked: true }) base.OnContactBegin(other);
    }

    private void Recall() => Companion()?.InteractWithCurrentSlot();

    private ILockedCompanion? Companion()
    {
        if (_companion is EngineObject o && o == null) _companion = null;
        return _companion ??= Objects.FindFirst<ILockedCompanion>();
    }
}
