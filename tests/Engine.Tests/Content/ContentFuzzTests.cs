using System.Globalization;
using Lorestone.Engine.Content;

namespace Lorestone.Engine.Tests.Content;

/// <summary>
/// Damaged copies of the real content files never make a reader throw or report a loader failure.
/// The suite runs a short, fixed run; tests/fuzz/run-fuzz.sh runs a long one by setting
/// LORESTONE_FUZZ_MUTATIONS (and LORESTONE_FUZZ_SEED, LORESTONE_FUZZ_KEEP for the damaged files).
/// </summary>
public sealed class ContentFuzzTests
{
    private const int SuiteSeed = 20261225;
    private const int SuiteMutations = 400;

    [Fact]
    public void Damaged_content_files_give_located_errors_and_nothing_else()
    {
        int mutations = Setting("LORESTONE_FUZZ_MUTATIONS") ?? SuiteMutations;
        int seed = Setting("LORESTONE_FUZZ_SEED") ?? SuiteSeed;
        using var fuzzer = new ContentFuzzer(ContentLoader.FindRoot(AppContext.BaseDirectory)!)
        {
            KeepFindingsIn = Environment.GetEnvironmentVariable("LORESTONE_FUZZ_KEEP"),
        };
        Assert.Contains(fuzzer.Files, f => f.EndsWith(".animator.yaml", StringComparison.Ordinal));
        Assert.Contains(fuzzer.Files, f => f.EndsWith(".csv", StringComparison.Ordinal));

        var findings = fuzzer.Run(seed, mutations);

        Assert.True(findings.Count == 0, $"{findings.Count} of {mutations} damaged files were not read cleanly:\n" + string.Join("\n", findings.Take(20)));
    }

    private static int? Setting(string name) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : null;
}
