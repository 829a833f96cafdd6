namespace Lorestone.Engine.Cameras;

/// <summary>How the picture moves from one virtual camera to the next.</summary>
public enum BlendStyle { Cut, Linear, EaseIn, EaseOut, EaseInOut }
