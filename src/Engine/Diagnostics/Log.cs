/*
 * Passes each message to all open captures and then, if the console settings allow, to standard
 * output or standard error. The level helpers and Exception all go through Log.Write, so captures
 * and console see the same messages. A capture receives entries from Log.Capture until its
 * Dispose, which takes it off the shared list; the entries it holds stay readable afterwards.
 */
namespace Engine.Diagnostics;

/// <summary>
/// The order matters: Write compares levels by value, so a more severe level must come later.
/// </summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message, object? Context);

/// <summary>The engine's log: console output plus captures that tests read.</summary>
public static class Log
{
    private static readonly List<LogCapture> Captures = new();
    /// <summary>
    /// Guards the list of captures, and is held while an entry is added to them.
    /// </summary>
    private static readonly object Gate = new();

    /// <summary>Whether lines also go to the console (tests turn this off to keep output short).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>The lowest level written to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>
    /// Logs the full text, with type, stack trace and inner exceptions, as the message; the entry
    /// does not keep the exception object.
    /// </summary>
    public static void Exception(Exception e, object? context = null) => Write(LogLevel.Error, e.ToString(), context);

    public static void Write(LogLevel level, string message, object? context)
    {
        lock (Gate)
        {
            // Comes before the console checks, so captures receive entries that WriteToConsole or
            // ConsoleLevel keep off the console.
            for (var i = 0; i < Captures.Count; i++) Captures[i].Add(new LogEntry(level, message, context));
        }
        if (!WriteToConsole || level < ConsoleLevel) return;
        var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
        var suffix = context is null ? "" : $" ({context})";
        var writer = level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(prefix + message + suffix);
    }

    /// <summary>Starts capturing log lines until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (Gate) Captures.Add(capture);
        return capture;
    }

    internal static void Release(LogCapture capture)
    {
        lock (Gate) Captures.Remove(capture);
    }
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();

    /// <summary>
    /// A live view, not a copy: it grows with later messages and empties on Clear.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    internal void Add(LogEntry e) => _entries.Add(e);

    /// <summary>
    /// Runs lazily over the live list, so logging while a caller is still enumerating makes the
    /// next step throw. A null level lets every entry through.
    /// </summary>
    public IEnumerable<string> Messages(LogLevel? level = null)
    {
        foreach (var e in _entries)
            if (level is null || e.Level == level) yield return e.Message;
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        foreach (var m in Messages(level))
            if (m.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Clear() => _entries.Clear();

    public void Dispose() => Log.Release(this);
}
