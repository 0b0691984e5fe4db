/*
 * Runs a stored listener through reflection: it resolves the live target, finds the named member
 * on the target's type, then calls the method or sets the property. The search result is kept in
 * the listener's own Cached fields, so later calls skip the search while the target's type and the
 * call's shape stay the same. Invoke checks that cache, Find fills it, and TryConvert fits a
 * stored constant to the parameter or property type. A missing target or member ends in a logged
 * warning.
 */
using System.Reflection;

namespace Engine.Events;

using Engine.Diagnostics;
using Engine.Scene;

/// <summary>Calls a persistent listener: a method (with the constant or the event's arguments) or a settable property.</summary>
internal static class PersistentInvoker
{
    /// <summary>
    /// Static members are left out, and private members declared on a base class are not returned
    /// for a derived type.
    /// </summary>
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static void Invoke(PersistentListener l, object?[] eventArgs)
    {
        var target = ResolveTarget(l);
        if (target is null)
        {
            Log.Warning($"Event listener target {l.ComponentType ?? "object"} on {l.Target?.Name} was not found");
            return;
        }
        var type = target.GetType();
        // The member found last time, while the target's type and the call's shape are the same.
        if (!ReferenceEquals(l.CachedType, type) || l.CachedArgCount != (l.HasArgument ? -2 : eventArgs.Length))
        {
            l.CachedType = type;
            // -2 marks a call with a constant; no array length is negative, so it cannot match an
            // event's argument count.
            l.CachedArgCount = l.HasArgument ? -2 : eventArgs.Length;
            l.CachedMethod = null;
            l.CachedProperty = null;
            l.CachedArguments = null;
            // A failed search clears the type, so the next call searches again.
            if (!Find(l, type, eventArgs.Length)) l.CachedType = null;
        }
        if (l.CachedType is null)
        {
            Log.Warning($"Event listener method {l.Method} was not found on {target}");
            return;
        }
        if (l.CachedMethod is { } method)
        {
            if (l.HasArgument) method.Invoke(target, l.CachedArguments);
            else method.Invoke(target, l.CachedTakesNothing ? null : eventArgs);
            return;
        }
        // Reached only when Find accepted a property; without a constant that takes exactly one
        // event argument, so index 0 exists.
        l.CachedProperty!.SetValue(target, l.HasArgument ? l.CachedArguments![0] : eventArgs[0]);
    }

    /// <summary>Finds the member the listener names, as the first call would take it, and keeps it on the listener.</summary>
    private static bool Find(PersistentListener l, Type type, int eventArgCount)
    {
        if (l.HasArgument)
        {
            foreach (var m in type.GetMethods(Flags))
            {
                if (m.Name != l.Method) continue;
                var ps = m.GetParameters();
                if (ps.Length != 1) continue;
                // Overloads that cannot take the constant are passed over: "5" fails for a bool
                // parameter but fits an int one as 5. The converted value is stored and reused by
                // later calls.
                if (TryConvert(l.Argument, ps[0].ParameterType, out var arg))
                {
                    l.CachedMethod = m;
                    l.CachedArguments = new[] { arg };
                    return true;
                }
            }
            var prop = type.GetProperty(l.Method, Flags);
            if (prop is { CanWrite: true } && TryConvert(l.Argument, prop.PropertyType, out var value))
            {
                l.CachedProperty = prop;
                l.CachedArguments = new[] { value };
                return true;
            }
            return false;
        }
        foreach (var m in type.GetMethods(Flags))
        {
            if (m.Name != l.Method) continue;
            // Only the count is compared, not the types. A matching count wins over the
            // parameterless overload tried next, which drops the event's arguments.
            if (m.GetParameters().Length == eventArgCount) { l.CachedMethod = m; l.CachedTakesNothing = eventArgCount == 0; return true; }
        }
        foreach (var m in type.GetMethods(Flags))
            if (m.Name == l.Method && m.GetParameters().Length == 0) { l.CachedMethod = m; l.CachedTakesNothing = true; return true; }
        var property = type.GetProperty(l.Method, Flags);
        if (property is { CanWrite: true } && eventArgCount == 1) { l.CachedProperty = property; return true; }
        return false;
    }

    private static object? ResolveTarget(PersistentListener l)
    {
        if (l.Target is null) return null;
        if (string.IsNullOrEmpty(l.ComponentType) || l.ComponentType == nameof(SceneObject)) return l.Target;
        var components = l.Target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (Named(c.GetType(), l.ComponentType))
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// Walks up the base classes, so a listener naming a base class finds a derived component;
    /// interfaces are not considered.
    /// </summary>
    private static bool Named(Type? t, string name)
    {
        while (t is not null && t != typeof(object))
        {
            if (t.Name == name || t.FullName == name) return true;
            t = t.BaseType;
        }
        return false;
    }

    private static bool TryConvert(object? value, Type type, out object? result)
    {
        result = null;
        // Null fits reference types only; a nullable int is a value type and is refused.
        if (value is null) return !type.IsValueType;
        if (type.IsInstanceOfType(value)) { result = value; return true; }
        try
        {
            if (type.IsEnum)
            {
                // Numbers go through int with rounding, so 2.6 selects the enum value 3.
                result = value is string s ? Enum.Parse(type, s) : Enum.ToObject(type, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
                return true;
            }
            if (value is IConvertible)
            {
                result = Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
                return true;
            }
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
        }
        // Caught conversion errors end here as false, which lets Find try the next overload.
        return false;
    }
}
