using System.Text;

namespace Lorestone.Engine.Tests.Content;

/// <summary>
/// Broken files of every kind a content author or a damaged disk can give us, through the content
/// check: each is a located error, the check exits 2, and nothing escapes as an exception.
/// </summary>
public sealed class MalformedContentTests
{
    /// <summary>Stands for two bytes that are no UTF-8 ("\xC3\x28") in a case's text.</summary>
    private const string NotUtf8 = "<not-utf8>";

    // Each case: the file, its text, then the line the error must name and what it must say.
    public static TheoryData<string, string, int, string> Cases => new()
    {
        // An unclosed '[' holding a mapping: the YAML library throws InvalidOperationException, not its own error.
        { "scenes/Main.scene.yaml", "objects:\n  - name: A\n    transform: { position: [1, 2\n    rotation: 3\n", 3, "YAML syntax error" },
        { "animation/A.animator.yaml", "parameters:\n  Play: [\n  Stop: trigger\n", 2, "YAML syntax error" },
        { "animation/C.clip.yaml", "length: 1\ncurves: [\n  target: x\n", 3, "YAML syntax error" },
        { "audio/a.bank.yaml", "bank: a\nevents: [\n  x: y\n", 3, "YAML syntax error" },
        { "fonts/F.font.yaml", "file: [\n  bold: x\n", 2, "YAML syntax error" },
        { "input/I.input.yaml", "maps: [\n  schemes: x\n", 2, "YAML syntax error" },
        { "timelines/T.timeline.yaml", "tracks: [\n  duration: 1\n", 2, "YAML syntax error" },
        { "art/S.sprite.yaml", "art: [\n  pivot: 1\n", 2, "YAML syntax error" },
        { "art/M.material.yaml", "shader: [\n  blend: Add\n", 2, "YAML syntax error" },
        { "assets/D.asset.yaml", "kind: ProbeAsset\nLevel: [\n  Name: x\n", 3, "YAML syntax error" },
        // A tab in the indentation is named where it is, not at 1:1.
        { "scenes/Main.scene.yaml", "objects:\n  - name: A\n    components:\n\t  - kind: Probe\n", 4, "tab" },
        { "animation/A.animator.yaml", "layers:\n  - name: Base\n    states:\n\t  Rest: {}\n", 4, "tab" },
        { "audio/a.bank.yaml", "bank: a\nevents:\n  event:/x:\n\t  layers: []\n", 4, "tab" },
        // Keys that are not text, and nesting deep enough to overflow a recursive reader.
        { "animation/A.animator.yaml", "clips:\n  [a]: { length: 1 }\n", 2, "must be plain text" },
        { "fonts/F.font.yaml", "file: fonts/x.ttf\n[a]: b\n", 2, "unknown field" },
        { "animation/A.animator.yaml", "parameters: " + new string('[', 5000) + "\n", 1, "nests too deeply" },
        { "input/I.input.yaml", "maps: " + new string('{', 5000) + "\n", 1, "nests too deeply" },
        // Bytes that are not UTF-8 are reported where they are instead of read as a replacement character.
        { "scenes/Main.scene.yaml", "objects:\n  - name: A\n  - name: B" + NotUtf8 + "\n", 3, "not UTF-8" },
        { "audio/a.bank.yaml", "bank: a\n# caf" + NotUtf8 + "\nevents: {}\n", 2, "not UTF-8" },
        { "animation/A.animator.yaml", "parameters:\n  Pl" + NotUtf8 + "y: trigger\n", 2, "not UTF-8" },
        { "skeletons/s.skeleton", "skeleton S\nbone r" + NotUtf8 + "ot\n", 2, "not UTF-8" },
        // Skeleton lines with words the format does not have.
        { "skeletons/s.skeleton", "skeleton S\nbone root\nbone a parent=root wobble=1\n", 3, "unknown option 'wobble='" },
        { "skeletons/s.skeleton", "skeleton S\nbone root\nbone a parent=root len=1 extra\n", 3, "unexpected 'extra'" },
        // An SVG cut short says what the XML parser found and where.
        { "art/t.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\">\n  <g id=\"a\">\n    <rect x=\"1\"", 3, "not well-formed XML" },
        { "art/u.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\">\n  <rect/>\n  </g>\n</svg>\n", 3, "not well-formed XML" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_file_is_a_located_error_and_fails_the_check(string file, string text, int line, string message)
    {
        using var folder = new ContentFolder();
        if (file != "scenes/Main.scene.yaml") folder.Write("scenes/Main.scene.yaml", "objects:\n  - name: A\n");
        WriteBytes(folder, file, text);
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = GameLauncher.CheckContent(folder.Loader(), development: false, output, errors);

        string report = errors.ToString();
        Assert.Equal(2, code);
        var lines = report.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.StartsWith($"{file}:{line}:", StringComparison.Ordinal) && l.Contains(message, StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain("could not load", report, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", report, StringComparison.Ordinal);
    }

    [Fact]
    public void A_loop_of_symbolic_links_is_reported_and_a_field_naming_it_is_an_error()
    {
        using var folder = new ContentFolder();
        string art = Path.Combine(folder.Root, "art");
        Directory.CreateDirectory(art);
        try
        {
            File.CreateSymbolicLink(Path.Combine(art, "one.svg"), "two.svg");
            File.CreateSymbolicLink(Path.Combine(art, "two.svg"), "one.svg");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return; // a file system without links has no loops either
        }
        folder.Write("scenes/Main.scene.yaml", "objects:\n  - name: A\n    components:\n      - kind: ArtUser\n        Art: art/one.svg\n");
        var errors = new StringWriter();

        int code = GameLauncher.CheckContent(folder.Loader(), development: false, new StringWriter(), errors);

        string report = errors.ToString();
        Assert.Equal(2, code);
        Assert.Contains("art/one.svg: a loop of symbolic links", report, StringComparison.Ordinal);
        Assert.Contains("art/two.svg: a loop of symbolic links", report, StringComparison.Ordinal);
        Assert.Contains("scenes/Main.scene.yaml:5:14: /A:ArtUser.Art: 'art/one.svg' goes through a loop of symbolic links", report, StringComparison.Ordinal);
    }

    [Fact]
    public void A_byte_order_mark_in_front_of_a_scene_is_accepted()
    {
        using var folder = new ContentFolder();
        WriteBytes(folder, "scenes/Main.scene.yaml", "\uFEFFobjects:\n  - name: A\n");
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, GameLauncher.CheckContent(folder.Loader(), development: false, output, errors));
        Assert.Equal("", errors.ToString());
    }

    private static void WriteBytes(ContentFolder folder, string file, string text)
    {
        var bytes = new List<byte>();
        var parts = text.Split(NotUtf8);
        for (int i = 0; i < parts.Length; i++)
        {
            if (i > 0) bytes.AddRange(new byte[] { 0xC3, 0x28 });
            bytes.AddRange(Encoding.UTF8.GetBytes(parts[i]));
        }
        string full = Path.Combine(folder.Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes.ToArray());
    }
}
