using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>
/// A shader from <c>content/shaders/</c> with named colour, float, vector and texture properties
/// (the shader reads them as uniforms of the same names). Renderers share a material until code asks
/// for their own copy (<see cref="Renderer.Material"/>).
/// </summary>
public sealed class Material : Asset
{
    private MaterialProperty[] _props = new MaterialProperty[4];
    private int _count;

    /// <summary>A material on a shader, by the shader's file name without extension ("sprite" when empty).</summary>
    public Material(string shader = "")
    {
        Shader = shader;
    }

    /// <summary>A copy of another material (its shader and every property).</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        SourcePath = source.SourcePath;
        Blend = source.Blend;
        _props = (MaterialProperty[])source._props.Clone();
        _count = source._count;
    }

    /// <summary>The shader's name: <c>content/shaders/NAME.fs</c> (and <c>NAME.vs</c> when present). Empty uses the plain sprite shader.</summary>
    public string Shader { get; set; }

    /// <summary>The blend used when a renderer does not set one itself.</summary>
    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    /// <summary>Bumps on every property write; devices use it to skip unchanged uploads.</summary>
    public int Version { get; private set; }

    /// <summary>Number of properties.</summary>
    public int PropertyCount => _count;

    /// <summary>A property by index (0..<see cref="PropertyCount"/>).</summary>
    public ref readonly MaterialProperty GetProperty(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return ref _props[index];
    }

    /// <summary>True when the material holds a property of that name.</summary>
    public bool HasProperty(string name) => IndexOf(name) >= 0;

    public void SetFloat(string name, float value) => Set(name, MaterialPropertyKind.Float, new Vector4(value, 0, 0, 0), null);
    public void SetColor(string name, Color value) => Set(name, MaterialPropertyKind.Color, new Vector4(value.R, value.G, value.B, value.A), null);
    public void SetVector(string name, Vector4 value) => Set(name, MaterialPropertyKind.Vector, value, null);
    public void SetTexture(string name, Texture? value) => Set(name, MaterialPropertyKind.Texture, default, value);

    /// <summary>The float of that name, or 0.</summary>
    public float GetFloat(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? _props[i].Value.X : 0f;
    }

    /// <summary>The colour of that name, or clear.</summary>
    public Color GetColor(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? _props[i].AsColor : Color.Clear;
    }

    /// <summary>The vector of that name, or zero.</summary>
    public Vector4 GetVector(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? _props[i].Value : Vector4.Zero;
    }

    /// <summary>The texture of that name, or null.</summary>
    public Texture? GetTexture(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? _props[i].Texture : null;
    }

    private void Set(string name, MaterialPropertyKind kind, Vector4 value, Texture? texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int i = IndexOf(name);
        if (i < 0)
        {
            if (_count == _props.Length) Array.Resize(ref _props, _count * 2);
            i = _count++;
            _props[i].Name = name;
        }
        ref var p = ref _props[i];
        p.Kind = kind;
        p.Value = value;
        p.Texture = texture;
        Version++;
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < _count; i++)
            if (string.Equals(_props[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
