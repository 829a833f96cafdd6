/*
 * Switches its targets within a single call: MissingTarget checks the field that the chosen mode
 * uses, then PlayAction sets the state and reports through Finished.
 */
using Lorestone.Engine.Core;

namespace Lorestone.Game.Sequences;

/// <summary>Switches one object, or a list of them, on or off.</summary>
public sealed class ActivateObjectAction : BaseAction
{
    public bool _multipleObjects;
    public SceneObject? _objectToActivate;
    public SceneObject?[] _objectsToActivate = [];
    public bool _activate;

    public override string? MissingTarget()
    {
        if (!_multipleObjects) return IsMissing(_objectToActivate) ? "no object to switch is set" : null;
        // Looks at the length alone, so a list with null or destroyed entries still plays.
        if (_objectsToActivate is null || _objectsToActivate.Length == 0) return "the list of objects to switch is empty";
        return null;
    }

    public override void PlayAction()
    {
        if (IsIgnored()) return;
        if (_multipleObjects)
        {
            for (int i = 0; i < _objectsToActivate.Length; i++)
            {
                var o = _objectsToActivate[i];
                // A destroyed object also compares equal to null; skipping it lets the remaining
                // entries switch.
                if (o != null) o.SetActive(_activate);
                else Log.Warning($"Sequence {SequenceLabel}: entry {i} of the objects to switch is missing", sequencer);
            }
        }
        else
        {
            // Relies on MissingTarget having returned null.
            _objectToActivate!.SetActive(_activate);
        }
        Finished();
    }
}
