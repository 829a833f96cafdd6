using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Physics;

/// <summary>
/// Keeps the touching collider pairs from step to step and turns their changes into enter, stay and
/// exit calls on the receivers of both sides. Within a step, exits of colliders that went away come
/// first, then enters, then stays, then the exits of pairs that separated.
/// </summary>
internal sealed class ContactTracker
{
    // Sized for a scene's worth of touching pairs from the start: a new most-at-once in play (a
    // character stepping among props) must not grow them.
    private const int ReservedPairs = 128;
    private readonly Dictionary<ContactPairKey, ContactPair> _pairs = new(ReservedPairs);
    private readonly List<ContactPair> _enters = new(ReservedPairs), _stays = new(ReservedPairs), _exits = new(ReservedPairs), _gone = new(ReservedPairs);
    private readonly List<ContactPairKey> _remove = new(ReservedPairs);
    private readonly List<ContactPairKey> _triggerKeys = new(ReservedPairs);
    private readonly Func<SceneGraph?> _graph;
    private int _step;
    private bool _dispatching;

    public ContactTracker(Func<SceneGraph?> graph) => _graph = graph;

    /// <summary>Number of pairs being tracked.</summary>
    public int Count => _pairs.Count;

    /// <summary>The current step number.</summary>
    public int Step => _step;

    public void BeginStep() => _step++;

    /// <summary>Marks a pair as touching in this step, creating it if new; returns it for the caller to fill in.</summary>
    public ref ContactPair Touch(Collider x, Collider y, bool trigger)
    {
        var key = ContactPairKey.Of(x, y);
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool exists);
        if (!exists || pair.Trigger != trigger)
        {
            bool xFirst = x.InstanceId < y.InstanceId;
            pair.A = xFirst ? x : y;
            pair.B = xFirst ? y : x;
            pair.Trigger = trigger;
            pair.Began = false;
        }
        pair.BodyObjectA = pair.A.Body?.SceneObject;
        pair.BodyObjectB = pair.B.Body?.SceneObject;
        pair.LastTouchStep = _step;
        return ref pair;
    }

    /// <summary>True when the pair was already marked touching in this step.</summary>
    public bool TouchedThisStep(Collider x, Collider y)
    {
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, ContactPairKey.Of(x, y));
        return !Unsafe.IsNullRef(ref pair) && pair.LastTouchStep == _step;
    }

    /// <summary>The keys of every tracked trigger pair (reused list; valid until the next call).</summary>
    public List<ContactPairKey> TriggerKeys()
    {
        _triggerKeys.Clear();
        foreach (var kv in _pairs)
            if (kv.Value.Trigger) _triggerKeys.Add(kv.Key);
        return _triggerKeys;
    }

    /// <summary>The pair under a key, or a null reference.</summary>
    public ref ContactPair Get(ContactPairKey key) => ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);

    /// <summary>A collider left the world: its contacts end, and their exits go out (once) at the next dispatch.</summary>
    public void RemoveCollider(Collider c)
    {
        int id = c.InstanceId;
        _remove.Clear();
        foreach (var kv in _pairs)
        {
            if (kv.Key.A != id && kv.Key.B != id) continue;
            if (kv.Value.Began) _gone.Add(kv.Value);
            _remove.Add(kv.Key);
        }
        for (int i = 0; i < _remove.Count; i++) _pairs.Remove(_remove[i]);
        _remove.Clear();
    }

    /// <summary>Forgets everything without calling anyone (the world is being torn down).</summary>
    public void Clear()
    {
        _pairs.Clear();
        _gone.Clear();
    }

    /// <summary>Delivers the changes of this step to the receivers.</summary>
    public void Dispatch()
    {
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            _enters.Clear(); _stays.Clear(); _exits.Clear(); _remove.Clear();
            foreach (var kv in _pairs)
            {
                var p = kv.Value;
                if (p.LastTouchStep != _step) { if (p.Began) _exits.Add(p); _remove.Add(kv.Key); }
                else if (!p.Began) _enters.Add(p);
                else _stays.Add(p);
            }
            for (int i = 0; i < _remove.Count; i++) _pairs.Remove(_remove[i]);
            for (int i = 0; i < _enters.Count; i++)
            {
                ref var p = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, ContactPairKey.Of(_enters[i].A, _enters[i].B));
                if (!Unsafe.IsNullRef(ref p)) p.Began = true;
            }

            // Colliders removed since the last dispatch (and during this one) end their contacts first.
            for (int i = 0; i < _gone.Count; i++) Deliver(_gone[i], Phase.Exit);
            _gone.Clear();
            for (int i = 0; i < _enters.Count; i++) Deliver(_enters[i], Phase.Enter);
            for (int i = 0; i < _stays.Count; i++) Deliver(_stays[i], Phase.Stay);
            for (int i = 0; i < _exits.Count; i++) Deliver(_exits[i], Phase.Exit);
            for (int i = 0; i < _gone.Count; i++) Deliver(_gone[i], Phase.Exit);
            _gone.Clear();
        }
        finally
        {
            _dispatching = false;
        }
    }

    private enum Phase { Enter, Stay, Exit }

    private void Deliver(in ContactPair p, Phase phase)
    {
        if (p.Trigger)
        {
            DeliverTrigger(p.A.SceneObject, p.B, phase);
            if (p.BodyObjectA is { } ba && ba != p.A.SceneObject) DeliverTrigger(ba, p.B, phase);
            DeliverTrigger(p.B.SceneObject, p.A, phase);
            if (p.BodyObjectB is { } bb && bb != p.B.SceneObject) DeliverTrigger(bb, p.A, phase);
        }
        else
        {
            var forA = new CollisionContact(p.A, p.B, p.Point, p.NormalToA, p.VelocityOfA);
            var forB = new CollisionContact(p.B, p.A, p.Point, -p.NormalToA, -p.VelocityOfA);
            DeliverCollision(p.A.SceneObject, forA, phase);
            if (p.BodyObjectA is { } ba && ba != p.A.SceneObject) DeliverCollision(ba, forA, phase);
            DeliverCollision(p.B.SceneObject, forB, phase);
            if (p.BodyObjectB is { } bb && bb != p.B.SceneObject) DeliverCollision(bb, forB, phase);
        }
    }

    private void DeliverTrigger(SceneObject target, Collider other, Phase phase)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not ITriggerReceiver r || !c.IsActiveAndEnabled || c.IsDestroyed) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter: r.OnTriggerEnter(other); break;
                    case Phase.Stay: r.OnTriggerStay(other); break;
                    default: r.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Report(c, phase == Phase.Enter ? "OnTriggerEnter" : phase == Phase.Stay ? "OnTriggerStay" : "OnTriggerExit", e);
            }
        }
    }

    private void DeliverCollision(SceneObject target, in CollisionContact contact, Phase phase)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not ICollisionReceiver r || !c.IsActiveAndEnabled || c.IsDestroyed) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter: r.OnCollisionEnter(contact); break;
                    case Phase.Stay: r.OnCollisionStay(contact); break;
                    default: r.OnCollisionExit(contact); break;
                }
            }
            catch (Exception e)
            {
                Report(c, phase == Phase.Enter ? "OnCollisionEnter" : phase == Phase.Stay ? "OnCollisionStay" : "OnCollisionExit", e);
            }
        }
    }

    private void Report(Component c, string during, Exception e)
    {
        var graph = _graph();
        if (graph is not null) graph.ReportFailure(c, during, e);
        else Console.Error.WriteLine($"{during} of {c} failed: {e}");
    }
}
