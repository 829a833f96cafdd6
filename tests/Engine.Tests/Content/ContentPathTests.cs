/*
 * Checks that content paths cannot lead out of the content folder, at two levels. The first test
 * gives ContentPath.Validate bare strings, so it needs no files. The second builds real symbolic
 * links on disk and checks that ContentPath.Resolve, the loader and the asset listing agree about
 * where a link leads.
 */
using Lorestone.Engine.Content;

namespace Lorestone.Engine.Tests.Content;

public sealed class ContentPathTests
{
    /// <summary>
    /// A null problem means the path must be accepted; otherwise the text is a fragment the error
    /// message must contain.
    /// </summary>
    [Theory]
    [InlineData("art/rocks.svg", null)]
    [InlineData("assets/game/Settings.asset.yaml", null)]
    [InlineData("../outside.svg", "climbs out")]
    [InlineData("art/../../outside.svg", "climbs out")]
    [InlineData("/etc/passwd", "not a relative path")]
    [InlineData("C:/Windows/win.ini", "not a relative path")]
    [InlineData("~/secret", "not a relative path")]
    [InlineData("art\\rocks.svg", "uses '\\'")]
    [InlineData("art//rocks.svg", "empty folder name")]
    [InlineData("./art/rocks.svg", "contains '.'")]
    [InlineData("", "empty")]
    public void Validate_accepts_only_plain_relative_paths(string path, string? problem)
    {
        string? error = ContentPath.Validate(path);
        if (problem is null) Assert.Null(error);
        else Assert.Contains(problem, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_link_that_leads_out_of_content_is_refused_and_one_inside_is_followed()
    {
        using var folder = new ContentFolder();
        string outside = Path.Combine(Path.GetTempPath(), "lorestone-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        try
        {
            File.WriteAllText(Path.Combine(outside, "secret.asset.yaml"), "kind: ProbeAsset\n");
            // The assets folder itself is the link, so the path below has no ".." and looks plain;
            // only following the link shows that it leaves the root.
            Directory.CreateSymbolicLink(Path.Combine(folder.Root, "assets"), outside);
            folder.Write("real/inner.asset.yaml", "kind: ProbeAsset\nLevel: 4\n");
            Directory.CreateDirectory(Path.Combine(folder.Root, "linked"));
            // This link stays inside the root, so it must still load: being a link is not the
            // reason for refusal, its destination is.
            File.CreateSymbolicLink(Path.Combine(folder.Root, "linked", "inner.asset.yaml"), Path.Combine(folder.Root, "real", "inner.asset.yaml"));

            Assert.Null(ContentPath.Resolve(folder.Root, "assets/secret.asset.yaml", out var error));
            Assert.Contains("leads outside content/", error, StringComparison.Ordinal);
            var loader = folder.Loader();
            var e = Assert.Throws<ContentException>(() => loader.LoadAsset<ProbeAsset>("assets/secret.asset.yaml"));
            Assert.Contains("leads outside content/", e.Message, StringComparison.Ordinal);
            Assert.Empty(loader.DataAssetPaths()); // listing does not follow the link either

            // Level 4 is written only in real/inner.asset.yaml, so reading it shows the link was
            // followed.
            Assert.Equal(4, loader.LoadAsset<ProbeAsset>("linked/inner.asset.yaml").Level);
        }
        finally { Directory.Delete(outside, recursive: true); }
    }
}
