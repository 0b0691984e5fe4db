/*
 * Resolves a content folder, runs the general validator and three further checks over it, and
 * gathers their findings in one list. With findings, each goes to the error writer, followed by a
 * count, and the result is 1. Without any, one summary line goes to the output writer and the
 * result is 0.
 */
using Engine.Content;
using Engine.Diagnostics;

namespace Vantrel.Tools;

/// <summary>"validate [contentDir]": loads every content file and lists every problem; exit 1 when there are any.</summary>
public static class ValidateCommand
{
    public static int Run(string? contentDir, TextWriter output, TextWriter errors)
    {
        // An explicit argument wins, then a search from the working directory, then one from the
        // program's own folder; the relative path "content" is the last resort.
        var root = contentDir ?? ContentFolder.FindRepositoryContent(Directory.GetCurrentDirectory())
            ?? ContentFolder.FindRepositoryContent(AppContext.BaseDirectory) ?? "content";
        Log.WriteToConsole = false;
        var found = new List<ContentError>(ContentValidator.Validate(root));
        found.AddRange(JoystickImagesCheck.Run(root));
        found.AddRange(MediaNamesCheck.Run(root));
        found.AddRange(StationContentCheck.Run(root));
        if (found.Count > 0)
        {
            foreach (var e in found) errors.WriteLine(e.ToString());
            errors.WriteLine($"{found.Count} content error{(found.Count == 1 ? "" : "s")} in {root}");
            return 1;
        }
        output.WriteLine($"Content OK: {Summary(root)}");
        return 0;
    }

    private static string Summary(string root)
    {
        var db = new ContentDatabase(root, logErrors: false);
        return $"{db.BuildList.Count} scenes in the build list, {db.TemplateNames.Count} templates, {db.AssetPaths.Count} assets ({Path.GetFullPath(root)})";
    }
}
