using System.Reflection;

namespace Engine.App;

using Engine.Runtime;

/// <summary>Process-wide application facts and settings.</summary>
public static class Application
{
    /// <summary>The frame rate the game asks of the backend.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>The program's name for the window title and its messages; the program hands it in (else its assembly's name).</summary>
    public static string ProductName { get; set; } =
        Assembly.GetEntryAssembly()?.GetName().Name ?? AppDomain.CurrentDomain.FriendlyName;

    /// <summary>The name of the program's folder under the user's data folder; the program hands it in (else its name, lower case, dashed).</summary>
    public static string DataFolderName
    {
        get => _dataFolderName ?? ProductName.Trim().ToLowerInvariant().Replace(' ', '-');
        set => _dataFolderName = value;
    }

    private static string? _dataFolderName;

    private static string? _version;

    /// <summary>The application's version text (the entry assembly's informational version).</summary>
    public static string Version
    {
        get
        {
            if (_version is not null) return _version;
            var assembly = Assembly.GetEntryAssembly() ?? typeof(Application).Assembly;
            var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (info is not null)
            {
                var plus = info.IndexOf('+');
                if (plus > 0) info = info[..plus];
            }
            return _version = info ?? assembly.GetName().Version?.ToString() ?? "0.0.0";
        }
        set => _version = value;
    }

    /// <summary>The program's data folder: <see cref="DataFolderName"/> under $XDG_DATA_HOME, else ~/.local/share.</summary>
    public static string DataPath
    {
        get => _dataPath ??= DefaultDataPath();
        set => _dataPath = value;
    }

    private static string? _dataPath;

    private static string DefaultDataPath()
    {
        var root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(root))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            root = string.IsNullOrEmpty(home) ? AppContext.BaseDirectory : Path.Combine(home, ".local", "share");
        }
        return Path.Combine(root, DataFolderName);
    }

    /// <summary>Asks the backend to close the window (the quit hooks run first).</summary>
    public static void Quit() => Runtime.Current.Quit();
}
