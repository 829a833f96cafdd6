namespace Lorestone.Engine.Core;

/// <summary>
/// A value that belongs to the current runtime: the one-per-game instances (the settings asset in
/// use, the service locator, the loading screen) live here instead of in plain statics, so a new
/// runtime — every test makes one — starts without the last one's objects.
/// </summary>
public sealed class RuntimeLocal<T>
{
    /// <summary>The value in the current runtime; default when none is running or nothing was set.</summary>
    public T? Value
    {
        get => EngineContext.Current is { } c && c.TryGetLocal(this, out var v) ? (T?)v : default;
        set => EngineContext.Require().SetLocal(this, value);
    }
}
