/*
 * Records the order of engine callbacks as strings such as "a.Update", so a test can compare a
 * whole sequence at once. Each override passes its name to Note, which adds the label and appends
 * to Journal; recorders given the same list reveal their order relative to each other.
 */
using System.Collections;
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tests.Core;

/// <summary>A behaviour that writes each lifecycle call into a shared journal.</summary>
public class LifecycleRecorder : Behaviour
{
    /// <summary>
    /// Note reads this at call time, so callbacks that run before a test assigns its own list go to
    /// this private one.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "";
    public bool ThrowOnUpdate;

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected override void OnCreate() => Note("Create");
    protected override void OnEnable() => Note("Enable");
    protected override void OnStart() => Note("Start");
    protected override void OnFixedUpdate() => Note("Fixed");
    protected override void OnUpdate()
    {
        // Noted before the throw, so the journal shows the update even when it fails.
        Note("Update");
        if (ThrowOnUpdate) throw new InvalidOperationException("boom");
    }
    protected override void OnLateUpdate() => Note("Late");
    protected override void OnDisable() => Note("Disable");
    protected override void OnDestroy() => Note("Destroy");
    protected override void OnFocusChanged(bool focused) => Note(focused ? "Focus" : "Blur");

    public IEnumerator Run(IEnumerator body) => body;
}

[ExecutionOrder(-1)]
public sealed class EarlyRecorder : LifecycleRecorder;
