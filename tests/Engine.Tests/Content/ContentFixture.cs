/*
 * Gives each test a content folder of its own on disk and the shortcuts to use it. Write fills the
 * folder, Open creates a database over it, BuildScene turns one of its scenes into objects, and
 * Find picks an object by path. Dispose deletes the folder, so all reading has to be finished by
 * then.
 */
namespace Engine.Tests.Content;

using Engine.Content;
using Engine.Scene;

/// <summary>A content folder in a temporary directory, written file by file.</summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture(IEnumerable<KeyValuePair<string, string>>? files = null)
    {
        // The fresh GUID keeps tests that run at the same time out of each other's files.
        Root = Path.Combine(Path.GetTempPath(), "content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        if (files is not null)
            foreach (var (path, text) in files) Write(path, text);
    }

    public string Root { get; }

    /// <summary>
    /// Creates missing subfolders, replaces an existing file, and returns the fixture so that calls
    /// can be chained.
    /// </summary>
    public ContentFixture Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>A database over the folder that collects problems without logging them.</summary>
    public ContentDatabase Open() => new(Root, logErrors: false);

    /// <summary>Builds a scene (not live) and returns its root objects.</summary>
    public static List<SceneObject> BuildScene(ContentDatabase db, string name)
    {
        // The index is the scene's place in the build list, or -1 for a name that is not listed.
        var scene = new Scene(name, db.BuildList.ToList().IndexOf(name));
        db.Build(scene);
        return scene.GetRootObjects();
    }

    /// <summary>
    /// Splits at the first slash: "Room/Holder" looks for a root named Room, then asks its
    /// transform for "Holder". Only the first root with that name is searched, and a miss throws
    /// instead of returning null.
    /// </summary>
    public static SceneObject Find(List<SceneObject> roots, string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
            if (r.Name == rootName)
                return slash < 0 ? r : r.Transform.Find(path[(slash + 1)..])?.SceneObject ?? throw new InvalidOperationException($"no {path}");
        throw new InvalidOperationException($"no root {rootName}");
    }

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed, so the folder is then left
        // behind. Exceptions other than IOException still get out.
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
    }
}
