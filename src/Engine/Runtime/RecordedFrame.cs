namespace Lorestone.Engine.Runtime;

/// <summary>One frame of a recording: its real seconds and the input that changed in it.</summary>
public sealed class RecordedFrame
{
    public float Seconds;

    /// <summary>The window's focus when it changed at this frame, else null.</summary>
    public bool? Focus;

    public List<RecordedDeviceChange> Devices { get; } = new();
    public List<RecordedSlot> Slots { get; } = new();

    /// <summary>The actions raised ("Default/Jump performed"), to see where a replay goes its own way.</summary>
    public List<string> Actions { get; } = new();
}
