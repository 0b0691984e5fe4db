using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

using Engine.Diagnostics;
using Engine.Persistence;
using Engine.Runtime;

/// <summary>Reads a value of <paramref name="type"/> from content JSON; reports problems through the context and returns null.</summary>
public delegate object? ContentReader(JToken token, Type type, ContentReadContext context);

/// <summary>
/// How engine parts teach content to read their own types (curves, meshes, ...). Register from the type's static
/// constructor (the binder runs it before it looks the type up) or at start-up. A registered reader wins over the
/// built-in rules; a family reader also serves every type derived from (or implementing) its base.
/// </summary>
public static class ContentReaders
{
    private static readonly ConcurrentDictionary<Type, ContentReader> Exact = new();
    private static readonly List<(Type Base, ContentReader Read)> Families = new();

    /// <summary>Registers how one exact type is read (for a struct also its nullable form).</summary>
    public static void Register<T>(Func<JToken, ContentReadContext, T?> read) =>
        Register(typeof(T), (token, _, context) => read(token, context));

    /// <summary>Registers how one exact type is read.</summary>
    public static void Register(Type type, ContentReader read) => Exact[type] = read;

    /// <summary>Registers how a base type and everything derived from it is read (the reader gets the field's type).</summary>
    public static void RegisterFamily(Type baseType, ContentReader read)
    {
        lock (Families)
        {
            Families.RemoveAll(f => f.Base == baseType);
            Families.Add((baseType, read));
        }
    }

    public static void Unregister(Type type)
    {
        Exact.TryRemove(type, out _);
        lock (Families) Families.RemoveAll(f => f.Base == type);
    }

    internal static ContentReader? Find(Type type)
    {
        EnsureStaticConstructor(type);
        if (Exact.TryGetValue(type, out var read)) return read;
        lock (Families)
        {
            // the most recent registration of the closest base wins
            ContentReader? best = null;
            Type? bestBase = null;
            for (var i = Families.Count - 1; i >= 0; i--)
            {
                var (b, r) = Families[i];
                if (!b.IsAssignableFrom(type)) continue;
                if (bestBase is null || bestBase.IsAssignableFrom(b) && bestBase != b)
                {
                    best = r;
                    bestBase = b;
                }
            }
            return best;
        }
    }

    internal static void EnsureStaticConstructor(Type type)
    {
        if (type.IsGenericTypeDefinition || type.ContainsGenericParameters) return;
        try { RuntimeHelpers.RunClassConstructor(type.TypeHandle); }
        catch (TypeInitializationException e) { Log.Exception(e); }
    }
}
