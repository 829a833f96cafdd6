using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Game.Tests.World;

/// <summary>
/// A small scene written as content (the objects of a scene file) and loaded through the real loader
/// on the standard systems, headless; an <see cref="EventProbe"/> at /Probe records wired events.
/// </summary>
public sealed class WorldScene : IDisposable
{
    private readonly string _dir;

    public const float FrameRate = 60f;

    public WorldScene(string objects, bool development = false)
    {
        _dir = Directory.CreateTempSubdirectory("lorestone-world-").FullName;
        string content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, ContentLoader.BuildListFile), "scenes: []\n");
        string real = ContentLoader.FindRoot() ?? throw new InvalidOperationException("no content folder");
        foreach (var folder in SharedFolders) CopyFolder(Path.Combine(real, folder), Path.Combine(content, folder));
        File.WriteAllText(Path.Combine(content, "scenes", "World" + ContentLoader.SceneEnding),
            "objects:\n  - name: Probe\n    components:\n      - kind: EventProbe\n" + objects);
        Runner = new HeadlessRunner(new RuntimeOptions { PreferencesFile = Path.Combine(_dir, "preferences.json"), LogToConsole = false, RandomSeed = 3, DevelopmentBuild = development }, 1f / FrameRate);
        StandardSystems.AddTo(Runner.Runtime);
        Content = new ContentLoader(content);
        Runner.Runtime.Scenes.AddSource(new ContentSceneSource(Content));
        if (Runner.Runtime.Scenes.LoadNow("World")) return;
        string errors = string.Join("\n", Errors);
        Dispose();
        throw new InvalidOperationException("the scene did not load:\n" + errors);
    }

    // The game's own animators, art and timelines, so small scenes use the real assets.
    private static readonly string[] SharedFolders = ["animation", "art", "timelines", "assets"];

    private static void CopyFolder(string from, string to)
    {
        if (!Directory.Exists(from)) return;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public HeadlessRunner Runner { get; }
    public ContentLoader Content { get; }

    /// <summary>The wired events seen so far, in order.</summary>
    public List<string> Events => Get<EventProbe>("/Probe").Calls;

    public IEnumerable<string> Errors => Runner.Context.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public T Get<T>(string path) where T : class => Objects.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    public void Step(int frames = 1) => Runner.Step(frames);

    public void Run(float seconds) => Runner.Step((int)MathF.Round(seconds * FrameRate));

    /// <summary>Steps until the condition holds; false when it did not within the time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds) => Runner.StepUntil(condition, (int)(maxSeconds * FrameRate));

    /// <summary>Steps until a symbol glows; false when it did not within the time.</summary>
    public bool RunUntilGlowing(Lorestone.Game.World.SymbolController symbol, float maxSeconds) => RunUntil(() => symbol.IsGlowing, maxSeconds);

    public void Dispose()
    {
        Runner.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
