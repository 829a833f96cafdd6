using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;

namespace Lorestone.Game.Sequences;

/// <summary>Raises an event, now or after a delay in real time; the delay does not hold the sequence back.</summary>
public sealed class TriggerEventAction : BaseAction
{
    public bool _useDelay;
    public float _delay;
    public EditorEvent _event = new();

    private Action? _raise;

    public override void PlayAction()
    {
        if (IsIgnored()) return;
        if (_useDelay)
        {
            // Real time, so the event comes through pauses and slow motion.
            _raise ??= _event.Invoke;
            Tweens.DelayedCall(_delay, _raise, realTime: true);
        }
        else
        {
            _event.Invoke();
        }
        Finished();
    }
}
