using Lorestone.Engine.Core;

namespace Lorestone.Game.Debug;

/// <summary>Keeps its object (the testing aids under it) switched off outside development builds.</summary>
public sealed class DevelopmentOnly : Behaviour
{
    protected override void OnCreate()
    {
        if (!App.IsDevelopmentBuild) SceneObject.SetActive(false);
    }
}
