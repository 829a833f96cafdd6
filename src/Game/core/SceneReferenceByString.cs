using Lorestone.Engine.Core;

namespace Lorestone.Game.Core;

/// <summary>Marks an object with a fixed key so code can find it (the touch controls find their screen areas this way).</summary>
public sealed class SceneReferenceByString : Component
{
    public string ID = "";

    /// <summary>The first active marker with the key, or null.</summary>
    public static SceneReferenceByString? Find(string id)
    {
        foreach (var r in Objects.FindAll<SceneReferenceByString>())
            if (r.ID == id) return r;
        return null;
    }
}
