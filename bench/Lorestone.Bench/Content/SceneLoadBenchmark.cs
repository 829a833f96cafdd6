/*
 * Generates a content folder in the temp directory, then times building its one large scene
 * through ContentLoader. Setup writes the build list, the template and the scene file before it
 * creates the loader, and runs one load to check the object count. Each measured load creates its
 * own scene and unloads it again, while the runner, the loader and the files are shared by all
 * loads until Cleanup removes them.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Bench.Content;

/// <summary>
/// Loading a scene file of 2,000 objects (400 groups of a root and four children; every fifth group a
/// template instance with overrides), each with two components of several field kinds and references.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class SceneLoadBenchmark
{
    /// <summary>
    /// Each group is a root with four children, so 400 groups make the 2,000 objects that Setup
    /// checks for.
    /// </summary>
    public const int Groups = 400;

    private string _root = "";
    private HeadlessRunner _run = null!;
    private ContentLoader _loader = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The process id keeps benchmark processes running at the same time out of each other's
        // folder, which Cleanup deletes whole.
        _root = Path.Combine(Path.GetTempPath(), "lorestone-bench-content-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        File.WriteAllText(Path.Combine(_root, "build.yaml"), "scenes: [Big]\n");
        File.WriteAllText(Path.Combine(_root, "templates", "Group.template.yaml"), GroupTemplate());
        File.WriteAllText(Path.Combine(_root, "scenes", "Big.scene.yaml"), BigScene());
        _run = new HeadlessRunner();
        // The second assembly is this one: it holds BenchProp and BenchLink, which the generated
        // files name as component kinds.
        _loader = new ContentLoader(_root, ContentTypes.FromAssemblies([typeof(Component).Assembly, typeof(SceneLoadBenchmark).Assembly]));
        int count = LoadScene();
        if (count != Groups * 5) throw new InvalidOperationException($"the scene built {count} objects");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _run.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>Parses, builds and binds the scene into a fresh (not live) scene, then discards it; returns the object count.</summary>
    [Benchmark]
    public int LoadScene()
    {
        var scene = _run.Runtime.Graph.CreateScene("Big", 0);
        _loader.BuildScene("Big", scene);
        int count = 0;
        // Counts a root and its direct children only, which is the full depth of the generated
        // groups; deeper objects would be missed.
        foreach (var r in scene.RootObjects) count += 1 + r.Transform.ChildCount;
        _run.Runtime.Graph.Unload(scene);
        return count;
    }

    private static string GroupTemplate() => """
        name: Group
        components:
          - kind: BenchProp
            Speed: 1
            Tint: "#AABBCC"
            Offset: [0, 0, 0]
            Tags: [a, b]
            Friend: /Child0:BenchProp
          - kind: BenchLink
        children:
          - name: Child0
            components: [{kind: BenchProp, Speed: 2}, {kind: BenchLink, Target: /}]
          - name: Child1
            components: [{kind: BenchProp, Speed: 2}, {kind: BenchLink, Target: /Child0}]
          - name: Child2
            components: [{kind: BenchProp, Speed: 2}, {kind: BenchLink, Target: /Child1}]
          - name: Child3
            components: [{kind: BenchProp, Speed: 2}, {kind: BenchLink, Target: /Child2}]
        """;

    private static string BigScene()
    {
        var sb = new StringBuilder("objects:\n");
        var inv = CultureInfo.InvariantCulture;
        for (int g = 0; g < Groups; g++)
        {
            // Lays the groups out in rows of 40, the row coming from integer division: group 85
            // gets x = 5 * 1.5 = 7.5 and y = 2 * 2 = 4. Invariant formatting keeps a decimal comma
            // from splitting a number inside the YAML list.
            string x = (g % 40 * 1.5f).ToString(inv), y = (g / 40 * 2f).ToString(inv);
            if (g % 5 == 0)
            {
                sb.Append(inv, $"  - template: Group\n    name: G{g}\n    transform: {{ position: [{x}, {y}] }}\n");
                sb.Append(inv, $"    components:\n      - kind: BenchProp\n        Speed: {g * 0.25f}\n");
                // Child2 is the name of a child in the template, so this entry is meant to
                // override that child; the instance still has to count as five objects.
                sb.Append("    children:\n      - name: Child2\n        active: false\n");
                continue;
            }
            sb.Append(inv, $"  - name: G{g}\n    tag: Props\n    transform: {{ position: [{x}, {y}, 0], rotation: {g % 360}, scale: 1 }}\n");
            sb.Append(inv, $"    components:\n      - kind: BenchProp\n        Speed: {g * 0.5f}\n        Tint: \"#FF8800\"\n        Offset: [1, 2, 3]\n        Tags: [x, y, z]\n        Friend: /G{g}/C0:BenchProp\n");
            // Target points at the next group, usually one further down the file, and the modulo
            // wraps group 399 round to G0.
            sb.Append(inv, $"      - kind: BenchLink\n        Target: /G{(g + 1) % Groups}\n        OnHit: [{{target: /G{g}:BenchProp, method: Hit}}]\n");
            sb.Append("    children:\n");
            for (int c = 0; c < 4; c++)
                sb.Append(inv, $"      - name: C{c}\n        transform: {{ position: [{c}, 0] }}\n        components:\n          - kind: BenchProp\n            Speed: {c}\n            Offset: [{c}, {c}]\n          - kind: BenchLink\n            Target: /G{g}\n");
        }
        return sb.ToString();
    }
}
