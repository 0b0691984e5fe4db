using Engine;
using Engine.RaylibBackend;

namespace Vantrel.Desktop;

/// <summary>Opens the game window on the content folder and runs the first scene of its build list.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var content = ContentFolder.Locate(ArgumentAfter(args, "--content"));
        var scenes = ContentFolder.ReadBuildList(content, out var problem);
        if (scenes is null)
        {
            Console.Error.WriteLine($"The content folder {content} is missing or broken: {problem}.");
            return 1;
        }
        if (!DisplayProbe.HasDisplay(out var reason))
        {
            Console.Error.WriteLine($"{Application.ProductName} needs a graphical session to open its window ({reason}).");
            return 1;
        }

        using var runtime = new Runtime { Store = new FileKeyValueStore(Application.DataPath) };
        using var backend = RaylibBackend.Open(new BackendOptions { ContentRoot = content });
        backend.Attach(runtime);
        Boot(runtime, content, scenes[0]);
        backend.Run();
        return 0;
    }

    /// <summary>Loads the first scene from content, or builds the demo room while no content loader is installed.</summary>
    public static void Boot(Runtime runtime, string content, string firstScene)
    {
        var source = ContentHooks.CreateSource?.Invoke(content);
        if (source is not null && source.Contains(firstScene))
        {
            runtime.Scenes.Source = source;
            runtime.Scenes.LoadAsync(firstScene, additive: false);
            return;
        }
        DemoRoom.Build();
    }

    private static string? ArgumentAfter(string[] args, string name)
    {
        for (var i = 0; i + 1 < args.Length; i++)
            if (args[i] == name) return args[i + 1];
        return null;
    }
}
