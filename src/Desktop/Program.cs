using Engine;
using Engine.RaylibBackend;
using Vantrel.Idle;

namespace Vantrel.Desktop;

/// <summary>Opens the game window on the content folder and runs the first scene of its build list.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        StartUp.Begin();
        BootTrace.Mark("main");
        Application.ProductName = GameIdentity.ProductName;
        Application.DataFolderName = GameIdentity.DataFolderName;
        var content = ContentFolder.Locate(ArgumentAfter(args, "--content"));
        var scenes = ContentFolder.ReadBuildList(content, out var problem);
        if (scenes is null)
        {
            Console.Error.WriteLine($"The content folder {content} is missing or broken: {problem}.");
            return 1;
        }
        var database = new ContentDatabase(content, logErrors: false);
        if (!database.Contains(scenes[0]))
        {
            Console.Error.WriteLine($"The content folder {content} has no scene \"{scenes[0]}\", the first of {ContentFolder.BuildListFile}.");
            return 1;
        }
        if (!DisplayProbe.HasDisplay(out var reason))
        {
            Console.Error.WriteLine($"{Application.ProductName} needs a graphical session to open its window ({reason}).");
            return 1;
        }

        using var instance = InstanceLock.TryAcquire(Application.DataPath);
        if (instance is null)
        {
            Console.Error.WriteLine($"{Application.ProductName} is already running (data folder {Application.DataPath}).");
            // Launched from a desktop, the player sees no terminal: the line shows in a small window too.
            NoticeWindow.Show(Application.ProductName, $"{Application.ProductName} is already running.", "Switch to its window to play on.",
                Path.Combine(content, "fonts", "DejaVuSans-Bold.ttf"), seconds: 12f);
            return 2;
        }

        // While the window opens, the content files are read and parsed and the pictures decoded on the side.
        PrepareOnTheSide(database, workers: 2);
        StartUp.PreparePictures(content);
        StartUp.Ended += database.ForgetPrepared;
        using var runtime = new Runtime { Store = new FileKeyValueStore(Application.DataPath) };
        using var backend = GameWindow.Open(new BackendOptions { ContentRoot = content });
        BootTrace.Mark("window");
        backend.Attach(runtime);
        Boot(runtime, database, scenes[0]);
        backend.Run();
        return 0;
    }

    /// <summary>Loads the first scene of the build list from content; false, with one error line, when content has no such scene.</summary>
    public static bool Boot(Runtime runtime, string content, string firstScene)
    {
        runtime.ContentRoot = content;
        DebugView.Install();
        return Start(runtime, ContentDatabase.Mount(content, runtime), content, firstScene);
    }

    /// <summary>Loads the first scene of the build list from a content folder already indexed (see <see cref="Boot(Runtime, string, string)"/>).</summary>
    public static bool Boot(Runtime runtime, ContentDatabase database, string firstScene)
    {
        runtime.ContentRoot = database.Root;
        DebugView.Install();
        return Start(runtime, ContentDatabase.Mount(database, runtime), database.Root, firstScene);
    }

    private static bool Start(Runtime runtime, ContentDatabase database, string content, string firstScene)
    {
        BootTrace.Mark("content");
        database.LogErrors = true;
        if (!database.Contains(firstScene))
        {
            Log.Error($"The content folder {content} has no scene \"{firstScene}\" in its build list");
            return false;
        }
        runtime.Scenes.LoadAsync(firstScene, additive: false);
        return true;
    }

    private static void PrepareOnTheSide(ContentDatabase database, int workers)
    {
        var files = database.BeginPreparing();
        var next = -1;
        for (var i = 0; i < workers; i++)
            ThreadPool.UnsafeQueueUserWorkItem(_ =>
            {
                for (var at = Interlocked.Increment(ref next); at < files.Count; at = Interlocked.Increment(ref next)) database.Prepare(files[at]);
            }, null);
    }

    private static string? ArgumentAfter(string[] args, string name)
    {
        for (var i = 0; i + 1 < args.Length; i++)
            if (args[i] == name) return args[i + 1];
        return null;
    }
}
