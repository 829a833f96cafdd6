/*
 * Tests PrecompiledFolder.Make against a made-up source tree in a temporary directory. Folder
 * writes small text files under library names, so reading a file back from the result shows which
 * side it was copied from. The game's output is never passed to Make; it has to be found from the
 * bench folder's place in the tree, so the relative paths here matter.
 */
using Lorestone.Bench.Scenes;

namespace Lorestone.Bench.Tests;

/// <summary>The precompiled folder keeps the game's libraries and adds only what the bench has beside them.</summary>
public sealed class PrecompiledFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own tree and Dispose removes it.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("lorestone-r2r-test-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Folder(string relative, params (string Name, string Text)[] files)
    {
        string dir = Path.Combine(_root, relative);
        foreach (var (name, text) in files)
        {
            string path = Path.Combine(dir, name);
            // Names may hold subfolders, as the runtimes path does, so the file's own directory is
            // created and not just dir.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        return dir;
    }

    [Fact]
    public void The_games_libraries_win_and_the_bench_adds_its_own_and_what_the_game_lacks()
    {
        Folder("src/Lorestone/bin/Release/net10.0", ("Lorestone.dll", "game"), ("Lorestone.Engine.dll", "precompiled"), ("runtimes/linux-x64/native/libraylib.so", "native"));
        // Three names overlap with the game's, each with different text; the other three exist
        // only here.
        string bench = Folder("bench/Lorestone.Bench/bin/Release/net10.0",
            ("Lorestone.dll", "il"), ("Lorestone.Engine.dll", "il"), ("BenchmarkDotNet.dll", "bench only"),
            ("Lorestone.Bench.dll", "bench"), ("Lorestone.Bench.deps.json", "deps"), ("runtimes/linux-x64/native/libraylib.so", "other"));

        // The folder is disposed at the end of the test, before Dispose deletes the tree.
        using var folder = PrecompiledFolder.Make(bench, out string? error)!;

        Assert.Null(error);
        string Read(string name) => File.ReadAllText(Path.Combine(folder.Path, name));
        Assert.Equal("game", Read("Lorestone.dll"));
        Assert.Equal("precompiled", Read("Lorestone.Engine.dll"));
        // A nested native file follows the same rule as the libraries at the top.
        Assert.Equal("native", Read("runtimes/linux-x64/native/libraylib.so"));
        Assert.Equal("bench only", Read("BenchmarkDotNet.dll"));
        Assert.Equal("bench", Read("Lorestone.Bench.dll"));
        Assert.Equal("deps", Read("Lorestone.Bench.deps.json"));
    }

    [Fact]
    public void Without_the_games_build_output_there_is_no_folder_and_a_reason()
    {
        // Only the bench side is written, so the search for the game's output comes up empty.
        string bench = Folder("bench/Lorestone.Bench/bin/Release/net10.0", ("Lorestone.Bench.dll", "bench"));
        Assert.Null(PrecompiledFolder.Make(bench, out string? error));
        Assert.Contains("no game build output", error);
    }
}
