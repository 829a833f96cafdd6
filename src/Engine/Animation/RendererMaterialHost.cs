using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.Animation;

/// <summary>
/// Lets clips animate a renderer's material properties by name ("material._EmissionColor",
/// "material._Dissolve"). Writes go to the renderer's own material copy, so other renderers that
/// share the material are not touched. A property the material lacks is taken as a colour when its
/// name says so, otherwise as a float.
/// </summary>
internal sealed class RendererMaterialHost(Renderer renderer) : IAnimatedPropertyHost
{
    private const string Prefix = "material.";
    private readonly List<(string Name, MaterialPropertyKind Kind)> _slots = new();

    public int FindAnimatedProperty(string property, out int channels)
    {
        channels = 0;
        if (!property.StartsWith(Prefix, StringComparison.Ordinal) || property.Length == Prefix.Length) return -1;
        string name = property[Prefix.Length..];
        if (name.Contains('.')) return -1; // a channel of a property: the caller asks again for the whole one
        var kind = KindOf(renderer.SharedMaterial, name) ?? (name.Contains("Color", StringComparison.OrdinalIgnoreCase) ? MaterialPropertyKind.Color : MaterialPropertyKind.Float);
        if (kind == MaterialPropertyKind.Texture) return -1;
        channels = kind == MaterialPropertyKind.Float ? 1 : 4;
        _slots.Add((name, kind));
        return _slots.Count - 1;
    }

    public Vector4 GetAnimatedProperty(int slot)
    {
        var (name, kind) = _slots[slot];
        var m = renderer.SharedMaterial;
        if (m is null || !m.HasProperty(name)) return kind == MaterialPropertyKind.Color ? Vector4.One : Vector4.Zero;
        return m.GetVector(name);
    }

    public void SetAnimatedProperty(int slot, Vector4 value)
    {
        var (name, kind) = _slots[slot];
        var m = renderer.Material;
        switch (kind)
        {
            case MaterialPropertyKind.Float: m.SetFloat(name, value.X); break;
            case MaterialPropertyKind.Color: m.SetColor(name, new Core.Color(value.X, value.Y, value.Z, value.W)); break;
            default: m.SetVector(name, value); break;
        }
    }

    private static MaterialPropertyKind? KindOf(Material? m, string name)
    {
        if (m is null) return null;
        for (int i = 0; i < m.PropertyCount; i++)
        {
            ref readonly var p = ref m.GetProperty(i);
            if (p.Name == name) return p.Kind;
        }
        return null;
    }
}
