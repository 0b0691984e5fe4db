using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Animation;

using Engine.Core;
using Engine.Scene;

/// <summary>
/// Compiled getter and setter of a float or colour member (dotted chain allowed) on a component type, found by name;
/// a last name that is no member goes through named GetFloat/SetFloat or GetColor/SetColor (material properties).
/// </summary>
internal sealed class MemberAccessor
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.IgnoreCase;
    private static readonly Dictionary<(Type, string), MemberAccessor?> Cache = new();

    public Func<object, float>? GetFloat;
    public Action<object, float>? SetFloat;
    public Func<object, Color>? GetColor;
    public Action<object, Color>? SetColor;

    /// <summary>The first component of the object whose type (or a base type) has the short or full name.</summary>
    public static Component? FindComponent(SceneObject obj, string typeName)
    {
        foreach (var c in obj.Components)
            for (var t = c.GetType(); t is not null && t != typeof(object); t = t.BaseType)
                if (t.Name == typeName || t.FullName == typeName) return c;
        return null;
    }

    /// <summary>An accessor for the member, or null when the chain does not end in a writable float or colour.</summary>
    public static MemberAccessor? For(Type type, string member)
    {
        if (Cache.TryGetValue((type, member), out var cached)) return cached;
        MemberAccessor? accessor = null;
        try { accessor = Build(type, member); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { }
        Cache[(type, member)] = accessor;
        return accessor;
    }

    private static MemberAccessor? Build(Type type, string member)
    {
        var target = Expression.Parameter(typeof(object), "target");
        Expression access = Expression.Convert(target, type);
        var parts = member.Split('.');
        MemberInfo? last = null;
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            var current = access.Type;
            var prop = current.GetProperty(part, Flags);
            if (prop is not null && prop.GetIndexParameters().Length == 0) { access = Expression.Property(access, prop); last = prop; continue; }
            var field = current.GetField(part, Flags);
            if (field is not null) { access = Expression.Field(access, field); last = field; continue; }
            // A last name that is no member may be a named property of a material ("Material._EmissionColor").
            return i == parts.Length - 1 ? Named(access, part, target) : null;
        }
        if (last is PropertyInfo { CanWrite: false } || last is FieldInfo { IsInitOnly: true }) return null;
        var accessor = new MemberAccessor();
        if (access.Type == typeof(float))
        {
            var value = Expression.Parameter(typeof(float), "value");
            accessor.GetFloat = Expression.Lambda<Func<object, float>>(access, target).Compile();
            accessor.SetFloat = Expression.Lambda<Action<object, float>>(Expression.Assign(access, value), target, value).Compile();
            return accessor;
        }
        if (access.Type == typeof(Color))
        {
            var value = Expression.Parameter(typeof(Color), "value");
            accessor.GetColor = Expression.Lambda<Func<object, Color>>(access, target).Compile();
            accessor.SetColor = Expression.Lambda<Action<object, Color>>(Expression.Assign(access, value), target, value).Compile();
            return accessor;
        }
        return null;
    }

    /// <summary>Getters and setters through GetFloat/SetFloat(name) and GetColor/SetColor(name) methods, where the type has them.</summary>
    private static MemberAccessor? Named(Expression owner, string name, ParameterExpression target)
    {
        var type = owner.Type;
        var key = Expression.Constant(name);
        var accessor = new MemberAccessor();
        var getFloat = type.GetMethod("GetFloat", new[] { typeof(string) });
        var setFloat = type.GetMethod("SetFloat", new[] { typeof(string), typeof(float) });
        if (getFloat?.ReturnType == typeof(float) && setFloat is not null)
        {
            var value = Expression.Parameter(typeof(float), "value");
            accessor.GetFloat = Expression.Lambda<Func<object, float>>(Expression.Call(owner, getFloat, key), target).Compile();
            accessor.SetFloat = Expression.Lambda<Action<object, float>>(Expression.Call(owner, setFloat, key, value), target, value).Compile();
        }
        var getColor = type.GetMethod("GetColor", new[] { typeof(string) });
        var setColor = type.GetMethod("SetColor", new[] { typeof(string), typeof(Color) });
        if (getColor?.ReturnType == typeof(Color) && setColor is not null)
        {
            var value = Expression.Parameter(typeof(Color), "value");
            accessor.GetColor = Expression.Lambda<Func<object, Color>>(Expression.Call(owner, getColor, key), target).Compile();
            accessor.SetColor = Expression.Lambda<Action<object, Color>>(Expression.Call(owner, setColor, key, value), target, value).Compile();
        }
        return accessor.GetFloat is null && accessor.GetColor is null ? null : accessor;
    }
}
