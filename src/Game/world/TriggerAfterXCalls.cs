using Lorestone.Engine.Core;

namespace Lorestone.Game.World;

/// <summary>
/// Raises its event when it has been called a number of times: by distinct callers (each names
/// itself with a number, repeats do not count) or by anonymous calls.
/// </summary>
public sealed class TriggerAfterXCalls : Behaviour
{
    /// <summary>The count at which the event is raised.</summary>
    public int Calls;
    /// <summary>Count distinct callers instead of anonymous calls.</summary>
    public bool DistinctWithInt;
    /// <summary>The callers seen so far (shown read-only).</summary>
    [NotSaved] public List<int>? DistinctCallers;
    /// <summary>Anonymous calls so far (shown read-only).</summary>
    [NotSaved] public int AnonymousCallers;
    public EditorEvent TriggerEvent = new();

    /// <summary>A call from the caller numbered <paramref name="caller"/>.</summary>
    public void CallDistinct(int caller)
    {
        DistinctCallers ??= new List<int>();
        if (!DistinctCallers.Contains(caller)) DistinctCallers.Add(caller);
        Check();
    }

    /// <summary>A call that counts every time.</summary>
    public void CallAnonymous()
    {
        AnonymousCallers++;
        Check();
    }

    private void Check()
    {
        int count;
        if (DistinctWithInt)
        {
            if (DistinctCallers is null) return;
            count = DistinctCallers.Count;
        }
        else count = AnonymousCallers;
        if (count == Calls) TriggerEvent.Invoke();
    }
}
