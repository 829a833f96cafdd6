using Lorestone.Engine.Core;

namespace Lorestone.Game.Sequences;

/// <summary>An editor aid that stands where an action is still to be chosen; it warns and reports finished.</summary>
public sealed class PlaceholderAction : BaseAction
{
    /// <summary>Editor aid: the kind chosen to replace the placeholder.</summary>
    public BaseAction? ActionType;

    /// <summary>Editor aid: position in the list.</summary>
    [NotSaved] public int listIndex;

    public override void PlayAction()
    {
        Log.Warning("You should remove the Placeholder Action in sequence: " + (sequencer != null ? sequencer.SceneObject.Name : ""), sequencer);
        Finished();
    }
}
