namespace Lorestone.Engine.Skeleton;

/// <summary>A named set of attachments by slot; a skeleton shows its skin's attachments, then the default skin's.</summary>
public sealed class Skin
{
    private readonly Dictionary<string, Attachment>[] _bySlot;

    internal Skin(string name, int slotCount)
    {
        Name = name;
        _bySlot = new Dictionary<string, Attachment>[slotCount];
        for (int i = 0; i < slotCount; i++) _bySlot[i] = new Dictionary<string, Attachment>(StringComparer.Ordinal);
    }

    /// <summary>The skin's name ("Oska", "Ilvo", "default").</summary>
    public string Name { get; }

    /// <summary>Adds or replaces an attachment of a slot.</summary>
    public void Set(int slotIndex, Attachment attachment) => _bySlot[slotIndex][attachment.Name] = attachment;

    /// <summary>The attachment of a slot by name, or null.</summary>
    public Attachment? Get(int slotIndex, string name) =>
        (uint)slotIndex < (uint)_bySlot.Length && _bySlot[slotIndex].TryGetValue(name, out var a) ? a : null;

    /// <summary>Number of attachments in this skin.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var d in _bySlot) n += d.Count;
            return n;
        }
    }

    public override string ToString() => Name;
}
