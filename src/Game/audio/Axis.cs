namespace Lorestone.Game.Sound;

/// <summary>The axis along which a distance is measured.</summary>
public enum Axis
{
    X = 0,
    Y = 1,
}
