using Lorestone.Engine.Animation;
using Lorestone.Engine.Core;

namespace Lorestone.Game.World;

/// <summary>Lowers a foreground curtain while the character is inside its area, raising it again on leaving.</summary>
public sealed class CurtainHelper : TriggerObject
{
    public Animator? CurtainAnimator;
    /// <summary>The animator's bool parameter that shows the curtain.</summary>
    public string VisibleString = "Visible";

    protected override void OnCreate()
    {
        // Replaces the trigger area's own start-up step (no start-up delay here).
        TriggerEnter.AddListener(() => CurtainAnimator?.SetBool(VisibleString, false));
        TriggerExit.AddListener(() => CurtainAnimator?.SetBool(VisibleString, true));
    }
}
