using Lorestone.Engine.Core;

namespace Lorestone.Engine.Content;

/// <summary>
/// What "/A/B" means for a field: in a scene file, a path from the scene's roots; in a template,
/// a path from the template's root ("/" is the root itself). Data assets have no objects to name.
/// </summary>
internal sealed class RefScope
{
    private RefScope(Scene? scene, bool isTemplate, string description)
    {
        Scene = scene;
        IsTemplate = isTemplate;
        Description = description;
    }

    public Scene? Scene { get; }
    public bool IsTemplate { get; }
    public string Description { get; }

    /// <summary>The template instance's root, once built.</summary>
    public SceneObject? Root { get; set; }

    public bool HasObjects => Scene is not null || IsTemplate;

    public static RefScope ForScene(Scene scene) => new(scene, false, $"scene '{scene.Name}'");
    public static RefScope ForTemplate(string name) => new(null, true, $"template '{name}'");
    public static RefScope ForAsset(string path) => new(null, false, $"asset '{path}'");

    /// <summary>The object at a path beginning with '/', or null.</summary>
    public SceneObject? Find(string path)
    {
        if (IsTemplate)
        {
            if (Root is null) return null;
            string rest = path.TrimStart('/');
            if (rest.Length == 0) return Root;
            return Root.Transform.Find(rest)?.SceneObject;
        }
        return Scene?.FindByPath(path);
    }

    /// <summary>True when more than one object answers to a path (siblings of the same name on the way).</summary>
    public bool IsAmbiguous(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return false;
        if (IsTemplate) return Root is not null && Count(Root.Transform, parts, 0) > 1;
        if (Scene is null) return false;
        int found = 0;
        foreach (var root in Scene.RootObjects)
        {
            if (root.Name != parts[0]) continue;
            found += parts.Length == 1 ? 1 : Count(root.Transform, parts, 1);
            if (found > 1) return true;
        }
        return false;
    }

    private static int Count(Transform at, string[] parts, int index)
    {
        if (index == parts.Length) return 1;
        int found = 0;
        foreach (var child in at.Children)
            if (child.SceneObject.Name == parts[index]) found += Count(child, parts, index + 1);
        return found;
    }
}
