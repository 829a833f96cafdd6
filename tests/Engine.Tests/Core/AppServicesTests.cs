/*
 * Tests three small services: opening web addresses, mapping locale codes to languages, and seeded
 * random ranges. The address test calls the static App and then reads what arrived at the headless
 * platform, so a runner has to exist first; the other two work on their arguments alone.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Core;

public sealed class AppServicesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new test class instance per case, so the list of opened addresses starts
    /// empty for each address.
    /// </summary>
    private readonly HeadlessRunner _run = new();

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData("https://example.org/lorestone", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--evil", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_reach_the_system_opener(string address, bool opened)
    {
        Assert.Equal(opened, App.OpenUrl(address));
        // A refused address must also leave the platform untouched, not just return false.
        Assert.Equal(opened ? 1 : 0, _run.Platform.OpenedAddresses.Count);
    }

    [Theory]
    [InlineData("de_DE.UTF-8", SystemLanguage.German)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("ru", SystemLanguage.Russian)]
    [InlineData("ja_JP", SystemLanguage.Other)]
    [InlineData("", SystemLanguage.Unknown)]
    public void Locale_codes_map_to_system_languages(string code, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguageDetector.FromCode(code));

    [Fact]
    public void Random_ranges_repeat_for_a_seed_and_keep_their_bounds()
    {
        var a = new RandomSource(5);
        var b = new RandomSource(5);
        for (int i = 0; i < 200; i++)
        {
            // Both sources must be asked for the same kinds of range in the same order, or their
            // sequences drift apart.
            float f = a.Range(-1f, 1f);
            Assert.Equal(f, b.Range(-1f, 1f));
            Assert.InRange(f, -1f, 1f);
            int n = a.Range(0, 3);
            Assert.Equal(n, b.Range(0, 3));
            // The upper bound of a whole-number range is exclusive: Range(0, 3) gives 0, 1 or 2.
            Assert.InRange(n, 0, 2);
        }
        // An empty range gives its lower bound.
        Assert.Equal(4, a.Range(4, 4));
    }
}
