using System.Collections.Concurrent;

namespace Engine.Content;

using Engine.Animation;
using Engine.Runtime;

/// <summary>A file found for a named resource, handed to the loader that its kind registered.</summary>
public sealed class NamedResourceFile
{
    internal NamedResourceFile(string name, string fullPath, string relativePath, ContentDatabase database)
    {
        Name = name;
        FullPath = fullPath;
        RelativePath = relativePath;
        Database = database;
    }

    /// <summary>The name content used: the file name without its extension ("icon_papers").</summary>
    public string Name { get; }

    public string FullPath { get; }

    /// <summary>The path under the content folder ("sprites/icon_papers.png"), for messages.</summary>
    public string RelativePath { get; }

    public ContentDatabase Database { get; }

    /// <summary>Reports a problem with this file; it is logged and listed by the validator.</summary>
    public void Error(string message) => Database.Report(RelativePath, "", message);
}

/// <summary>
/// Media that content names by file name without extension (sprites, audio clips, fonts, animation files): each kind
/// says its folder under content/, its file endings and how a file becomes an object. A field whose type is a
/// registered kind (or derives from one) reads a name; each name is loaded once per content database.
/// </summary>
public static class NamedResources
{
    internal sealed record Kind(Type Type, string Folder, string[] Extensions, Func<NamedResourceFile, object?> Load);

    private static readonly ConcurrentDictionary<Type, Kind> Kinds = new();

    /// <summary>Registers a kind: <c>Register&lt;Sprite&gt;("sprites", new[] { ".png" }, file =&gt; new Sprite(file.FullPath))</c>.</summary>
    public static void Register<T>(string folder, string[] extensions, Func<NamedResourceFile, T?> load) where T : class =>
        Kinds[typeof(T)] = new Kind(typeof(T), folder.Trim('/'), extensions, file => load(file));

    /// <summary>Registers a kind read from JSON files with the content binder (fields by name, "type" for subclasses).</summary>
    public static void RegisterJson<T>(string folder, string suffix) where T : class =>
        Kinds[typeof(T)] = new Kind(typeof(T), folder.Trim('/'), new[] { suffix }, file => file.Database.ReadFileAs(file.RelativePath, typeof(T)));

    public static void Unregister<T>() => Kinds.TryRemove(typeof(T), out _);

    internal static Kind? Find(Type type)
    {
        ContentReaders.EnsureStaticConstructor(type);
        if (Kinds.TryGetValue(type, out var kind)) return kind;
        foreach (var k in Kinds.Values)
            if (k.Type.IsAssignableFrom(type)) return k;
        return null;
    }

    /// <summary>Every kind, with the engine's own kinds (animation clips and controllers) registered first.</summary>
    internal static ICollection<Kind> All
    {
        get
        {
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(AnimationClip).TypeHandle);
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(AnimatorController).TypeHandle);
            return Kinds.Values;
        }
    }
}
