/*
 * Creates a temporary folder holding a content root with an empty build list, then a
 * HeadlessRunner and a ContentLoader that work on it. LoadAsset writes YAML under that root and
 * reads it back through the loader, so a test can state its assets inline.
 */
using Lorestone.Engine.Content;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Game.Tests;

/// <summary>A headless runtime over a throw-away content folder and preference file.</summary>
public sealed class GameFixture : IDisposable
{
    private readonly string _dir;

    public GameFixture(string? preferencesFile = null)
    {
        _dir = Directory.CreateTempSubdirectory("lorestone-game-").FullName;
        // A path given by the caller is used as it is, so several fixtures can share one
        // preferences file.
        PreferencesFile = preferencesFile ?? Path.Combine(_dir, "preferences.json");
        Directory.CreateDirectory(Path.Combine(_dir, "content", "assets"));
        File.WriteAllText(Path.Combine(_dir, "content", ContentLoader.BuildListFile), "scenes: []\n");
        Runner = new HeadlessRunner(new RuntimeOptions { PreferencesFile = PreferencesFile, LogToConsole = false });
        Content = new ContentLoader(Path.Combine(_dir, "content"));
    }

    public HeadlessRunner Runner { get; }
    public ContentLoader Content { get; }
    public string PreferencesFile { get; }

    /// <summary>Writes an asset file into the fixture's content and loads it (enabling it).</summary>
    public T LoadAsset<T>(string relativePath, string yaml) where T : Engine.Core.Asset
    {
        string full = Path.Combine(Content.Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, yaml);
        return Content.LoadAsset<T>(relativePath);
    }

    public void Dispose()
    {
        Runner.Dispose();
        // The runner goes first, then its folder; an IOException is swallowed so that a leftover
        // folder does not fail the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
