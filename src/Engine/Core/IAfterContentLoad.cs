namespace Lorestone.Engine.Core;

/// <summary>
/// Implemented by a component, data asset or plain record that rebuilds state from its saved fields
/// (a dictionary stored as two lists, say). The content loader calls it once every field of the scene
/// or asset has been set and every reference resolved.
/// </summary>
public interface IAfterContentLoad
{
    /// <summary>Runs after the loader has set this object's fields.</summary>
    void AfterContentLoad();
}
