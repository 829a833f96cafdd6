using System.Reflection;
using System.Runtime.CompilerServices;
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Content;

/// <summary>
/// The kinds content may name: concrete classes with a parameterless constructor from our own
/// assemblies (components, data assets, the items of polymorphic lists). A kind is looked up by its
/// short name (or full name where two share one) and must fit the type the field declares, so a file
/// can never make the loader create any other .NET type.
/// </summary>
public sealed class ContentTypes
{
    private static readonly object s_lock = new();
    private static ContentTypes? s_default;

    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = new();

    /// <summary>Assemblies whose names start with this are ours.</summary>
    public const string AssemblyPrefix = "Lorestone";

    private ContentTypes() { }

    /// <summary>A registry of the given assemblies' kinds.</summary>
    public static ContentTypes FromAssemblies(IEnumerable<Assembly> assemblies)
    {
        var types = new ContentTypes();
        foreach (var a in assemblies) types.Add(a);
        return types;
    }

    /// <summary>
    /// The registry of every assembly of ours that is loaded or referenced by one that is (built once,
    /// at first use).
    /// </summary>
    public static ContentTypes Default
    {
        get
        {
            lock (s_lock) return s_default ??= FromAssemblies(OurAssemblies());
        }
    }

    /// <summary>The assemblies the registry was built from.</summary>
    public IReadOnlyCollection<Assembly> Assemblies => _assemblies;

    /// <summary>Finds a kind by name that is assignable to <paramref name="baseType"/>; null and a reason when none (or more than one) fits.</summary>
    public Type? Find(string name, Type baseType, out string? error)
    {
        error = null;
        if (!_byName.TryGetValue(name, out var candidates))
        {
            error = $"unknown kind '{name}'";
            return null;
        }
        Type? found = null;
        int count = 0;
        foreach (var t in candidates)
        {
            if (!baseType.IsAssignableFrom(t)) continue;
            found ??= t;
            count++;
        }
        if (count == 0)
        {
            error = $"'{name}' is not a {Describe(baseType)}";
            return null;
        }
        if (count > 1)
        {
            error = $"'{name}' is ambiguous; use the full name ({string.Join(", ", candidates.Where(baseType.IsAssignableFrom).Select(t => t.FullName))})";
            return null;
        }
        return found;
    }

    /// <summary>The name content uses for a kind: its short name, or its full name when the short one is shared.</summary>
    public string NameOf(Type type) =>
        _byName.TryGetValue(type.Name, out var list) && list.Count > 1 ? type.FullName ?? type.Name : type.Name;

    private static string Describe(Type t) =>
        t == typeof(Component) ? "component kind" : t == typeof(DataAsset) ? "data asset kind" : $"kind of {t.Name}";

    private void Add(Assembly assembly)
    {
        if (!_assemblies.Add(assembly)) return;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        foreach (var t in types)
        {
            if (!t.IsClass || t.IsAbstract || t.ContainsGenericParameters || t.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
            if (typeof(Delegate).IsAssignableFrom(t) || typeof(Exception).IsAssignableFrom(t) || typeof(Attribute).IsAssignableFrom(t)) continue;
            if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null) continue;
            AddName(t.Name, t);
            if (t.FullName is { } full && full != t.Name) AddName(full, t);
        }
    }

    private void AddName(string name, Type t)
    {
        if (!_byName.TryGetValue(name, out var list)) _byName[name] = list = new List<Type>(1);
        if (!list.Contains(t)) list.Add(t);
    }

    private static List<Assembly> OurAssemblies()
    {
        var found = new Dictionary<string, Assembly>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>();
        void Visit(Assembly? a)
        {
            if (a is null || a.IsDynamic) return;
            var name = a.GetName().Name;
            if (name is null || !name.StartsWith(AssemblyPrefix, StringComparison.Ordinal) || found.ContainsKey(name)) return;
            found[name] = a;
            queue.Enqueue(a);
        }
        Visit(typeof(ContentTypes).Assembly);
        Visit(Assembly.GetEntryAssembly());
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) Visit(a);
        // Our assemblies that ship next to the program, loaded or not yet.
        try
        {
            foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, AssemblyPrefix + "*.dll"))
            {
                try
                {
                    var name = AssemblyName.GetAssemblyName(file);
                    if (name.Name is not null && !found.ContainsKey(name.Name)) Visit(Assembly.Load(name));
                }
                catch (Exception e) when (e is BadImageFormatException or FileLoadException or FileNotFoundException) { }
            }
        }
        catch (IOException) { }
        while (queue.Count > 0)
        {
            foreach (var r in queue.Dequeue().GetReferencedAssemblies())
            {
                if (r.Name is null || !r.Name.StartsWith(AssemblyPrefix, StringComparison.Ordinal) || found.ContainsKey(r.Name)) continue;
                try { Visit(Assembly.Load(r)); }
                catch (Exception) { /* a missing optional assembly of ours names no kinds */ }
            }
        }
        return found.Values.ToList();
    }
}
