namespace Engine;

/// <summary>Loads every file of a content folder and lists every problem at once.</summary>
public static class ContentValidator
{
    public static IReadOnlyList<ContentError> Validate(string contentRoot)
    {
        var db = new ContentDatabase(contentRoot, logErrors: false);
        db.LoadAll();
        return db.Errors;
    }

    /// <summary>The repository's content folder: "content" beside the nearest Idle.slnx above <paramref name="start"/>.</summary>
    public static string? FindRepositoryContent(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Idle.slnx"))) return Path.Combine(dir.FullName, "content");
        return null;
    }
}
