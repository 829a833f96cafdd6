using Lorestone.Engine.Core;

namespace Lorestone.Engine.Animation;

/// <summary>
/// One animated value resolved on a live object: the target (a component, the transform or the
/// object itself), how to read and write it, and which channel a single-channel curve drives.
/// Resolved once when an animator or timeline binds; writing allocates nothing.
/// </summary>
public sealed class AnimatedProperty
{
    private readonly object _target;
    private readonly MemberAccessor? _accessor;
    private readonly IAnimatedPropertyHost? _host;
    private readonly int _slot;

    private AnimatedProperty(object target, MemberAccessor? accessor, IAnimatedPropertyHost? host, int slot, int channels, int channel)
    {
        _target = target;
        _accessor = accessor;
        _host = host;
        _slot = slot;
        MemberChannels = channels;
        Channel = channel;
    }

    /// <summary>The object, transform or component written to.</summary>
    public object Target => _target;

    /// <summary>Channels of the member itself.</summary>
    public int MemberChannels { get; }

    /// <summary>The single channel driven (0..3), or -1 when the whole value is.</summary>
    public int Channel { get; }

    /// <summary>Channels a curve for this property carries.</summary>
    public int CurveChannels => Channel >= 0 ? 1 : MemberChannels;

    /// <summary>Reads the value as the curve sees it (the channel in x when one channel is driven).</summary>
    public Vector4 Read()
    {
        var v = ReadWhole();
        return Channel >= 0 ? new Vector4(Get(v, Channel), 0, 0, 0) : v;
    }

    /// <summary>Writes a curve value (the channel's value in x when one channel is driven).</summary>
    public void Write(Vector4 value)
    {
        if (Channel >= 0)
        {
            var whole = ReadWhole();
            SetChannel(ref whole, Channel, value.X);
            value = whole;
        }
        if (!IsAlive()) return;
        if (_host is not null) _host.SetAnimatedProperty(_slot, value);
        else if (_accessor is not null) _accessor.Set(_target, value);
        else ((SceneObject)_target).SetActive(value.X > 0.5f);
    }

    private bool IsAlive() => _target switch
    {
        EngineObject o => !o.IsDestroyed,
        Transform t => !t.SceneObject.IsDestroyed,
        _ => true,
    };

    private Vector4 ReadWhole()
    {
        if (_host is not null) return _host.GetAnimatedProperty(_slot);
        if (_accessor is not null) return _accessor.Get(_target);
        return new Vector4(((SceneObject)_target).ActiveSelf ? 1f : 0f, 0, 0, 0);
    }

    /// <summary>
    /// Resolves a curve's target under a root object. Returns null and an error text when the path,
    /// component or member is missing, or the member cannot be animated.
    /// </summary>
    public static AnimatedProperty? Bind(SceneObject root, string path, string component, string property, out string? error)
    {
        error = null;
        var obj = root;
        if (!string.IsNullOrEmpty(path))
        {
            var t = root.Transform.Find(path);
            if (t is null) { error = $"no object '{path}' below '{root.Name}'"; return null; }
            obj = t.SceneObject;
        }

        SplitChannel(property, out string member, out int channel);
        if (component is "SceneObject" or "Object")
        {
            if (property is "Active" or "ActiveSelf") return new AnimatedProperty(obj, null, null, 0, 1, -1);
            error = $"a scene object animates only 'Active', not '{property}'";
            return null;
        }

        object? target = component == "Transform" ? obj.Transform : FindComponent(obj, component);
        if (target is null) { error = $"'{obj.Path}' has no component '{component}'"; return null; }

        var host = target as IAnimatedPropertyHost;
        if (host is null && target is Rendering.Renderer renderer && property.StartsWith("material.", StringComparison.Ordinal))
            host = new RendererMaterialHost(renderer);
        if (host is not null)
        {
            int slot = host.FindAnimatedProperty(property, out int hostChannels);
            if (slot >= 0) return new AnimatedProperty(target, null, host, slot, hostChannels, -1);
            if (channel >= 0)
            {
                slot = host.FindAnimatedProperty(member, out hostChannels);
                if (slot >= 0 && channel < hostChannels) return new AnimatedProperty(target, null, host, slot, hostChannels, channel);
            }
        }

        var whole = MemberAccessor.Find(target.GetType(), property);
        if (whole is not null) return new AnimatedProperty(target, whole, null, 0, whole.Channels, -1);
        if (channel >= 0)
        {
            var acc = MemberAccessor.Find(target.GetType(), member);
            if (acc is not null && channel < acc.Channels) return new AnimatedProperty(target, acc, null, 0, acc.Channels, channel);
        }
        error = $"'{component}' on '{obj.Path}' has no animatable member '{property}'";
        return null;
    }

    private static Component? FindComponent(SceneObject obj, string typeName)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
                if (t.Name == typeName || t.FullName == typeName) return c;
        }
        return null;
    }

    private static void SplitChannel(string property, out string member, out int channel)
    {
        member = property;
        channel = -1;
        int dot = property.LastIndexOf('.');
        if (dot <= 0 || dot != property.Length - 2) return;
        channel = char.ToLowerInvariant(property[^1]) switch
        {
            'x' or 'r' => 0,
            'y' or 'g' => 1,
            'z' or 'b' => 2,
            'w' or 'a' => 3,
            _ => -1,
        };
        if (channel >= 0) member = property[..dot];
    }

    private static float Get(Vector4 v, int channel) => channel switch { 0 => v.X, 1 => v.Y, 2 => v.Z, _ => v.W };

    private static void SetChannel(ref Vector4 v, int channel, float value)
    {
        switch (channel)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            case 2: v.Z = value; break;
            default: v.W = value; break;
        }
    }
}
