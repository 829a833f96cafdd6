/*
 * Drives each routine as a stack of enumerators, advancing the top one until it yields something
 * to wait for. Start runs a body at once up to its first wait, and ResumeAll steps those whose
 * wait is over. Stopping only marks a routine and clears its state; its entry stays in the list
 * until ResumeAll's closing sweep, so routines can be stopped while the list is being walked.
 */
using System.Collections;

namespace Lorestone.Engine.Core;

/// <summary>Runs the routines of every behaviour; resumed once a frame after the behaviours' updates.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    private readonly TimeState _time;
    private readonly SceneGraph _graph;

    internal RoutineScheduler(TimeState time, SceneGraph graph)
    {
        _time = time;
        _graph = graph;
        graph.ComponentSwitchedOff += OnComponentSwitchedOff;
    }

    /// <summary>Number of routines still running.</summary>
    public int Count => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Warning($"Routine not started: '{owner.SceneObject.Path}' is inactive", owner);
            // The caller gets an ended routine rather than null, so a routine that yields it
            // carries on at once.
            r.Stop();
            return r;
        }
        // Listed before the first step, so StopAll or a switch-off triggered by the body already
        // finds it.
        _routines.Add(r);
        Step(r);
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines) if (r.Owner == (object)owner) r.Stop();
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    public void ResumeAll()
    {
        int count = _routines.Count; // routines started during this pass wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            // A routine started in frame 10 that yields null is skipped for the rest of frame 10
            // and resumes in frame 11.
            if (!r.IsRunning || r.LastStepFrame == _time.FrameCount) continue;
            // A waiter listed after the routine it waits for can resume in the same pass; one
            // listed before it resumes a frame later.
            if (r.WaitingFor is { IsRunning: true }) continue;
            if (r.CurrentWait is { } w && !SafeIsDone(r, w)) continue;
            r.WaitingFor = null;
            r.CurrentWait = null;
            Step(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private bool SafeIsDone(Routine r, RoutineWait w)
    {
        try { return w.IsDone(_time); }
        catch (Exception e)
        {
            _graph.ReportFailure(r.Owner, "A routine's wait", e);
            r.Stop();
            return false;
        }
    }

    private void Step(Routine r)
    {
        r.LastStepFrame = _time.FrameCount;
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _graph.ReportFailure(r.Owner, "A routine", e);
                r.Stop();
                return;
            }
            // Stop has emptied the stack, so the Pop below would throw.
            if (!r.IsRunning) return; // stopped itself
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.Stop(); return; }
                continue; // the outer routine goes on at once
            }
            switch (top.Current)
            {
                case null:
                    return;
                case RoutineWait w:
                    w.Begin(_time);
                    r.CurrentWait = w;
                    return;
                case Routine other:
                    if (other.IsRunning) { r.WaitingFor = other; return; }
                    continue;
                case IEnumerator nested:
                    // Runs within this same step; if it waits, the next resume continues it, not
                    // the outer body.
                    r.Stack.Push(nested);
                    continue;
                default:
                    return; // any other value waits one frame
            }
        }
    }

    /// <summary>
    /// Disabling a behaviour whose object stays active leaves its routines running.
    /// </summary>
    private void OnComponentSwitchedOff(Component c)
    {
        if (c is not Behaviour) return;
        // Routines end with their object: when it is destroyed or goes inactive.
        if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy) return;
        foreach (var r in _routines) if (r.Owner == (object)c) r.Stop();
    }
}
