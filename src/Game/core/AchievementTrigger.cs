using Lorestone.Engine.Core;

namespace Lorestone.Game.Core;

/// <summary>Lets a scene's events record an achievement's progress (the end of a playthrough).</summary>
public sealed class AchievementTrigger : Behaviour
{
    public AchievementData? Achievement;

    /// <summary>Records the achievement's progress.</summary>
    public void TryToUnlock()
    {
        if (Achievement is null)
        {
            Log.Warning("The achievement trigger on '" + SceneObject.Path + "' names no achievement", this);
            return;
        }
        _ = AchievementManager.Instance; // the keeper exists before the first progress
        Achievement.TryToUnlock();
    }
}
