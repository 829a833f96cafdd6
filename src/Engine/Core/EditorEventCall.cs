using System.Globalization;
using System.Reflection;

namespace Lorestone.Engine.Core;

/// <summary>
/// One call an editor-wired event makes: a public method by name on a target (a scene object, a
/// component or an asset), with an optional fixed argument. The method is looked up the first time
/// it is needed; the content loader checks it when the scene loads.
/// </summary>
public sealed class EditorEventCall
{
    /// <summary>The object the method is called on: a scene object, a component or an asset.</summary>
    public object? Target;

    /// <summary>The public instance method's name.</summary>
    public string Method = "";

    /// <summary>A fixed argument (bool, int, float or string), or null to call without one (or with the event's value).</summary>
    public object? Argument;

    [NonSerialized] private Delegate? _bound;
    [NonSerialized] private Type? _boundFor; // the event value type the method was found for
    [NonSerialized] private bool _failed;

    public EditorEventCall() { }

    public EditorEventCall(object target, string method, object? argument = null)
    {
        Target = target;
        Method = method;
        Argument = argument;
    }

    /// <summary>Checks that the method exists with a signature the call can use; null when it does, else why not.</summary>
    public string? Check(Type? eventValueType) => TryBind(eventValueType, out _);

    /// <summary>
    /// Checks the call as <see cref="Check"/> does and keeps the method it finds, so the first run in
    /// play looks nothing up (the look-up allocates). For the loader, which knows the event's value type.
    /// </summary>
    internal string? CheckAndBind(Type? eventValueType)
    {
        string? error = TryBind(eventValueType, out var bound);
        if (error is null) (_bound, _boundFor) = (bound, eventValueType);
        return error;
    }

    /// <summary>A copy of <paramref name="original"/> (an object made from a template) finds its method now, as the original did at load.</summary>
    internal void BindLike(EditorEventCall original)
    {
        if (original._bound is null || _bound is not null || Target is null) return;
        if (TryBind(original._boundFor, out var bound) is null) (_bound, _boundFor) = (bound, original._boundFor);
    }

    /// <summary>Forgets the bound method (after the target or method changed).</summary>
    public void Reset()
    {
        _bound = null;
        _failed = false;
    }

    /// <summary>Runs the call for an event without a value; failures are logged, never thrown.</summary>
    internal void Run()
    {
        if (!Prepare(null)) return;
        try { ((Action)_bound!)(); }
        catch (Exception e) { LogFailure(e); }
    }

    /// <summary>Runs the call for an event with a value; failures are logged, never thrown.</summary>
    internal void Run<T>(T value)
    {
        if (!Prepare(typeof(T))) return;
        try
        {
            if (_bound is Action<T> withValue) withValue(value);
            else ((Action)_bound!)();
        }
        catch (Exception e) { LogFailure(e); }
    }

    private bool Prepare(Type? valueType)
    {
        if (Target is null || (Target is EngineObject eo && eo.IsDestroyed)) return false;
        if (_bound is not null) return true;
        if (_failed) return false;
        string? error = TryBind(valueType, out _bound);
        if (error is null) { _boundFor = valueType; return true; }
        _failed = true;
        Log.Error($"Event call {Describe()} cannot run: {error}", typeof(EditorEventCall));
        return false;
    }

    private void LogFailure(Exception e) =>
        Log.Error($"Event call {Describe()} failed: {e.GetType().Name}: {e.Message}", typeof(EditorEventCall));

    private string Describe() => $"{Target}.{Method}";

    private string? TryBind(Type? valueType, out Delegate? bound)
    {
        bound = null;
        if (Target is null) return "it has no target";
        if (string.IsNullOrEmpty(Method)) return "it names no method";
        var type = Target.GetType();
        MethodInfo? noArgs = null, withValue = null, withFixed = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != Method || m.IsGenericMethodDefinition || m.ReturnType != typeof(void)) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) noArgs = m;
            else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef)
            {
                var p = ps[0].ParameterType;
                if (valueType is not null && p == valueType) withValue = m;
                if (Argument is not null && FixedArgumentFits(p)) withFixed = m;
            }
        }

        if (Argument is not null)
        {
            if (withFixed is null)
                return $"{type.Name} has no public method void {Method}({KindOf(Argument)})";
            bound = BindFixed(withFixed);
            return null;
        }
        if (valueType is not null && withValue is not null)
        {
            bound = Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(valueType), Target, withValue);
            return null;
        }
        if (noArgs is not null)
        {
            bound = Delegate.CreateDelegate(typeof(Action), Target, noArgs);
            return null;
        }
        return valueType is null
            ? $"{type.Name} has no public method void {Method}() (give an arg to call a method with one parameter)"
            : $"{type.Name} has no public method void {Method}({valueType.Name}) or void {Method}()";
    }

    private bool FixedArgumentFits(Type p) => Argument switch
    {
        bool => p == typeof(bool),
        int => p == typeof(int) || p == typeof(float),
        float => p == typeof(float),
        string => p == typeof(string),
        _ => false,
    };

    private Action BindFixed(MethodInfo m)
    {
        var p = m.GetParameters()[0].ParameterType;
        var target = Target!;
        if (p == typeof(bool))
        {
            var f = (Action<bool>)Delegate.CreateDelegate(typeof(Action<bool>), target, m);
            bool v = (bool)Argument!;
            return () => f(v);
        }
        if (p == typeof(int))
        {
            var f = (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), target, m);
            int v = (int)Argument!;
            return () => f(v);
        }
        if (p == typeof(float))
        {
            var f = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), target, m);
            float v = Convert.ToSingle(Argument, CultureInfo.InvariantCulture);
            return () => f(v);
        }
        var fs = (Action<string>)Delegate.CreateDelegate(typeof(Action<string>), target, m);
        string s = (string)Argument!;
        return () => fs(s);
    }

    private static string KindOf(object argument) => argument switch
    {
        bool => "bool",
        int => "int or float",
        float => "float",
        _ => "string",
    };
}
