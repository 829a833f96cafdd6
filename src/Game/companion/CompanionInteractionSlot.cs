using Lorestone.Engine.Core;

namespace Lorestone.Game.Companion;

/// <summary>A slot that raises its event when the player uses the secondary action while the companion sits in it.</summary>
public sealed class CompanionInteractionSlot : CompanionSlot
{
    public bool CanInteract = true;
    public EditorEvent OnInteract = new();

    public override void OnInteractFromCharacter()
    {
        if (CanInteract) OnInteract.Invoke();
    }
}
