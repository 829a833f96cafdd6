namespace Lorestone.Engine.Input;

/// <summary>The kind of value an action hands to its listeners.</summary>
public enum InputValueType { Button, Axis, Vector2, Any }
