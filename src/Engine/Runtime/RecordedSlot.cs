namespace Lorestone.Engine.Runtime;

/// <summary>One device slot's new value in a recorded frame.</summary>
public readonly record struct RecordedSlot(int Device, int Slot, float Value);
