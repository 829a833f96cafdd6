namespace Lorestone.Engine.Animation;

/// <summary>
/// A component whose animatable values are not plain fields or properties (material properties by
/// name, for instance). Clips ask it first; values travel as up to four floats.
/// </summary>
public interface IAnimatedPropertyHost
{
    /// <summary>A slot for a property name and how many channels it has (1 to 4), or -1 when it has no such property.</summary>
    int FindAnimatedProperty(string property, out int channels);

    /// <summary>Reads a slot's current value.</summary>
    Vector4 GetAnimatedProperty(int slot);

    /// <summary>Writes a slot's value.</summary>
    void SetAnimatedProperty(int slot, Vector4 value);
}
