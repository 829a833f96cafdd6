using Lorestone.Engine.Input;

namespace Lorestone.Engine.Runtime;

/// <summary>A device that came (with its kind and name) or went, in a recording.</summary>
public readonly record struct RecordedDeviceChange(int Device, bool Added, InputDeviceKind Kind, string Name);
