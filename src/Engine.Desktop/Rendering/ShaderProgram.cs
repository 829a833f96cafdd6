using Raylib_cs;

namespace Lorestone.Engine.Desktop.Rendering;

/// <summary>A loaded shader and the uniform locations asked of it so far (looked up once per name).</summary>
internal sealed class ShaderProgram
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public ShaderProgram(string name, Shader shader)
    {
        Name = name;
        Shader = shader;
        TimeLocation = Raylib.GetShaderLocation(shader, "_Time");
        ScreenSizeLocation = Raylib.GetShaderLocation(shader, "_ScreenSize");
        MainTexSizeLocation = Raylib.GetShaderLocation(shader, "_MainTexSize");
    }

    public string Name { get; }
    public Shader Shader { get; }
    public int TimeLocation { get; }
    public int ScreenSizeLocation { get; }
    public int MainTexSizeLocation { get; }

    /// <summary>The location of a uniform, -1 when the shader has none of that name.</summary>
    public int Location(string name)
    {
        if (_locations.TryGetValue(name, out int loc)) return loc;
        loc = Raylib.GetShaderLocation(Shader, name);
        _locations[name] = loc;
        return loc;
    }
}
