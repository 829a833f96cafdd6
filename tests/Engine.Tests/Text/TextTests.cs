/*
 * Covers the text path from markup to glyphs. RichTextParser turns markup into styled characters,
 * TextLayout places them in lines with a font's metrics, and TextLabel keeps colours for single
 * characters on top. The font tests load real font sets from the content folder and check that
 * fallback faces fill the gaps of the first one. Damaged font data must be refused with an
 * InvalidDataException.
 */
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Text;
using Lorestone.Engine.UI;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Text;

public sealed class TextTests
{
    /// <summary>
    /// The tests read real fonts, so a missing content folder ends in an exception that says so and
    /// not in a later load error.
    /// </summary>
    private static readonly string Root = ContentLoader.FindRoot() ?? throw new InvalidOperationException("no content folder");

    /// <summary>
    /// A new loader is made on each call, so tests share no loader state.
    /// </summary>
    private static FontAsset Font(string set) => new ContentLoader(Root).LoadAsset<FontAsset>(set);

    /// <summary>
    /// Known tags vanish, a break counts as one character, and anything that is not a valid tag
    /// stays as plain text. In '&lt;color=nope&gt;x' the colour can't be read, so all 12 characters
    /// of the tag count, plus the x, which makes 13.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", 5)]
    [InlineData("<color=#FF0000>red</color> text", "red text", 8)]
    [InlineData("one<br>two", "one\ntwo", 7)]
    [InlineData("one\ntwo", "one\ntwo", 7)]
    [InlineData("<b>bold</b> and <size=150%>big</size>", "bold and big", 12)]
    [InlineData("a < b and <unknown>tag", "a < b and <unknown>tag", 22)]
    [InlineData("<color=nope>x", "<color=nope>x", 13)]
    [InlineData("<#FF0000>red</color> and <#00FF00AA>green", "red and green", 13)]
    [InlineData("<#nothex>x", "<#nothex>x", 10)]
    public void Markup_is_removed_and_characters_counted(string markup, string shown, int count)
    {
        Assert.Equal(shown, RichTextParser.StripMarkup(markup));
        Assert.Equal(count, RichTextParser.CountCharacters(markup));
    }

    [Fact]
    public void Styles_nest_and_close()
    {
        var chars = new List<StyledChar>();
        // With the tags gone the characters a to f have the indices 0 to 5. c is inside both the
        // colour and the size tag, and d shows the size going back to the base of 10 while the
        // colour is still open.
        RichTextParser.Parse("a<color=#00FF00>b<size=20>c</size>d</color>e<b>f</b>", 10f, chars);
        // A null colour means that no colour tag applies to the character.
        Assert.Null(chars[0].Style.Color);
        Assert.Equal(Color.FromHex("#00FF00"), chars[1].Style.Color);
        Assert.Equal(20f, chars[2].Style.Size);
        Assert.Equal(10f, chars[3].Style.Size);
        Assert.Null(chars[4].Style.Color);
        Assert.True(chars[5].Style.Bold);

        // The list is used again on purpose: index 0 now has to be the red a, so Parse must
        // replace the earlier content and not add to it.
        RichTextParser.Parse("<#FF0000>a<#0000FF>b</color>c", 10f, chars);
        Assert.Equal(Color.FromHex("#FF0000"), chars[0].Style.Color);
        Assert.Equal(Color.FromHex("#0000FF"), chars[1].Style.Color);
    }

    [Theory]
    [InlineData("EN", "fonts/UI.font.yaml", "The lorestone hums softly: \"Follow the river!\"")]
    [InlineData("DE", "fonts/UI.font.yaml", "Der Stein summt leise – folge dem Fluss über die Brücke, Größe ist nicht alles.")]
    [InlineData("RU", "fonts/UICyrillic.font.yaml", "Камень тихо гудит: «Иди вдоль реки», — шепчет ёж. Щука съела жёлудь.")]
    [InlineData("ES", "fonts/UI.font.yaml", "¿Oyes el zumbido de la piedra? ¡Sigue el río, niño! Canción añeja.")]
    [InlineData("FR", "fonts/UI.font.yaml", "La pierre fredonne : « Suis la rivière », dit l'œuf à côté du château.")]
    [InlineData("PT", "fonts/UI.font.yaml", "A pedra murmura: «Segue o rio», disse a coração à irmã. Ação é até lá.")]
    [InlineData("IT", "fonts/UI.font.yaml", "La pietra mormora: «Segui il fiume», perché è già più là. Città.")]
    [InlineData("RU", "fonts/Lore.font.yaml", "Камень тихо гудит: «Иди вдоль реки», — шепчет ёж.")]
    [InlineData("DE", "fonts/Lore.font.yaml", "Der Stein summt leise – folge dem Fluss über die Brücke.")]
    public void Every_character_of_each_language_is_covered_by_its_font_set(string language, string set, string sample)
    {
        var font = Font(set);
        // Covers takes the fallback faces of the set into account. Whitespace is left out since it
        // needs no visible glyph, and the remaining characters are named once each in the failure
        // message.
        var missing = sample.Where(c => !char.IsWhiteSpace(c) && !font.Covers(c)).Distinct().ToArray();
        Assert.True(missing.Length == 0, $"{language} in {set} lacks: {new string(missing)}");
    }

