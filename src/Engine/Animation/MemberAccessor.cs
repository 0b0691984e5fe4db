using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>Compiled getter and setter of a float or colour member (dotted chain allowed) on a component type, found by name.</summary>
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
        foreach (var part in parts)
        {
            var current = access.Type;
            var prop = current.GetProperty(part, Flags);
            if (prop is not null && prop.GetIndexParameters().Length == 0) { access = Expression.Property(access, prop); last = prop; continue; }
            var field = current.GetField(part, Flags);
            if (field is null) return null;
            access = Expression.Field(access, field);
            last = field;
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
}
