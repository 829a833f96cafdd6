using Lorestone.Engine.Core;

namespace Lorestone.Game.World;

/// <summary>An interactable that fires as soon as the character touches it, without the action button.</summary>
public sealed class OnCollisionInteractable : InteractableObject
{
    public EditorEvent StartEvent = new();
    public EditorEvent TriggerEvent = new();

    protected override void OnCreate() => StartEvent.Invoke();

    public override void OnInteract() => TriggerEvent.Invoke();
}
