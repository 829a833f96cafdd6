using Lorestone.Engine.Core;

namespace Lorestone.Game.World;

/// <summary>Something the character can interact with; subclasses decide what an interaction does.</summary>
public class InteractableObject : Behaviour
{
    /// <summary>An audio event path played instead of the character's own interaction sound; empty for the default.</summary>
    public string customInteractSound = "";

    /// <summary>The character interacted (or, for holdables, is holding the action this frame).</summary>
    public virtual void OnInteract() { }

    /// <summary>The character let go of a held interaction.</summary>
    public virtual void OnInteractionCanceled() { }
}
