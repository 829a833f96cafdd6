namespace Lorestone.Engine.Core;

/// <summary>
/// An event without a value that the editor wires to methods (see <see cref="EditorEventCall"/>);
/// code may add listeners too. <see cref="Invoke"/> never throws: a failing call is a log line.
/// </summary>
public sealed class EditorEvent
{
    /// <summary>The calls set in content, in order.</summary>
    public List<EditorEventCall> Calls = new();

    [NonSerialized] private List<Action>? _listeners;

    /// <summary>Adds a listener from code (it runs after the content calls).</summary>
    public void AddListener(Action listener) => (_listeners ??= new()).Add(listener);

    public void RemoveListener(Action listener) => _listeners?.Remove(listener);

    public void RemoveAllListeners() => _listeners?.Clear();

    /// <summary>Runs every call and listener in order.</summary>
    public void Invoke()
    {
        var calls = Calls;
        for (int i = 0; i < calls.Count; i++) calls[i].Run();
        var listeners = _listeners;
        if (listeners is null) return;
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Log.Error($"An event listener failed: {e.GetType().Name}: {e.Message}", typeof(EditorEvent)); }
        }
    }
}
