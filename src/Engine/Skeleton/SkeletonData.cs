using Lorestone.Engine.Core;

namespace Lorestone.Engine.Skeleton;

/// <summary>
/// A skeleton as loaded from content: bones in parent-first order, slots in setup draw order, two-bone
/// chains, skins, events, animations and mix durations. Shared by every skeleton object that shows it.
/// </summary>
public sealed class SkeletonData : Asset
{
    private readonly Dictionary<string, BoneData> _bones = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SlotData> _slots = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Skin> _skins = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EventData> _events = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SkeletonClip> _animations = new(StringComparer.Ordinal);
    private readonly Dictionary<(SkeletonClip, SkeletonClip), float> _mixes = new();

    internal SkeletonData(string name)
    {
        Name = name;
        DefaultSkin = new Skin("default", 0);
    }

    /// <summary>Bones, parents before children.</summary>
    public List<BoneData> Bones { get; } = new();
    /// <summary>Slots in setup draw order, back to front.</summary>
    public List<SlotData> Slots { get; } = new();
    /// <summary>Two-bone chains, applied in this order after the bones' world transforms.</summary>
    public List<IkData> IkChains { get; } = new();
    /// <summary>Skins by name, without the default skin.</summary>
    public IReadOnlyCollection<Skin> Skins => _skins.Values;
    /// <summary>The attachments every skin falls back to.</summary>
    public Skin DefaultSkin { get; internal set; }
    /// <summary>Events by name.</summary>
    public IReadOnlyCollection<EventData> Events => _events.Values;
    /// <summary>Animations in file order.</summary>
    public List<SkeletonClip> Animations { get; } = new();
    /// <summary>Mix duration between two animations without a pair entry, seconds.</summary>
    public float DefaultMix { get; set; }

    /// <summary>A bone by name, or null.</summary>
    public BoneData? FindBone(string name) => _bones.GetValueOrDefault(name);
    /// <summary>A slot by name, or null.</summary>
    public SlotData? FindSlot(string name) => _slots.GetValueOrDefault(name);
    /// <summary>A skin by name ("default" is the default skin), or null.</summary>
    public Skin? FindSkin(string name) => name == "default" ? DefaultSkin : _skins.GetValueOrDefault(name);
    /// <summary>An event by name, or null.</summary>
    public EventData? FindEvent(string name) => _events.GetValueOrDefault(name);
    /// <summary>An animation by name, or null.</summary>
    public SkeletonClip? FindAnimation(string name) => _animations.GetValueOrDefault(name);

    /// <summary>The mix duration from one animation to another.</summary>
    public float GetMix(SkeletonClip from, SkeletonClip to) => _mixes.TryGetValue((from, to), out var d) ? d : DefaultMix;

    /// <summary>Sets the mix duration from one animation to another.</summary>
    public void SetMix(SkeletonClip from, SkeletonClip to, float seconds) => _mixes[(from, to)] = seconds;

    internal BoneData AddBone(string name, BoneData? parent)
    {
        var b = new BoneData(Bones.Count, name, parent);
        Bones.Add(b);
        _bones[name] = b;
        return b;
    }

    internal SlotData AddSlot(string name, BoneData bone)
    {
        var s = new SlotData(Slots.Count, name, bone);
        Slots.Add(s);
        _slots[name] = s;
        return s;
    }

    internal void AddSkin(Skin skin) => _skins[skin.Name] = skin;

    internal EventData AddEvent(string name)
    {
        var e = new EventData(name);
        _events[name] = e;
        return e;
    }

    internal void AddAnimation(SkeletonClip clip)
    {
        Animations.Add(clip);
        _animations[clip.Name] = clip;
    }
}
