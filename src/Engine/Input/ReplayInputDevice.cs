namespace Lorestone.Engine.Input;

/// <summary>A device that plays back recorded slot values: a replay sets them before each poll.</summary>
public sealed class ReplayInputDevice : IInputDevice
{
    private readonly float[] _slots;

    public ReplayInputDevice(InputDeviceKind kind, string name)
    {
        Kind = kind;
        Name = name;
        _slots = new float[InputLayout.For(kind).SlotCount];
    }

    public string Name { get; }
    public InputDeviceKind Kind { get; }

    /// <summary>Number of value slots of the device's layout.</summary>
    public int SlotCount => _slots.Length;

    /// <summary>Sets one slot's value as it was read when recorded.</summary>
    public void SetSlot(int slot, float value) => _slots[slot] = value;

    public void Read(Span<float> slots) => _slots.CopyTo(slots);

    public override string ToString() => Name;
}
