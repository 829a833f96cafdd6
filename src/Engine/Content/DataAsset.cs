using Lorestone.Engine.Core;

namespace Lorestone.Engine.Content;

/// <summary>
/// Shared data authored as a file in content/assets (settings, puzzle data, achievement lists...).
/// Its fields bind like a component's; <see cref="OnEnable"/> runs once it is fully loaded.
/// </summary>
public abstract class DataAsset : Asset
{
    /// <summary>Runs once after the asset's fields are set and its references resolved.</summary>
    protected virtual void OnEnable() { }

    internal void Enable() => OnEnable();
}
