/*
 * Checks how ContentLoader turns paths into shared assets and how it reports what it cannot load.
 * Each test writes its own files into a ContentFolder, then builds the Main scene, collects its
 * errors or loads a data asset directly. AssetLoaders is shared by the whole process, so a test
 * that registers an ending picks one of its own and unregisters it in a finally block.
 */
using Lorestone.Engine.Content;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Content;

public sealed class AssetTests
{
    [Fact]
    public void A_registered_loader_sets_asset_fields_from_paths_with_parts_and_shares_them()
    {
        // An ending of this test's own, so parallel tests do not see it.
        const string ending = ".probeart-share";
        int loads = 0;
        AssetLoaders.Register(ending, r =>
        {
            loads++;
            // The + binds tighter than the ??, so a path with a part gives just the part's name,
            // and only a path without one gives "(whole)" and the file's text.
            return new ProbeArt { Part = r.SubName ?? "(whole)" + r.ReadAllText() };
        });
        try
        {
            using var folder = new ContentFolder();
            folder.Write($"art/rocks{ending}", "svg");
            folder.Write("scenes/Main.scene.yaml", $$"""
                objects:
                  - name: A
                    components:
                      - kind: ArtUser
                        Art: art/rocks{{ending}}#rock1
                        Frames: [art/rocks{{ending}}#rock1, art/rocks{{ending}}#rock2, art/rocks{{ending}}]
                """);
            using var runner = new HeadlessRunner();
            var scene = ContentFolder.Build(folder.Loader(), runner);
            var user = ContentFolder.Get<ArtUser>(scene, "/A");
            Assert.Equal("rock1", user.Art!.Part);
            // An asset loaded as a part is named after the part, while SourcePath keeps the whole
            // path with its '#'.
            Assert.Equal("rock1", user.Art.Name);
            Assert.Equal($"art/rocks{ending}#rock1", user.Art.SourcePath);
            Assert.Same(user.Art, user.Frames[0]);
            Assert.Equal("(whole)svg", user.Frames[2].Part);
            // Four references but three different paths: rock1 is used twice and loaded once,
            // while rock2 and the whole file are loaded separately.
            Assert.Equal(3, loads);
        }
        finally { AssetLoaders.Unregister(ending); }
    }

    [Fact]
    public void Loader_failures_and_missing_loaders_are_errors_at_the_field()
    {
        const string ending = ".probeart-fail";
        AssetLoaders.Register(ending, r => throw new AssetFormatException("bad path data", 4, 2));
        try
        {
            using var folder = new ContentFolder();
            folder.Write($"art/bad{ending}", "x");
            folder.Write("art/thing.unknown", "x");
            // The two frames fail for different reasons: thing.unknown exists but has no loader,
            // while none has a registered ending but no file.
            folder.Write("scenes/Main.scene.yaml", $"objects:\n  - name: A\n    components:\n      - kind: ArtUser\n        Art: art/bad{ending}#p\n        Frames: [art/thing.unknown, art/none{ending}]\n");
            using var runner = new HeadlessRunner();
            var errors = ContentFolder.Errors(folder.Loader(), runner);
            // A loader's failure is reported twice: in the art file at the place the exception
            // names, and at the scene field that asked for the asset.
            Assert.Contains(errors, e => (e.File, e.Line, e.Column, e.Message) == ($"art/bad{ending}", 4, 2, "bad path data"));
            Assert.Contains(errors, e => e.Line == 5 && e.FieldPath == "/A:ArtUser.Art" && e.Message.Contains("has errors", StringComparison.Ordinal));
            Assert.Contains(errors, e => e.FieldPath == "/A:ArtUser.Frames[0]" && e.Message.Contains("no asset loader is registered for '.unknown'", StringComparison.Ordinal));
            Assert.Contains(errors, e => e.FieldPath == "/A:ArtUser.Frames[1]" && e.Message.Contains("there is no file", StringComparison.Ordinal));
        }
        finally { AssetLoaders.Unregister(ending); }
    }

