using Lorestone.Engine.Core;

namespace Lorestone.Engine.Animation;

/// <summary>
/// The animated values of one animator or timeline track, each bound once, with per-frame buffers:
/// curves add weighted values, then every touched value is written once. A curve whose target
/// does not resolve is reported once and skipped.
/// </summary>
public sealed class PropertyBindingTable
{
    private readonly Dictionary<string, int> _byKey = new(StringComparer.Ordinal);
    private readonly List<AnimatedProperty> _properties = new();
    private Vector4[] _values = Array.Empty<Vector4>();
    private bool[] _touched = Array.Empty<bool>();

    /// <summary>The bound values.</summary>
    public IReadOnlyList<AnimatedProperty> Properties => _properties;

    /// <summary>Binds a curve under a root; returns its slot, or -1 (after one log line) when it does not resolve.</summary>
    public int Bind(SceneObject root, PropertyCurve curve, string owner)
    {
        string key = curve.Path + "|" + curve.Component + "|" + curve.Property;
        if (_byKey.TryGetValue(key, out int slot)) return slot;
        var p = AnimatedProperty.Bind(root, curve.Path, curve.Component, curve.Property, out string? error);
        if (p is null)
        {
            Log.Warning($"{owner}: cannot animate {curve.Component}.{curve.Property} at '{curve.Path}': {error}", "Animation");
            _byKey[key] = -1;
            return -1;
        }
        slot = _properties.Count;
        _properties.Add(p);
        _byKey[key] = slot;
        if (_values.Length < _properties.Count)
        {
            int n = Math.Max(4, _properties.Count * 2);
            Array.Resize(ref _values, n);
            Array.Resize(ref _touched, n);
        }
        return slot;
    }

    /// <summary>Forgets every binding (a rebind follows).</summary>
    public void Clear()
    {
        _byKey.Clear();
        _properties.Clear();
    }

    /// <summary>Starts a frame: nothing touched.</summary>
    public void Begin()
    {
        Array.Clear(_touched, 0, _properties.Count);
    }

    /// <summary>Whether a slot has a value this frame.</summary>
    public bool IsTouched(int slot) => _touched[slot];

    /// <summary>The value gathered so far for a slot, or its live value when untouched.</summary>
    public Vector4 Current(int slot) => _touched[slot] ? _values[slot] : _properties[slot].Read();

    /// <summary>Sets a slot's value for this frame.</summary>
    public void Set(int slot, Vector4 value)
    {
        _values[slot] = value;
        _touched[slot] = true;
    }

    /// <summary>Writes every touched value to its target.</summary>
    public void Write()
    {
        for (int i = 0; i < _properties.Count; i++)
            if (_touched[i]) _properties[i].Write(_values[i]);
    }

    /// <summary>Samples a clip at a time straight into its targets (timeline tracks use this).</summary>
    public void Apply(AnimationClip clip, int[] slots, float time)
    {
        var curves = clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            int s = slots[i];
            if (s >= 0) _properties[s].Write(curves[i].Sample(time));
        }
    }
}
