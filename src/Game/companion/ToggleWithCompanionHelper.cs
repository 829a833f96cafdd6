using Lorestone.Engine.Core;

namespace Lorestone.Game.Companion;

/// <summary>Shows or hides its object depending on whether the companion is available.</summary>
public sealed class ToggleWithCompanionHelper : Behaviour
{
    /// <summary>Whether the object is shown while the companion is available (and hidden otherwise).</summary>
    public bool StateWhenCompanionIsActive = true;

    /// <summary><paramref name="on"/>: the companion is available.</summary>
    public void Toggle(bool on) => SceneObject.SetActive(on == StateWhenCompanionIsActive);
}
