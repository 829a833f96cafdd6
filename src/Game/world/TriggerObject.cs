using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Tweening;

namespace Lorestone.Game.World;

/// <summary>
/// A trigger area that raises designer-wired events when something enters or leaves it, optionally
/// only for a tag or for layers, and optionally only after a start-up delay in real time.
/// </summary>
public class TriggerObject : Behaviour, ITriggerReceiver
{
    public EditorEvent TriggerEnter = new();
    public EditorEvent TriggerExit = new();

    [EditorField] protected bool _useTag;
    [EditorField] protected string _tag = "";
    [EditorField] protected bool _useLayer;
    /// <summary>The layers that pass, as a mask (bit n for layer n).</summary>
    [EditorField] protected int _layer;
    [EditorField] protected bool _useStartupDelay;
    [EditorField] protected float _startupDelay;

    [NotSaved] private Collider? _col;

    protected override void OnCreate()
    {
        if (!_useStartupDelay) return;
        _col = GetComponent<Collider>();
        if (_col is null) return;
        _col.Enabled = false;
        var col = _col;
        Tweens.DelayedCall(_startupDelay, () => { if (col != null) col.Enabled = true; }, realTime: true).SetTarget(this);
    }

    /// <summary>True when a contact with <paramref name="other"/> should count.</summary>
    protected bool PassesFilter(Collider other)
    {
        if (!_useTag && !_useLayer) return true;
        return (_useTag && other.CompareTag(_tag)) || (_useLayer && other.IsInLayerMask(_layer));
    }

    void ITriggerReceiver.OnTriggerEnter(Collider other) => OnContactBegin(other);

    void ITriggerReceiver.OnTriggerExit(Collider other) => OnContactEnd(other);

    /// <summary>A trigger contact began.</summary>
    protected virtual void OnContactBegin(Collider other)
    {
        if (PassesFilter(other)) TriggerEnter.Invoke();
    }

    /// <summary>A trigger contact ended.</summary>
    protected virtual void OnContactEnd(Collider other)
    {
        if (PassesFilter(other)) TriggerExit.Invoke();
    }

    /// <summary>Raises <see cref="TriggerEnter"/> without a contact (for events).</summary>
    public void ManualTriggerCall() => TriggerEnter.Invoke();
}
