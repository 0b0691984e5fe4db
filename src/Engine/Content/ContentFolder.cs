using Newtonsoft.Json.Linq;

namespace Engine.Content;

using Engine.Persistence;

/// <summary>Finds the content folder and reads its build list: the one place that knows where content lives and how the list is written.</summary>
public static class ContentFolder
{
    public const string FolderName = "content";
    public const string BuildListFile = "scenes.json";

    /// <summary>The solution file that marks the root of the repository the program was built from.</summary>
    public const string SolutionFile = "Idle.slnx";

    /// <summary>The given folder; else content/ next to the program; else the content/ of the repository it was built from.</summary>
    public static string Locate(string? explicitPath, string programFolder)
    {
        if (!string.IsNullOrEmpty(explicitPath)) return Path.GetFullPath(explicitPath);
        var beside = Path.Combine(programFolder, FolderName);
        if (Directory.Exists(beside)) return beside;
        // Only the folder beside the solution file counts: any other content/ above is someone else's.
        return FindRepositoryContent(programFolder) ?? beside;
    }

    /// <summary>Where the running program finds its content (see <see cref="Locate(string?, string)"/>).</summary>
    public static string Locate(string? explicitPath = null) => Locate(explicitPath, AppContext.BaseDirectory);

    /// <summary>The repository's content folder: content/ beside the nearest solution file above <paramref name="start"/>.</summary>
    public static string? FindRepositoryContent(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile))) return Path.Combine(dir.FullName, FolderName);
        return null;
    }

    /// <summary>The repository's content folder above the running program; throws when there is none (tests and benchmarks).</summary>
    public static string RepositoryContent =>
        FindRepositoryContent(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException($"no {SolutionFile} above {AppContext.BaseDirectory}");

    /// <summary>
    /// The build list as written: a JSON array in the content syntax (comments and trailing commas allowed), or null with
    /// what is wrong with the file as a whole. Its entries are checked by whoever reads them.
    /// </summary>
    public static JArray? ReadBuildListEntries(string folder, out string path, out string problem)
    {
        path = "";
        problem = "";
        if (!Directory.Exists(folder))
        {
            problem = "the folder does not exist";
            return null;
        }
        var file = Path.Combine(folder, BuildListFile);
        if (!File.Exists(file))
        {
            problem = $"{BuildListFile} is missing";
            return null;
        }
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{BuildListFile} cannot be read: {e.Message}";
            return null;
        }
        if (!ContentJson.TryParse(text, out var token, out path, out var error))
        {
            problem = $"{BuildListFile} cannot be read: {error}";
            return null;
        }
        if (token is not JArray names)
        {
            path = "$";
            problem = $"{BuildListFile} is not a list of scene names";
            return null;
        }
        return names;
    }

    /// <summary>The scene names of the build list in order, or null with the reason the folder cannot be used.</summary>
    public static IReadOnlyList<string>? ReadBuildList(string folder, out string problem)
    {
        var entries = ReadBuildListEntries(folder, out _, out problem);
        if (entries is null) return null;
        var names = new List<string>();
        foreach (var item in entries)
            if (item.Type == JTokenType.String && !string.IsNullOrWhiteSpace((string?)item)) names.Add((string)item!);
        if (names.Count == 0)
        {
            problem = $"{BuildListFile} names no scene";
            return null;
        }
        return names;
    }
}
