/*
 * Forwards messages to the engine log at three levels, writing a null message as empty text. The
 * overloads taking an object also pass it to the log along with the prefixed message.
 */
using Engine;

/// <summary>Log facade that prefixes a message with the short type name of the object it concerns.</summary>
public static class D
{
    public static void Log(object? msg) => Engine.Diagnostics.Log.Info(msg?.ToString() ?? "");

    public static void LogWarning(object? msg) => Engine.Diagnostics.Log.Warning(msg?.ToString() ?? "");

    public static void LogError(object? msg) => Engine.Diagnostics.Log.Error(msg?.ToString() ?? "");

    public static void Log(object mb, object? msg) => Engine.Diagnostics.Log.Info(Prefix(mb, msg), mb);

    public static void LogWarning(object mb, object? msg) => Engine.Diagnostics.Log.Warning(Prefix(mb, msg), mb);

    public static void LogError(object mb, object? msg) => Engine.Diagnostics.Log.Error(Prefix(mb, msg), mb);

    private static string Prefix(object mb, object? msg)
    {
        // A null object throws here, so the prefixed overloads need a real one even when the
        // message is null.
        ArgumentNullException.ThrowIfNull(mb);
        return "#" + mb.GetType().ShortName() + "# " + msg;
    }
}
