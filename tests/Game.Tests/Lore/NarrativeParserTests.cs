/*
 * Feeds texts to NarrativeParser and compares the resulting list of text and pause pieces with a
 * compact string that Shape builds. A pause is a number in closed square brackets; other brackets
 * stay in the text, and a wait outside 0 to 10 is clamped.
 */
using System.Globalization;
using Lorestone.Game.Lore;

namespace Lorestone.Game.Tests.Lore;

/// <summary>Lorestone texts split into text and pauses, whatever a content author writes.</summary>
public sealed class NarrativeParserTests
{
    /// <summary>
    /// Writes a text piece as T: and a pause as P: with bars between them. The invariant culture
    /// keeps 1.5 from turning into 1,5, so the expected strings hold in the comma locale test as
    /// well.
    /// </summary>
    private static string Shape(string text)
    {
        var list = new List<NarrativeContent>();
        NarrativeParser.Parse(text, list);
        return string.Join("|", list.Select(c => c switch
        {
            PauseContent p => "P:" + p.WaitTime.ToString(CultureInfo.InvariantCulture),
            TextContent t => "T:" + t.Text,
            _ => "?",
        }));
    }

    /// <summary>
    /// A pause at the start is preceded by an empty text piece, while one at the end has none after
    /// it: [0.8]Starts quiet. gives three pieces, Ends in a breath.[2] only two.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "Only words.", "T:Only words." },
        { "One.[1.5] Two.", "T:One.|P:1.5|T: Two." },
        { "[0.8]Starts quiet.", "T:|P:0.8|T:Starts quiet." },
        { "Ends in a breath.[2]", "T:Ends in a breath.|P:2" },
        { "A[0.5]B[0.25]C", "T:A|P:0.5|T:B|P:0.25|T:C" },
        // Not pauses: shown as written.
        { "Open [2.5 forever", "T:Open [2.5 forever" },
        { "Before[", "T:Before[" },
        { "The [old] name", "T:The [old] name" },
        { "Empty [] here", "T:Empty [] here" },
        { "A[abc]B[1]C", "T:A[abc]B|P:1|T:C" },
        // Out of range: clamped.
        { "Back[-3]wards", "T:Back|P:0|T:wards" },
        { "Long[999]wait", "T:Long|P:10|T:wait" },
        { "<color=#FFD36E>glow</color>[0.4] on", "T:<color=#FFD36E>glow</color>|P:0.4|T: on" },
        { "", "T:" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_text_splits_into_its_pieces_and_pauses(string text, string expected) => Assert.Equal(expected, Shape(text));

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("ru-RU")]
    public void A_point_is_the_decimal_mark_under_a_comma_locale(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal("T:a|P:1.5|T:b|P:0.25|T:c", Shape("a[1.5]b[0.25]c"));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void The_full_text_leaves_the_pauses_out()
    {
        var list = new List<NarrativeContent>();
        // Mixes two real pauses with [abc], which is no number and so must survive in the full
        // text.
        NarrativeParser.Parse("We were[0.8] here.[1.0]<br>Now[abc] gone", list);
        Assert.Equal("We were here.<br>Now[abc] gone", NarrativeParser.FullText(list));
    }
}
