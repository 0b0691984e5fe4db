using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Engine.Content;

using Engine.Core;

/// <summary>
/// Finds the types content names ("Station", or "Vantrel.Idle.Station" when a short name is shared) in every loaded
/// assembly that builds on the engine. Assemblies beside the program that reference the engine are loaded first, so
/// a tool that never touches the game's code still sees the game's components.
/// </summary>
public static class ContentTypes
{
    private static readonly object Gate = new();
    private static Dictionary<string, List<Type>>? _byName;
    private static bool _besideLoaded;
    private static int _loads, _indexedAt;

    // An assembly loaded on any thread makes the index stale; the loading thread must not wait here (it holds the
    // runtime's loader lock, which a thread building the index may need).
    static ContentTypes()
    {
        AppDomain.CurrentDomain.AssemblyLoad += static (_, _) => Interlocked.Increment(ref _loads);
    }

    /// <summary>Finds a concrete type assignable to <paramref name="baseType"/>; on failure says why.</summary>
    public static Type? Find(string name, Type baseType, out string problem)
    {
        problem = "";
        var index = Index();
        var candidates = new List<Type>();
        if (index.TryGetValue(name, out var types))
            foreach (var t in types)
                if (baseType.IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface) candidates.Add(t);
        if (candidates.Count == 1) return candidates[0];
        if (candidates.Count == 0)
        {
            problem = types is null ? $"unknown type \"{name}\"" : $"type \"{name}\" is not a {baseType.Name}";
            return null;
        }
        var names = new List<string>();
        foreach (var c in candidates) names.Add(c.FullName ?? c.Name);
        problem = $"type name \"{name}\" is ambiguous ({string.Join(", ", names)}); use the full name";
        return null;
    }

    private static Dictionary<string, List<Type>> Index()
    {
        lock (Gate)
        {
            if (!_besideLoaded)
            {
                _besideLoaded = true;
                LoadAssembliesBeside();
            }
            var loads = Volatile.Read(ref _loads);
            if (_byName is not null && _indexedAt == loads) return _byName;
            var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            var engine = typeof(EngineObject).Assembly;
            var engineName = engine.GetName().Name;
            foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (a != engine && !References(a, engineName)) continue;
                foreach (var t in TypesOf(a))
                {
                    if (t.IsGenericTypeDefinition || t.FullName is null) continue;
                    Add(map, t.Name, t);
                    Add(map, t.FullName.Replace('+', '.'), t);
                }
            }
            _indexedAt = loads;
            return _byName = map;
        }
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }

    private static bool References(Assembly a, string? name)
    {
        if (a.IsDynamic) return false;
        try
        {
            foreach (var r in a.GetReferencedAssemblies())
                if (r.Name == name) return true;
        }
        catch (Exception e) when (e is FileNotFoundException or BadImageFormatException) { }
        return false;
    }

    private static Type[] TypesOf(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e)
        {
            var list = new List<Type>();
            foreach (var t in e.Types)
                if (t is not null) list.Add(t);
            return list.ToArray();
        }
    }

    // Reads only the metadata of each library beside the program, and loads those that reference the engine.
    private static void LoadAssembliesBeside()
    {
        var engineName = typeof(EngineObject).Assembly.GetName().Name;
        var loaded = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (a.GetName().Name is { } n) loaded.Add(n);
        string[] files;
        try { files = Directory.GetFiles(AppContext.BaseDirectory, "*.dll"); }
        catch (IOException) { return; }
        foreach (var file in files)
        {
            var name = ReferencingAssemblyName(file, engineName);
            if (name is null || loaded.Contains(name)) continue;
            try { Assembly.Load(new AssemblyName(name)); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
    }

    private static string? ReferencingAssemblyName(string file, string? engineName)
    {
        try
        {
            using var stream = File.OpenRead(file);
            using var pe = new PEReader(stream);
            if (!pe.HasMetadata) return null;
            var md = pe.GetMetadataReader();
            if (!md.IsAssembly) return null;
            foreach (var h in md.AssemblyReferences)
                if (md.GetString(md.GetAssemblyReference(h).Name) == engineName)
                    return md.GetString(md.GetAssemblyDefinition().Name);
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or InvalidOperationException or UnauthorizedAccessException) { }
        return null;
    }
}
