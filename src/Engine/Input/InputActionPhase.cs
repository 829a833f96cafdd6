namespace Lorestone.Engine.Input;

/// <summary>An action's phase.</summary>
public enum InputActionPhase { Disabled, Waiting, Started, Performed, Canceled }
