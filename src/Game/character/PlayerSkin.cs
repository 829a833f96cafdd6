using Lorestone.Engine.Core;
using Lorestone.Engine.Skeleton;
using Lorestone.Game.Core;

namespace Lorestone.Game.Character;

/// <summary>Dresses a cinematic's skeleton (the child of the intro and the outro) as the chosen character.</summary>
public sealed class PlayerSkin : Behaviour
{
    protected override void OnCreate()
    {
        var skeleton = GetComponent<SkeletonAnimator>();
        if (skeleton is null)
        {
            Log.Warning("PlayerSkin on '" + SceneObject.Path + "' has no skeleton to dress", this);
            return;
        }
        var player = HWSettings.Instance?.CurrentPlayer ?? Player.Oska;
        if (!skeleton.SetSkin(player.ToString())) Log.Warning("The skeleton on '" + SceneObject.Path + "' has no skin " + player, this);
    }
}
