using Newtonsoft.Json.Linq;

namespace Vantrel.Desktop;

/// <summary>Finds the content folder and checks that it holds a readable build list.</summary>
public static class ContentFolder
{
    public const string FolderName = "content";
    public const string BuildListFile = "scenes.json";

    /// <summary>content/ next to the executable, else the content/ of the repository it was built from.</summary>
    public static string Locate(string? explicitPath) => Locate(explicitPath, AppContext.BaseDirectory);

    public static string Locate(string? explicitPath, string programFolder)
    {
        if (!string.IsNullOrEmpty(explicitPath)) return Path.GetFullPath(explicitPath);
        var beside = Path.Combine(programFolder, FolderName);
        if (Directory.Exists(beside)) return beside;
        // Only the folder beside the solution file counts: any other content/ above is someone else's.
        return Engine.ContentValidator.FindRepositoryContent(programFolder) ?? beside;
    }

    /// <summary>The scene names of the build list, or null with the reason the folder cannot be used.</summary>
    public static IReadOnlyList<string>? ReadBuildList(string folder, out string problem)
    {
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
        try
        {
            var token = JToken.Parse(File.ReadAllText(file), new JsonLoadSettings { CommentHandling = CommentHandling.Ignore });
            var array = token as JArray ?? token["scenes"] as JArray;
            var names = new List<string>();
            if (array is not null)
                foreach (var item in array)
                    if (item.Type == JTokenType.String && !string.IsNullOrWhiteSpace((string?)item)) names.Add((string)item!);
            if (names.Count == 0)
            {
                problem = $"{BuildListFile} names no scene";
                return null;
            }
            return names;
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or IOException or UnauthorizedAccessException)
        {
            problem = $"{BuildListFile} cannot be read: {e.Message}";
            return null;
        }
    }
}
