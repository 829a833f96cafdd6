using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Content;

/// <summary>A content folder in a temporary directory, written by a test and deleted afterwards.</summary>
public sealed class ContentFolder : IDisposable
{
    private static readonly ContentTypes s_types = ContentTypes.FromAssemblies([typeof(Component).Assembly, typeof(ContentFolder).Assembly]);

    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "lorestone-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Write("build.yaml", "scenes: [Main]\n");
    }

    public string Root { get; }

    /// <summary>Writes a file (text is used as is; indent with spaces).</summary>
    public ContentFolder Write(string relative, string text)
    {
        string full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public ContentLoader Loader() => new(Root, s_types);

    /// <summary>Builds a scene into a fresh scene of the runner's graph (not live).</summary>
    public static Scene Build(ContentLoader loader, HeadlessRunner runner, string name = "Main")
    {
        var scene = runner.Runtime.Graph.CreateScene(name, 0);
        loader.BuildScene(name, scene);
        return scene;
    }

    /// <summary>The errors a scene build throws (fails the test when it does not throw).</summary>
    public static IReadOnlyList<ContentError> Errors(ContentLoader loader, HeadlessRunner runner, string name = "Main")
    {
        var scene = runner.Runtime.Graph.CreateScene(name, 0);
        try
        {
            var e = Assert.Throws<ContentException>(() => loader.BuildScene(name, scene));
            return e.Errors;
        }
        finally { runner.Runtime.Graph.Unload(scene); }
    }

    public static T Get<T>(Scene scene, string path) where T : Component =>
        scene.FindByPath(path)?.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} at {path}");

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
