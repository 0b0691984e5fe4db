using System.Reflection;

namespace Engine.Animation;

using Engine.Diagnostics;
using Engine.Scene;

/// <summary>Calls an animation event's method on every component of an object that has it (argument by parameter type).</summary>
internal static class AnimationEventDispatcher
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();
    private static readonly HashSet<(string, string)> Unreceived = new();
    // Reflection copies the arguments before the call, so one array serves every event.
    private static readonly object?[] OneArgument = new object?[1];
    // The parameter each found method takes (none for no argument), so a call reads no parameter list.
    private static readonly Dictionary<MethodInfo, Type?> Parameters = new();
    // An event's int and float are boxed once for each event, not on every call.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AnimationEvent, object[]> Boxed = new();

    public static void Send(SceneObject obj, AnimationEvent e)
    {
        if (string.IsNullOrEmpty(e.Function)) return;
        var received = false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            var method = Find(c.GetType(), e.Function);
            if (method is null) continue;
            received = true;
            var meter = Engine.Runtime.Runtime.Current.AllocationMeter;
            meter?.Enter("animation event", c.GetType());
            try { method.Invoke(c, Arguments(method, e)); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, c); }
            finally { meter?.Exit(); }
        }
        if (!received && Unreceived.Add((obj.Name, e.Function)))
            Log.Warning($"Animation event '{e.Function}' on {obj.Name} has no receiver", obj);
    }

    private static MethodInfo? Find(Type type, string name)
    {
        if (Methods.TryGetValue((type, name), out var m)) return m;
        MethodInfo? found = null;
        foreach (var candidate in type.GetMethods(Flags))
        {
            if (candidate.Name != name || candidate.IsGenericMethodDefinition) continue;
            var ps = candidate.GetParameters();
            if (ps.Length > 1) continue;
            if (ps.Length == 1 && !IsArgumentType(ps[0].ParameterType)) continue;
            // Prefer the one-argument overload when both exist.
            if (found is null || ps.Length == 1) found = candidate;
        }
        Methods[(type, name)] = found;
        return found;
    }

    private static bool IsArgumentType(Type t) =>
        t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(AnimationEvent);

    private static object?[]? Arguments(MethodInfo method, AnimationEvent e)
    {
        if (!Parameters.TryGetValue(method, out var t))
        {
            var ps = method.GetParameters();
            Parameters[method] = t = ps.Length == 0 ? null : ps[0].ParameterType;
        }
        if (t is null) return null;
        var boxed = t == typeof(int) || t == typeof(float) ? Boxed.GetValue(e, static ev => new object[] { ev.Int, ev.Float }) : null;
        if (boxed is not null && ((int)boxed[0] != e.Int || (float)boxed[1] != e.Float))
        {
            boxed[0] = e.Int;
            boxed[1] = e.Float;
        }
        OneArgument[0] = t == typeof(string) ? e.String ?? "" : t == typeof(int) ? boxed![0] : t == typeof(float) ? boxed![1] : e;
        return OneArgument;
    }
}
