using Lorestone.Engine.Core;

namespace Lorestone.Game.Debug;

/// <summary>
/// A place in a level that testers can jump to (development builds); its object's name ends in
/// "_Checkpoint" and the part before it labels the button. The event sets the level up as a player
/// arriving there would find it (puzzles solved, doors open).
/// </summary>
public sealed class DebugCheckpoint : Behaviour
{
    public const string NameSuffix = "_Checkpoint";

    public EditorEvent triggerEvent = new();

    /// <summary>The checkpoint's label: its object's name without "_Checkpoint".</summary>
    public string Label
    {
        get
        {
            string name = SceneObject.Name;
            return name.EndsWith(NameSuffix, StringComparison.Ordinal) ? name[..^NameSuffix.Length] : name;
        }
    }

    /// <summary>Raises the checkpoint's event.</summary>
    public void TriggerEvent() => triggerEvent.Invoke();
}
