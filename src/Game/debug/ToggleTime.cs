using Lorestone.Engine.Core;

namespace Lorestone.Game.Debug;

/// <summary>Freezes and unfreezes the game's time (development builds), to look at a moment closely.</summary>
public sealed class ToggleTime : Behaviour
{
    /// <summary>Time scale 0 becomes 1; any other becomes 0.</summary>
    public void ToggleTimeScale() => GameTime.TimeScale = GameTime.TimeScale == 0f ? 1f : 0f;
}
