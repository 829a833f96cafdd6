namespace Lorestone.Engine.Core;

/// <summary>Queries over the objects in the current runtime's loaded scenes.</summary>
public static class Objects
{
    private static SceneGraph G => EngineContext.Require().Graph;

    /// <summary>The first component of a type on an active object.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class => G.FindFirst<T>(includeInactive);

    /// <summary>Every component of a type on active objects.</summary>
    public static List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        G.FindAll(list);
        return list;
    }

    /// <summary>The first active object with a name, or at a path ("Level/Wheel").</summary>
    public static SceneObject? Find(string nameOrPath) => G.FindByName(nameOrPath);

    /// <summary>The first active object with a tag.</summary>
    public static SceneObject? FindWithTag(string tag) => G.FindWithTag(tag);

    /// <summary>Every active object with a tag.</summary>
    public static List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        G.FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>Keeps a root object (and everything below it) alive across scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj) => G.KeepAcrossLoads(obj);
}
