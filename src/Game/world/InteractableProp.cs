using Lorestone.Engine.Animation;
using Lorestone.Engine.Core;

namespace Lorestone.Game.World;

/// <summary>A prop that plays its animation when the character interacts with it.</summary>
public sealed class InteractableProp : InteractableObject
{
    [NotSaved] private Animator? _anim;

    protected override void OnStart() => _anim = GetComponent<Animator>();

    public override void OnInteract() => _anim?.SetTrigger("Play");
}
