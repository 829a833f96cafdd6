namespace Lorestone.Engine.Core;

/// <summary>
/// An event with one value (a float, usually) that the editor wires to methods: a call without a
/// fixed argument gets the value, or runs a method without parameters. Never throws.
/// </summary>
public sealed class EditorEvent<T>
{
    /// <summary>The calls set in content, in order.</summary>
    public List<EditorEventCall> Calls = new();

    [NonSerialized] private List<Action<T>>? _listeners;

    /// <summary>Adds a listener from code (it runs after the content calls).</summary>
    public void AddListener(Action<T> listener) => (_listeners ??= new()).Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners?.Remove(listener);

    public void RemoveAllListeners() => _listeners?.Clear();

    /// <summary>Runs every call and listener in order with the value.</summary>
    public void Invoke(T value)
    {
        var calls = Calls;
        for (int i = 0; i < calls.Count; i++) calls[i].Run(value);
        var listeners = _listeners;
        if (listeners is null) return;
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { Log.Error($"An event listener failed: {e.GetType().Name}: {e.Message}", typeof(EditorEvent<T>)); }
        }
    }
}
