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
            try { method.Invoke(c, Arguments(method, e)); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, c); }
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
        var ps = method.GetParameters();
        if (ps.Length == 0) return null;
        var t = ps[0].ParameterType;
        OneArgument[0] = t == typeof(string) ? e.String ?? "" : t == typeof(int) ? e.Int : t == typeof(float) ? e.Float : e;
        return OneArgument;
    }
}