    [Fact]
    public void The_latin_face_lacks_cyrillic_so_its_set_falls_back()
    {
        var set = Font("fonts/UI.font.yaml");
        // Metrics describes just the set's own face, while Covers and For also look at the
        // fallback. That is why a character can be missing from the one and covered by the other.
        Assert.False(set.Metrics.HasGlyph('Ж'));
        Assert.True(set.Covers('Ж'));
        Assert.NotSame(set, set.For('Ж'));
        // A character that the first face has must be served by that face, without a detour
        // through the fallback.
        Assert.Same(set, set.For('A'));
    }

    [Fact]
    public void Layout_wraps_at_spaces_within_the_width_and_reports_its_size()
    {
        var font = Font("fonts/UI.font.yaml");
        var chars = new List<StyledChar>();
        RichTextParser.Parse("the quick brown fox jumps over the lazy dog", 40f, chars);
        var layout = new TextLayout();
        layout.Build(chars, font, 300f, 1000f, TextAlignment.TopLeft, wrap: true);
        Assert.True(layout.LineCount > 1, $"{layout.LineCount} lines");
        Assert.True(layout.Width <= 300f, $"width {layout.Width}");
        // A glyph's right edge is its X plus its advance scaled by its size. Spaces are exempt, so
        // one at the end of a line may stick out, and half a unit of slack allows for rounding.
        foreach (var g in layout.Glyphs) Assert.True(g.X + font.Metrics.Advance(g.Codepoint) * g.Size <= 300.5f || g.Codepoint == ' ', $"'{(char)g.Codepoint}' ends at {g.X + font.Metrics.Advance(g.Codepoint) * g.Size}");
        // The same layout is built a second time, so the lines from the wrapped build must be gone
        // for the count to be 1.
        layout.Build(chars, font, 300f, 1000f, TextAlignment.TopLeft, wrap: false);
        Assert.Equal(1, layout.LineCount);
        Assert.True(layout.Width > 300f, $"unwrapped width {layout.Width}");
    }

    [Fact]
    public void Per_character_colours_and_offsets_are_kept_until_the_text_changes()
    {
        using var run = new HeadlessRunner();
        var label = new SceneObject("Label").AddComponent<TextLabel>();
        label.Font = Font("fonts/UI.font.yaml");
        label.Color = Color.White;
        label.Text = "<color=#FF0000>ab</color>c";
        Assert.Equal(3, label.CharacterCount);
        Assert.Equal(Color.FromHex("#FF0000"), label.GetCharacterColor(0));
        // c stands outside the colour tag and takes the label's own colour.
        Assert.Equal(Color.White, label.GetCharacterColor(2));

        // Only the alpha of b changes; a, checked below, must stay opaque.
        label.SetCharacterAlpha(1, 0f);
        Assert.Equal(0f, label.GetCharacterColor(1).A);
        Assert.Equal(1f, label.GetCharacterColor(0).A);

        label.Text = "new text";
        // No frame is run in this test, so the label is brought up to date by hand before it is
        // read.
        label.ForceMeshUpdate();
        Assert.Equal(8, label.CharacterCount);
        // Index 1 was made transparent in the old text. It is opaque again because changes to
        // single characters end with the text they were made for.
        Assert.Equal(1f, label.GetCharacterColor(1).A);
    }

    [Fact]
    public void A_damaged_font_file_is_refused_with_a_reason()
    {
        // Six bytes are fewer than the 12 that the header of a TrueType file takes up, so the data
        // ends too early to be read.
        var e = Assert.Throws<InvalidDataException>(() => TrueTypeFont.Load(new byte[] { 0, 1, 0, 0, 0, 9 }));
        Assert.Contains("cut short", e.Message);
        // Here the type of the exception is checked, but not its wording.
        Assert.Throws<InvalidDataException>(() => TrueTypeFont.Load(System.Text.Encoding.ASCII.GetBytes("not a font at all")));
    }
}
