/*
 * Checks the clipboard that works by running a command-line tool, using fake tools in place of the
 * real ones. Each test writes a shell script under a tool's name into its own temporary folder,
 * and Clipboard() builds a ProcessClipboard whose PATH is that folder. The script records its
 * arguments and input in files that the test then reads. The last test goes one level up, to the
 * copy utility that finds its clipboard through the host's services.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Platform;
using Engine.Runtime;
using Engine.UI;
using Vantrel.Tools.Platform;

namespace Tools.Tests.TSV;

public sealed class ClipboardTests : IDisposable
{
    /// <summary>
    /// Holds the fake tools and the files args and kept that they write. The test class is created
    /// anew for each test, so no recording leaks into the next.
    /// </summary>
    private readonly string _bin = Directory.CreateTempSubdirectory("clip").FullName;

    // A stand-in for xclip that keeps what it is given on its standard input, and its arguments one a line.
    private string FakeTool(string name, int exitCode = 0)
    {
        var path = Path.Combine(_bin, name);
        // One script serves both directions: with an output flag it prints the kept text,
        // otherwise it stores its standard input. It exits with the given code after doing that
        // work.
        File.WriteAllText(path,
            "#!/bin/sh\n" +
            $"for a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{_bin}/args'\n" +
            $"case \"$*\" in *-out*|*--output*) cat '{_bin}/kept' ;; *) cat > '{_bin}/kept' ;; esac\n" +
            $"exit {exitCode}\n");
        // Without the execute bit a Unix system would not run the script; Windows has no such file
        // mode.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// Variables come from this lookup and not from the process, so tools installed on the machine
    /// are not found and the desktop settings are whatever the test passes.
    /// </summary>
    private ProcessClipboard Clipboard(string? display = ":9", string? wayland = null) =>
        new(name => name switch
        {
            "PATH" => _bin,
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });

    [Fact]
    public void Text_goes_through_standard_input_unchanged()
    {
        FakeTool("xclip");
        // Tabs, a line break, quotes and shell syntax would be changed if the text passed through
        // a shell command line.
        const string text = "name\tjson\r\nit's\t{\"a\":\"$(rm -rf /)\"} `x` $HOME";
        Clipboard().SetText(text);
        Assert.Equal(text, File.ReadAllText(Path.Combine(_bin, "kept")));
        // Must come before GetText, which runs the tool again and overwrites args.
        Assert.Equal("-selection\nclipboard\n-in\n", File.ReadAllText(Path.Combine(_bin, "args")));
        Assert.Equal(text, Clipboard().GetText());
    }

    [Fact]
    public void Xsel_serves_when_xclip_is_missing()
    {
        FakeTool("xsel");
        Clipboard().SetText("abc");
        Assert.Equal("--clipboard\n--input\n", File.ReadAllText(Path.Combine(_bin, "args")));
    }

    [Theory]
    [InlineData(null, null, "No desktop clipboard: neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(":9", null, "No clipboard tool: install xclip or xsel")]
    [InlineData(null, "wayland-0", "No clipboard tool: install wl-clipboard (wl-copy), or xclip or xsel")]
    public void Says_what_is_missing(string? display, string? wayland, string message)
    {
        var e = Assert.Throws<ClipboardException>(() => Clipboard(display, wayland).SetText("x"));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_failing_tool_is_reported_with_its_exit_code()
    {
        FakeTool("xclip", exitCode: 3);
        var e = Assert.Throws<ClipboardException>(() => Clipboard().SetText("x"));
        Assert.Equal("xclip failed with exit code 3", e.Message);
    }

    [Fact]
    public void The_copy_utility_logs_failures_instead_of_raising_them()
    {
        using var host = new EngineHost();
        host.Runtime.AddService<IClipboard>(Clipboard(display: null));
        using var log = Log.Capture();
        ClipboardUtility.CopyToClipboard("x");
        Assert.True(log.Contains("Error copying to clipboard: No desktop clipboard", LogLevel.Error));

        // Replaces the failing clipboard in the same host, so the next copy succeeds.
        host.Runtime.AddService<IClipboard>(new MemoryClipboard());
        ClipboardUtility.CopyToClipboard("a\t\"b\"");
        Assert.Equal("a\t\"b\"", Engine.Platform.Clipboard.Text);
    }

    public void Dispose() => Directory.Delete(_bin, recursive: true);
}
