/*
 * Compares property names and types used on the C# side with the uniform declarations read from
 * the shader source text; nothing is compiled or drawn. UniformsOf builds a table from name to
 * type for one shader. One test looks up the properties that effects write from code, the other
 * the properties of the material files found under assets.
 */
using System.Text.RegularExpressions;
using Lorestone.Engine.Content;
using Lorestone.Engine.Rendering;
using Lorestone.Game.Effects;
using Lorestone.Game.Tests.World;

namespace Lorestone.Game.Tests.Effects;

/// <summary>
/// A material property reaches its shader only as a uniform of the same name and a fitting type;
/// a misspelt name is silently ignored by the GPU, so the names are checked against the shader files.
/// </summary>
public partial class ShaderPropertyTests
{
    /// <summary>
    /// Set once for the class; without a content folder the throw makes its tests fail instead of
    /// passing with nothing checked.
    /// </summary>
    private static readonly string Root = ContentLoader.FindRoot() ?? throw new InvalidOperationException("no content folder");

    /// <summary>
    /// Captures the type, then the name: "uniform float speed;" gives float and speed. The
    /// semicolon must follow the name, so arrays, initial values and comma lists are not matched.
    /// </summary>
    [GeneratedRegex(@"uniform\s+(\w+)\s+(\w+)\s*;")]
    private static partial Regex Uniform();

    /// <summary>
    /// Joins the uniforms of the fragment and vertex stages, as a property may be used in either. A
    /// shader without a vertex file of its own is read with base.vs. If both stages declare a name,
    /// the vertex type wins because it is read last, and a missing fragment file throws.
    /// </summary>
    private static Dictionary<string, string> UniformsOf(string shader)
    {
        var found = new Dictionary<string, string>();
        string dir = Path.Combine(Root, "shaders");
        string vs = Path.Combine(dir, shader + ".vs");
        foreach (var file in new[] { Path.Combine(dir, shader + ".fs"), File.Exists(vs) ? vs : Path.Combine(dir, "base.vs") })
            foreach (Match m in Uniform().Matches(File.ReadAllText(file))) found[m.Groups[2].Value] = m.Groups[1].Value;
        return found;
    }

    /// <summary>
    /// A kind other than Float and Texture counts as vec4, including one added later.
    /// </summary>
    private static string GlslType(MaterialPropertyKind kind) => kind switch
    {
        MaterialPropertyKind.Float => "float",
        MaterialPropertyKind.Texture => "sampler2D",
        _ => "vec4",
    };

    /// <summary>
    /// Uses the effects' own constants, so renaming one without changing the shader fails here. A
    /// newly written property needs its own row.
    /// </summary>
    public static TheoryData<string, string, string> Driven => new()
    {
        // shader, property an effect writes, its type
        { "wind", ShakeVegetation.WindScaleProperty, "float" },
        { "wind", ShakeVegetation.WindDirectionProperty, "vec4" },
        { "glow", SetShaderGraphValues.EmissionColorProperty, "vec4" },
        { "atlas", SetRectFromAtlasToShader.RectProperty, "vec4" },
    };

    [Theory]
    [MemberData(nameof(Driven))]
    public void Every_property_an_effect_writes_is_a_uniform_of_its_shader(string shader, string property, string type)
    {
        var uniforms = UniformsOf(shader);
        Assert.True(uniforms.TryGetValue(property, out var declared), $"{shader} declares no {property}");
        Assert.Equal(type, declared);
    }

    [Fact]
    public void Every_property_of_every_material_in_content_is_a_uniform_of_its_shader()
    {
        // The scene is empty and serves only for its content loader.
        using var scene = new WorldScene("");
        var files = Directory.EnumerateFiles(Path.Combine(Root, "assets"), "*.material.yaml", SearchOption.AllDirectories).ToList();
        // Without this, a moved folder or changed file ending would let the test pass on an empty
        // list.
        Assert.NotEmpty(files);
        // Mismatches are collected and asserted at the end, so one run lists them all.
        var wrong = new List<string>();
        foreach (var file in files)
        {
            string path = Path.GetRelativePath(Root, file).Replace('\\', '/');
            var material = scene.Content.LoadAsset<Material>(path);
            // A material that names no shader has no uniforms to compare with.
            if (string.IsNullOrEmpty(material.Shader)) continue;
            var uniforms = UniformsOf(material.Shader);
            for (int i = 0; i < material.PropertyCount; i++)
            {
                ref readonly var p = ref material.GetProperty(i);
                if (!uniforms.TryGetValue(p.Name, out var type)) wrong.Add($"{path}: {material.Shader} has no uniform {p.Name}");
                else if (type != GlslType(p.Kind)) wrong.Add($"{path}: {p.Name} is a {type} in {material.Shader}, not a {GlslType(p.Kind)}");
            }
        }
        Assert.Empty(wrong);
    }
}
