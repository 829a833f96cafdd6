using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;

namespace Lorestone.Game.Startup;

/// <summary>Loads a scene by build index after a short delay (for buttons and events).</summary>
public sealed class LoadSceneWithIndex : Behaviour
{
    public int index;
    public float Delay = 0.5f;

    public void LoadScene()
    {
        Tweens.KillAll();
        StartRoutine(DelayedLoad());
    }

    private System.Collections.IEnumerator DelayedLoad()
    {
        yield return Wait.Seconds(Delay);
        Scenes.Load(index);
    }
}
