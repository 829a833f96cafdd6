namespace Lorestone.Engine.UI;

/// <summary>A navigation step between selectables.</summary>
public enum MoveDirection { None, Up, Down, Left, Right }
