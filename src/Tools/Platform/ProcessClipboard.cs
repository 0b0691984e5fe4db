/*
 * Copies and pastes text by starting one external clipboard tool per call. GetText and SetText
 * both ask Tool for a program and its arguments, then hand these to Run, which feeds or reads the
 * process and waits for it to end. A null input is what tells Run to read instead of write.
 * Nothing is kept between calls, so each call looks at the environment and PATH afresh. A missing
 * desktop, a missing tool, a timeout and a non-zero exit code all surface as ClipboardException.
 */
using System.Diagnostics;

using Engine.Platform;
using Engine.Time;

namespace Vantrel.Tools.Platform;

/// <summary>
/// The desktop clipboard for command-line tools, without a window: the text goes through the standard input of
/// wl-copy (Wayland), xclip or xsel (X11), never through a command line or a shell.
/// </summary>
public sealed class ProcessClipboard : IClipboard
{
    private static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(10);

    private readonly Func<string, string?> _environment;

    public ProcessClipboard() : this(Environment.GetEnvironmentVariable) { }

    /// <summary>With another environment (PATH, DISPLAY, WAYLAND_DISPLAY), for tests.</summary>
    public ProcessClipboard(Func<string, string?> environment) => _environment = environment;

    public string GetText() => Run(Tool(write: false), input: null);

    /// <summary>
    /// Null becomes an empty string here because Run takes a null input as a request to read.
    /// </summary>
    public void SetText(string text) => Run(Tool(write: true), text ?? "");

    /// <summary>
    /// The order is the preference: Wayland's own tool, then xclip, then xsel. With both display
    /// variables set and wl-copy missing from PATH, the X11 tools still get their turn; with only
    /// WAYLAND_DISPLAY set they are not tried.
    /// </summary>
    private (string Path, string[] Args) Tool(bool write)
    {
        var wayland = !string.IsNullOrEmpty(_environment("WAYLAND_DISPLAY"));
        var x11 = !string.IsNullOrEmpty(_environment("DISPLAY"));
        if (!wayland && !x11)
            throw new ClipboardException("No desktop clipboard: neither DISPLAY nor WAYLAND_DISPLAY is set");
        if (wayland && Find(write ? "wl-copy" : "wl-paste") is { } wl)
            return (wl, write ? System.Array.Empty<string>() : new[] { "--no-newline" });
        if (x11 && Find("xclip") is { } xclip)
            return (xclip, new[] { "-selection", "clipboard", write ? "-in" : "-out" });
        if (x11 && Find("xsel") is { } xsel)
            return (xsel, new[] { "--clipboard", write ? "--input" : "--output" });
        throw new ClipboardException(wayland
            ? "No clipboard tool: install wl-clipboard (wl-copy), or xclip or xsel"
            : "No clipboard tool: install xclip or xsel");
    }

    /// <summary>
    /// Walks PATH in order, so the first folder holding the name wins. An unset PATH counts as
    /// empty, gives no folders and so yields null.
    /// </summary>
    private string? Find(string name)
    {
        foreach (var dir in (_environment("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static string Run((string Path, string[] Args) tool, string? input)
    {
        var info = new ProcessStartInfo(tool.Path)
        {
            UseShellExecute = false,
            RedirectStandardInput = input is not null,
            // xclip stays behind to serve the selection and keeps inherited pipes open, so only reads capture output
            RedirectStandardOutput = input is null,
        };
        foreach (var a in tool.Args) info.ArgumentList.Add(a);
        var name = System.IO.Path.GetFileName(tool.Path);
        using var process = Process.Start(info) ?? throw new ClipboardException($"{name} did not start");
        var output = "";
        if (input is not null)
        {
            process.StandardInput.Write(input);
            // Closing the stream signals end of input; without it the tool would keep waiting for
            // more text and not finish.
            process.StandardInput.Close();
        }
        else
        {
            // Output is drained before the wait for exit, because a tool blocked on a full pipe
            // would not exit. Reading asynchronously lets the timeout apply to the read as well.
            var read = process.StandardOutput.ReadToEndAsync();
            if (!read.Wait(ToolTimeout)) Kill(process, name);
            output = read.Result;
        }
        // The exit code can be read only once the process has ended, so this wait must come before
        // the check below.
        if (!process.WaitForExit(ToolTimeout)) Kill(process, name);
        if (process.ExitCode != 0) throw new ClipboardException($"{name} failed with exit code {process.ExitCode}");
        return output;
    }

    /// <summary>
    /// Does not return normally: it ends in a throw, so callers need no return after it. The
    /// swallowed InvalidOperationException covers a process that ended by itself just before the
    /// kill.
    /// </summary>
    private static void Kill(Process process, string name)
    {
        try { process.Kill(); }
        catch (InvalidOperationException) { }
        throw new ClipboardException($"{name} did not finish within {ToolTimeout.TotalSeconds} s");
    }
}
