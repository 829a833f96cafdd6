/*
 * Turns a type and a member name into two compiled delegates that carry the member's value in and
 * out of a Vector4. Find answers from a process-wide cache and on a miss runs Build, which looks
 * for a usable member up the inheritance chain, asks ChannelsOf whether its type can be carried,
 * then compiles the expressions from ToVector4 and FromVector4. Those three methods must cover the
 * same types: both converters end in a Color case with no check, so a type added only to
 * ChannelsOf would be handled as a Color.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Animation;

/// <summary>
/// Compiled read and write of one field or property of a type, carried as up to four floats, so a
/// clip can drive floats, vectors, colours, ints and bools without reflection or boxing per frame.
/// Built once per (type, member) and shared.
/// </summary>
internal sealed class MemberAccessor
{
    /// <summary>
    /// Failed lookups are stored too, as null, so a bad name is not searched for again.
    /// Simultaneous first lookups may each run Build, but one result is kept and handed to all of
    /// them.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MemberAccessor?> s_cache = new();

    private MemberAccessor(int channels, Func<object, Vector4> get, Action<object, Vector4> set)
    {
        Channels = channels;
        Get = get;
        Set = set;
    }

    /// <summary>How many channels the member's type has (1 for float, int and bool; 2, 3 or 4 for vectors; 4 for colours).</summary>
    public int Channels { get; }

    /// <summary>
    /// The target must be castable to the type given to Find, or the call throws. Channels the
    /// member lacks read as 0.
    /// </summary>
    public Func<object, Vector4> Get { get; }
    /// <summary>
    /// Components beyond Channels are ignored, so a float member takes X alone.
    /// </summary>
    public Action<object, Vector4> Set { get; }

    /// <summary>The accessor of an instance member by name (public or not), or null when it is missing, read-only or of a type clips cannot drive.</summary>
    public static MemberAccessor? Find(Type type, string member) =>
        s_cache.GetOrAdd((type, member), static key => Build(key.Item1, key.Item2));

    private static MemberAccessor? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MemberInfo? member = null;
        Type? valueType = null;
        // Each level is searched with DeclaredOnly because a plain lookup on the derived type
        // leaves out private members of its base types. The most derived usable member wins, and
        // at one level a property comes before a field.
        for (var t = type; t is not null && member is null; t = t.BaseType)
        {
            var p = t.GetProperty(name, flags | BindingFlags.DeclaredOnly);
            // A property that fails this test does not end the search; a field of that name, then
            // the base types, are still tried.
            if (p is not null && p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 && p.SetMethod is not null)
            {
                member = p;
                valueType = p.PropertyType;
                break;
            }
            var f = t.GetField(name, flags | BindingFlags.DeclaredOnly);
            // Readonly and const fields are passed over, since the setter has to assign to the
            // member.
            if (f is not null && !f.IsInitOnly && !f.IsLiteral)
            {
                member = f;
                valueType = f.FieldType;
            }
        }
        if (member is null || valueType is null) return null;
        int channels = ChannelsOf(valueType);
        if (channels == 0) return null;

        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(Vector4), "value");
        var typed = Expression.Convert(target, type);
        var access = member is PropertyInfo pi ? Expression.Property(typed, pi) : Expression.Field(typed, (FieldInfo)member);

        var get = Expression.Lambda<Func<object, Vector4>>(ToVector4(access, valueType), target).Compile();
        var set = Expression.Lambda<Action<object, Vector4>>(Expression.Assign(access, FromVector4(value, valueType)), target, value).Compile();
        return new MemberAccessor(channels, get, set);
    }

    /// <summary>
    /// Types are matched exactly, so enums, nullables and long give 0, which makes Build return
    /// null.
    /// </summary>
    private static int ChannelsOf(Type t)
    {
        if (t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(bool)) return 1;
        if (t == typeof(Vector2)) return 2;
        if (t == typeof(Vector3)) return 3;
        if (t == typeof(Vector4) || t == typeof(Color)) return 4;
        return 0;
    }

    private static Expression ToVector4(Expression v, Type t)
    {
        var ctor = typeof(Vector4).GetConstructor(new[] { typeof(float), typeof(float), typeof(float), typeof(float) })!;
        Expression zero = Expression.Constant(0f);
        if (t == typeof(float)) return Expression.New(ctor, v, zero, zero, zero);
        // Narrowing to float loses digits: an int above 16,777,216 may not come back exactly.
        if (t == typeof(double) || t == typeof(int)) return Expression.New(ctor, Expression.Convert(v, typeof(float)), zero, zero, zero);
        if (t == typeof(bool)) return Expression.New(ctor, Expression.Condition(v, Expression.Constant(1f), zero), zero, zero, zero);
        if (t == typeof(Vector2)) return Expression.New(ctor, Expression.Field(v, "X"), Expression.Field(v, "Y"), zero, zero);
        if (t == typeof(Vector3)) return Expression.New(ctor, Expression.Field(v, "X"), Expression.Field(v, "Y"), Expression.Field(v, "Z"), zero);
        if (t == typeof(Vector4)) return v;
        // Color
        return Expression.New(ctor, Expression.Property(v, "R"), Expression.Property(v, "G"), Expression.Property(v, "B"), Expression.Property(v, "A"));
    }

    private static Expression FromVector4(ParameterExpression v, Type t)
    {
        Expression x = Expression.Field(v, "X"), y = Expression.Field(v, "Y"), z = Expression.Field(v, "Z"), w = Expression.Field(v, "W");
        if (t == typeof(float)) return x;
        if (t == typeof(double)) return Expression.Convert(x, typeof(double));
        // Rounds first because the conversion alone would cut 2.9 down to 2. Ties go to the even
        // number, so 2.5 gives 2 and 3.5 gives 4.
        if (t == typeof(int)) return Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), new[] { typeof(float) })!, x), typeof(int));
        // A blended bool flips past the midpoint: 0.6 is true, exactly 0.5 is false.
        if (t == typeof(bool)) return Expression.GreaterThan(x, Expression.Constant(0.5f));
        if (t == typeof(Vector2)) return Expression.New(typeof(Vector2).GetConstructor(new[] { typeof(float), typeof(float) })!, x, y);
        if (t == typeof(Vector3)) return Expression.New(typeof(Vector3).GetConstructor(new[] { typeof(float), typeof(float), typeof(float) })!, x, y, z);
        if (t == typeof(Vector4)) return v;
        return Expression.New(typeof(Color).GetConstructor(new[] { typeof(float), typeof(float), typeof(float), typeof(float) })!, x, y, z, w);
    }
}