    [Fact]
    public void An_asset_of_the_wrong_type_is_an_error()
    {
        using var folder = new ContentFolder();
        folder.Write("assets/P.asset.yaml", "kind: ProbeAsset\n");
        folder.Write("scenes/Main.scene.yaml", "objects:\n  - name: A\n    components:\n      - kind: ArtUser\n        Art: assets/P.asset.yaml\n");
        using var runner = new HeadlessRunner();
        var e = Assert.Single(ContentFolder.Errors(folder.Loader(), runner));
        // Columns count from 1 and point at the value: eight spaces and "Art: " take 13
        // characters, so the path starts at 14.
        Assert.Equal((5, 14, "/A:ArtUser.Art"), (e.Line, e.Column, e.FieldPath));
        Assert.Contains("is a ProbeAsset, not a ProbeArt", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Data_assets_bind_like_components_refer_to_each_other_and_are_enabled_once()
    {
        using var folder = new ContentFolder();
        // First and Second name each other as Next, so the loader must hand out an asset that is
        // still being loaded instead of starting it again.
        folder.Write("assets/levels/First.asset.yaml", "kind: ProbeAsset\nLevel: 1\nTitle: Dawn\nNext: assets/levels/Second.asset.yaml\nSpawn: Orb\n");
        folder.Write("assets/levels/Second.asset.yaml", "kind: ProbeAsset\nLevel: 2\nNext: assets/levels/First.asset.yaml\n");
        folder.Write("templates/Orb.template.yaml", "components:\n  - kind: Probe\n");
        var loader = folder.Loader();
        using var runner = new HeadlessRunner();

        var first = loader.LoadAsset<ProbeAsset>("assets/levels/First.asset.yaml");
        // Second was already loaded through First's Next, so this call must return that same
        // object, and the counts below must stay at 1.
        var second = loader.LoadAsset<ProbeAsset>("assets/levels/Second.asset.yaml");
        Assert.Equal(("First", 1, "Dawn"), (first.Name, first.Level, first.Title));
        Assert.Same(second, first.Next);
        Assert.Same(first, second.Next);
        Assert.True(first.Spawn!.IsTemplate);
        Assert.Equal((1, 1), (first.Enables, second.Enables));
        Assert.Equal((1, 1), (first.AfterLoads, second.AfterLoads));
    }

    /// <summary>
    /// A wrong value is reported where the value starts (columns 7 and 8), an unknown field at its
    /// key, and a missing kind at the start of the file.
    /// </summary>
    [Theory]
    [InlineData("kind: Probe\n", 1, 7, "'Probe' is not a data asset kind")]
    [InlineData("Level: 2\n", 1, 1, "names its kind")]
    [InlineData("kind: ProbeAsset\nSpawn: /Some/Object\n", 2, 8, "has no objects to refer to")]
    [InlineData("kind: ProbeAsset\nLevels: 2\n", 2, 1, "has no field 'Levels' (did you mean 'Level'?)")]
    public void Data_asset_errors_point_into_the_asset_file(string text, int line, int column, string message)
    {
        using var folder = new ContentFolder();
        folder.Write("assets/A.asset.yaml", text);
        var e = Assert.Throws<ContentException>(() => folder.Loader().LoadAsset<ProbeAsset>("assets/A.asset.yaml"));
        var error = Assert.Single(e.Errors);
        Assert.Equal(("assets/A.asset.yaml", line, column), (error.File, error.Line, error.Column));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_asset_that_fails_takes_the_assets_loaded_with_it_out_of_the_cache()
    {
        using var folder = new ContentFolder();
        // "high" is not a number, so A fails on its third line, while its Next also brings in B,
        // which points back to A.
        folder.Write("assets/A.asset.yaml", "kind: ProbeAsset\nNext: assets/B.asset.yaml\nLevel: high\n");
        folder.Write("assets/B.asset.yaml", "kind: ProbeAsset\nNext: assets/A.asset.yaml\n");
        var loader = folder.Loader();
        Assert.Throws<ContentException>(() => loader.LoadAsset<ProbeAsset>("assets/A.asset.yaml"));

        // B was loaded on the way and holds the broken A: it loads afresh, and fails for A.
        var e = Assert.Throws<ContentException>(() => loader.LoadAsset<ProbeAsset>("assets/B.asset.yaml"));
        // The error lies in A's file although B was asked for, so A was read again and not taken
        // from the cache.
        Assert.Contains(e.Errors, x => x.File == "assets/A.asset.yaml" && x.Line == 3);

        folder.Write("assets/A.asset.yaml", "kind: ProbeAsset\nNext: assets/B.asset.yaml\nLevel: 1\n");
        // Comes after the rewrite and before the load, so that the corrected text is what gets
        // read.
        loader.ClearCaches();
        var b = loader.LoadAsset<ProbeAsset>("assets/B.asset.yaml");
        Assert.Equal(1, b.Next!.Level);
        // The failed attempts leave no trace: both assets are enabled exactly once.
        Assert.Equal((1, 1), (b.Enables, b.Next.Enables));
    }
}
