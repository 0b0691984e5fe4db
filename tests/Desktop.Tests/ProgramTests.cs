using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The desktop program's start-up failures: one clear line, exit code 1, no hang.</summary>
public sealed class ProgramTests
{
    private static (int Code, string Out, string Err) RunDesktop(string arguments, string? display)
    {
        var info = new ProcessStartInfo("dotnet", $"\"{Path.Combine(AppContext.BaseDirectory, "Desktop.dll")}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (display is null) info.Environment.Remove("DISPLAY");
        else info.Environment["DISPLAY"] = display;
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(30_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the program hung");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    private static string BrokenContent(string scenesJson)
    {
        var folder = Path.Combine(Path.GetTempPath(), "desktop-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (scenesJson.Length > 0) File.WriteAllText(Path.Combine(folder, "scenes.json"), scenesJson);
        return folder;
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":97")]
    public void Without_a_display_it_says_it_needs_a_graphical_session(string? display)
    {
        var (code, stdout, stderr) = RunDesktop("", display);

        Assert.Equal(1, code);
        var lines = (stdout + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.Contains("needs a graphical session", line);
    }

    [Theory]
    [InlineData("missing folder", "the folder does not exist")]
    [InlineData("", "scenes.json is missing")]
    [InlineData("{ not json", "scenes.json cannot be read")]
    [InlineData("[]", "scenes.json names no scene")]
    public void A_missing_or_broken_content_folder_names_the_path(string scenesJson, string problem)
    {
        var folder = scenesJson == "missing folder" ? Path.Combine(Path.GetTempPath(), "no-such-content-" + Guid.NewGuid().ToString("N")) : BrokenContent(scenesJson);

        var (code, stdout, stderr) = RunDesktop($"--content \"{folder}\"", null);

        Assert.Equal(1, code);
        var line = Assert.Single((stdout + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(folder, line);
        Assert.Contains(problem, line);
    }
}
