using Lorestone.Engine.Core;

namespace Lorestone.Game.World;

/// <summary>An interactable that raises designer-wired events: one when the scene starts, one on each interaction.</summary>
public class InteractableTrigger : InteractableObject
{
    public EditorEvent StartEvent = new();
    public EditorEvent TriggerEvent = new();

    protected override void OnStart() => BeforeFirstFrame();

    /// <summary>Runs before the first frame; raises <see cref="StartEvent"/> unless a subclass does otherwise.</summary>
    protected virtual void BeforeFirstFrame() => StartEvent.Invoke();

    public override void OnInteract() => TriggerEvent.Invoke();
}
