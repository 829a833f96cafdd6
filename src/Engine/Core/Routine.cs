using System.Collections;

namespace Lorestone.Engine.Core;

/// <summary>A running routine: a method that yields waits and resumes each frame after the updates.</summary>
/// <remarks>
/// Yield <c>null</c> to wait one frame, a <see cref="RoutineWait"/> (see <see cref="Wait"/>) to wait
/// for time or a condition, another <see cref="IEnumerator"/> to run it nested, or a
/// <see cref="Routine"/> to wait until it ends.
/// </remarks>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal RoutineWait? CurrentWait;
    internal Routine? WaitingFor;
    internal int LastStepFrame = -1;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    /// <summary>The behaviour that started the routine; the routine ends with its object.</summary>
    public Behaviour Owner { get; }

    /// <summary>False once the routine has finished or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Stops the routine; it does not resume again.</summary>
    public void Stop()
    {
        IsRunning = false;
        Stack.Clear();
        CurrentWait = null;
        WaitingFor = null;
    }
}
