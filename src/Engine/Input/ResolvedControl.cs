namespace Lorestone.Engine.Input;

/// <summary>A binding's control on one present device.</summary>
internal readonly record struct ResolvedControl(DeviceState State, InputControl Control);
