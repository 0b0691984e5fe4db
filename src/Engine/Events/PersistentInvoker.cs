using System.Reflection;

namespace Engine.Events;

using Engine.Diagnostics;
using Engine.Scene;

/// <summary>Calls a persistent listener: a method (with the constant or the event's arguments) or a settable property.</summary>
internal static class PersistentInvoker
{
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
        if (l.HasArgument)
        {
            foreach (var m in type.GetMethods(Flags))
            {
                if (m.Name != l.Method) continue;
                var ps = m.GetParameters();
                if (ps.Length != 1) continue;
                if (TryConvert(l.Argument, ps[0].ParameterType, out var arg)) { m.Invoke(target, new[] { arg }); return; }
            }
            var prop = type.GetProperty(l.Method, Flags);
            if (prop is { CanWrite: true } && TryConvert(l.Argument, prop.PropertyType, out var value))
            {
                prop.SetValue(target, value);
                return;
            }
        }
        else
        {
            foreach (var m in type.GetMethods(Flags))
            {
                if (m.Name != l.Method) continue;
                var ps = m.GetParameters();
                if (ps.Length == eventArgs.Length) { m.Invoke(target, eventArgs); return; }
            }
            foreach (var m in type.GetMethods(Flags))
                if (m.Name == l.Method && m.GetParameters().Length == 0) { m.Invoke(target, null); return; }
            var prop = type.GetProperty(l.Method, Flags);
            if (prop is { CanWrite: true } && eventArgs.Length == 1) { prop.SetValue(target, eventArgs[0]); return; }
        }
        Log.Warning($"Event listener method {l.Method} was not found on {target}");
    }

    private static object? ResolveTarget(PersistentListener l)
    {
        if (l.Target is null) return null;
        if (string.IsNullOrEmpty(l.ComponentType) || l.ComponentType == nameof(SceneObject)) return l.Target;
        foreach (var c in l.Target.Components)
        {
            var t = c.GetType();
            while (t is not null && t != typeof(object))
            {
                if (t.Name == l.ComponentType || t.FullName == l.ComponentType) return c;
                t = t.BaseType;
            }
        }
        return null;
    }

    private static bool TryConvert(object? value, Type type, out object? result)
    {
        result = null;
        if (value is null) return !type.IsValueType;
        if (type.IsInstanceOfType(value)) { result = value; return true; }
        try
        {
            if (type.IsEnum)
            {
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
        return false;
    }
}
