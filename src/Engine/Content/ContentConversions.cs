namespace Lorestone.Engine.Content;

/// <summary>
/// Lets a subsystem's own value type be set from content by way of a kind content already reads
/// (rendering's curve from a <see cref="Core.FloatCurve"/>, say). Register at start-up, like asset
/// loaders; registering a field type again replaces its conversion.
/// </summary>
public static class ContentConversions
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<Type, Entry> s_byField = new();

    internal sealed record Entry(Type Stored, Func<object?, object?> Load, Func<object?, object?>? Save);

    /// <summary>
    /// Fields of type <typeparamref name="TField"/> are read as <typeparamref name="TStored"/> and converted
    /// with <paramref name="load"/>; <paramref name="save"/> (optional) lets the content writer write them back.
    /// </summary>
    public static void Register<TStored, TField>(Func<TStored, TField> load, Func<TField, TStored>? save = null)
    {
        ArgumentNullException.ThrowIfNull(load);
        var entry = new Entry(typeof(TStored), v => load((TStored)v!), save is null ? null : v => save((TField)v!));
        lock (s_lock) s_byField[typeof(TField)] = entry;
    }

    /// <summary>Removes the conversion for a field type (tests).</summary>
    public static void Unregister<TField>()
    {
        lock (s_lock) s_byField.Remove(typeof(TField));
    }

    internal static Entry? For(Type fieldType)
    {
        lock (s_lock) return s_byField.TryGetValue(fieldType, out var e) ? e : null;
    }
}
