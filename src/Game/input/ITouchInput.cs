namespace Lorestone.Game.Input;

/// <summary>
/// What device detection and input routing ask of the on-screen touch controls, which live on the
/// input object beside them when the game runs on a touch device.
/// </summary>
public interface ITouchInput
{
    /// <summary>Finds the touch canvas and its controls once they exist.</summary>
    void GatherReferences();

    /// <summary>Shows and enables the gameplay touch controls.</summary>
    void EnableGameplayInput(bool move, bool jump, bool action, bool secondary, bool pause);

    /// <summary>Hides and disables the gameplay touch controls.</summary>
    void DisableGameplayInput(bool move, bool jump, bool action, bool secondary, bool pause);
}
