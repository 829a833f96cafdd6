namespace Lorestone.Engine.Input;

/// <summary>What happened to a device.</summary>
public enum InputDeviceChange { Added, Removed }
