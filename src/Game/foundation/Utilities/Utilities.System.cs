using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Vantrel.Utils;

public static partial class Utilities
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Whole seconds since 1970-01-01 UTC, rounded down; local and unspecified times count as local.</summary>
    public static double ToUnixTimestamp(DateTime time) => Math.Floor((time.ToUniversalTime() - Epoch).TotalSeconds);

    public static int ToUnixTimestampInt(DateTime time) => (int)ToUnixTimestamp(time);

    public static DateTime FromUnixTimestamp(double seconds) =>
        Epoch.AddMilliseconds(Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero));

    public static DateTime FromUnixTimestampInt(int seconds) => Epoch.AddSeconds(seconds);

    public static string MD5(string text) => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>The system clipboard's text.</summary>
    public static string clipBoard
    {
        get => Clipboard.Text;
        set => Clipboard.Text = value;
    }

    /// <summary>The content's "version" text resource, or the application's version when no content is mounted.</summary>
    public static string ReadVersion() => Resources.LoadText("version")?.Trim() ?? Application.Version;

    /// <summary>Writes the text and one line feed, UTF-8 without a byte-order mark.</summary>
    public static void WriteTextFile(string sFilePathAndName, string sTextContents)
    {
        using var writer = new StreamWriter(sFilePathAndName, false, new UTF8Encoding(false));
        writer.Write(sTextContents);
        writer.Write('\n');
        writer.Flush();
    }
}
