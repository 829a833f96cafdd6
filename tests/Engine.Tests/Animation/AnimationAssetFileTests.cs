/*
 * Tests loading of controllers, clips and timelines from two sides. The first test walks the real
 * content folder and loads each YAML file by its ending, so a mistake in shipped content fails
 * here. The others feed broken text or forbidden paths to a loader and expect null together with
 * an error kept in its Errors list. For broken text that error begins with the file name and line,
 * as in "broken.animator.yaml:4:".
 */
using Lorestone.Engine.Animation;
using Lorestone.Engine.Timeline;
using static Lorestone.Engine.Tests.Animation.AnimationTestKit;

namespace Lorestone.Engine.Tests.Animation;

public sealed class AnimationAssetFileTests
{
    [Fact]
    public void Every_controller_clip_and_timeline_in_content_loads()
    {
        var loader = new AnimationAssetLoader(ContentRoot);
        // Built on the same animation loader, which timelines need for the clips they name by
        // path.
        var timelines = new TimelineAssetLoader(loader);
        int files = 0;
        foreach (var dir in new[] { "animation", "timelines" })
        {
            string folder = Path.Combine(ContentRoot, dir);
            // A missing folder is skipped without failing; the count checked at the end keeps the
            // test from passing when nothing was found at all.
            if (!Directory.Exists(folder)) continue;
            foreach (var full in Directory.EnumerateFiles(folder, "*.yaml", SearchOption.AllDirectories))
            {
                // Loaders take paths relative to the content folder with forward slashes, so on
                // Windows "animation\clips\X.clip.yaml" becomes "animation/clips/X.clip.yaml".
                string rel = Path.GetRelativePath(ContentRoot, full).Replace('\\', '/');
                // The double ending picks the loader. A .yaml file with another ending yields null
                // and fails the next assertion, so a misnamed asset in these folders is caught
                // instead of being passed over.
                object? asset = rel.EndsWith(".animator.yaml") ? loader.LoadController(rel)
                    : rel.EndsWith(".clip.yaml") ? loader.LoadClip(rel)
                    : rel.EndsWith(".timeline.yaml") ? timelines.Load(rel)
                    : null;
                Assert.True(asset is not null, $"{rel} did not load:\n" + string.Join("\n", loader.Errors));
                files++;
            }
        }
        // A file can load and still leave an error behind, so the list is checked apart from the
        // null results.
        Assert.Empty(loader.Errors);
        Assert.True(files > 0);
    }

    [Theory]
    [InlineData("layers: [ { states: { A: { speed: fast } } } ]", 1, "'speed' must be a number")]
    [InlineData("parameters: { Go: switch }\nlayers: [ { states: { A: {} } } ]", 1, "needs a kind")]
    [InlineData("layers:\n  - states:\n      A:\n        transitions: [ { to: B, when: Go } ]", 4, "no state 'B'")]
    [InlineData("layers:\n  - states:\n      A: {}\n      B:\n        transitions: [ { to: A, when: Go } ]", 5, "no parameter 'Go'")]
    [InlineData("layers:\n  - states:\n      A:\n        transitions: [ { to: A } ]", 4, "needs an exit time or a condition")]
    [InlineData("layers:\n  - states:\n      A: { clip: Missing }", 3, "no clip 'Missing'")]
    [InlineData("clips:\n  C: { curves: [ { property: Alpha, keys: [[0, 1], [1, 1, 2]] } ] }\nlayers: [ { states: { A: { clip: C } } } ]", 2, "same number of values")]
    [InlineData("layers: [ { states: { A: { clip: ../../secret.clip.yaml } } } ]", 0, "leaves the content folder")]
    [InlineData("layers: [ { states: { A: {} }, speed: 2 } ]", 1, "unknown key 'speed'")]
    [InlineData("layers: [ { states: { A: {} } ]", 1, "")]
    [InlineData("parameters: { A: bool }", 1, "at least one layer")]
    public void A_broken_controller_is_refused_with_the_line_of_the_fault(string yaml, int line, string message)
    {
        var loader = new AnimationAssetLoader(ContentRoot);
        Assert.Null(loader.ParseController(yaml, "broken.animator.yaml"));
        // One matching error is enough; further errors from the same text do not fail the test.
        Assert.Contains(loader.Errors, e => e.Contains(message) && (line == 0 || e.StartsWith($"broken.animator.yaml:{line}:")));
    }

    /// <summary>
    /// Every row here names a real line, so unlike the controller test there is no 0 to skip the
    /// check.
    /// </summary>
    [Theory]
    [InlineData("tracks: [ { kind: wobble } ]", 1, "needs a 'kind'")]
    [InlineData("tracks:\n  - kind: activation\n    clips: [ { start: 1 } ]", 3, "needs a 'duration'")]
    [InlineData("tracks:\n  - kind: animation\n    clips: [ { start: 0, clip: nowhere } ]", 3, "no clip 'nowhere'")]
    [InlineData("tracks:\n  - kind: markers\n    markers: [ { time: -1, notification: X } ]", 3, "may not be negative")]
    [InlineData("tracks:\n  - { kind: markers, name: A }\n  - { kind: markers, name: A }", 3, "used twice")]
    [InlineData("tracks: [ { kind: audio, clips: [ { start: 0, duration: 1 } ] } ]", 1, "needs an 'event'")]
    public void A_broken_timeline_is_refused_with_the_line_of_the_fault(string yaml, int line, string message)
    {
        var loader = new TimelineAssetLoader(ContentRoot);
        Assert.Null(loader.Parse(yaml, "broken.timeline.yaml"));
        Assert.Contains(loader.Errors, e => e.Contains(message) && e.StartsWith($"broken.timeline.yaml:{line}:"));
    }

    /// <summary>
    /// Covers a rooted path, a plain step upwards, a step upwards hidden behind a valid folder, and
    /// a drive letter, which must be refused on systems without drives as well.
    /// </summary>
    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("../Lorestone.sln")]
    [InlineData("animation/../../x.animator.yaml")]
    [InlineData("C:/x.animator.yaml")]
    public void Paths_outside_the_content_folder_are_refused(string path)
    {
        var loader = new AnimationAssetLoader(ContentRoot);
        Assert.Null(loader.LoadController(path));
        // Exactly one error: the refusal itself, with no second one about a file that could not be
        // read.
        Assert.Single(loader.Errors);
    }
}
