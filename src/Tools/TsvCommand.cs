/*
 * Runs one sheet action from the command line and answers with an exit code: 0 for success, 1 for
 * a sheet, clipboard or download that failed, 2 for wrong usage. Run checks the arguments and
 * picks the path. For read, validate and copy, TryLoad turns a file or standard input into text,
 * TSVUtil parses it, and the table is printed, checked or put on the clipboard. Download instead
 * fetches the text itself, refuses what is plainly no sheet, and parses it before anything is
 * written. Results go to the output writer and complaints to the error writer, so printed output
 * can be piped.
 */
using System.Diagnostics;
using Engine.Hosting;
using Engine.Net;
using Engine.Platform;
using Engine.Runtime;
using Engine.UI;
using Vantrel.Common.TSV;
using Vantrel.Tools.Platform;

namespace Vantrel.Tools;

/// <summary>
/// "tsv read|validate|copy|download ...": the sheet actions of the authoring tools. A sheet comes from a file or,
/// as "-", from standard input.
/// </summary>
public static class TsvCommand
{
    public const string Usage =
        "  tsv read <file|->                    show a sheet's header and rows\n" +
        "  tsv validate <file|-> [col:type ...]  check a sheet parses and its cells read as int, float, bool or string\n" +
        "  tsv copy <file|->                    put the sheet on the desktop clipboard (xclip, xsel or wl-copy)\n" +
        "  tsv download <url> [file] [--follow-redirects]\n" +
        "                                       download a sheet's export; print it or write it to the file\n" +
        "                                       (a redirect to another host or scheme is followed only when asked)";

    /// <summary>The largest sheet read: a station sheet is a few kilobytes, and the whole text is held to be parsed.</summary>
    public const int MaxSheetBytes = 16 * 1024 * 1024;

    public const string FollowRedirects = "--follow-redirects";

    /// <summary>
    /// The clipboard is made only when "copy" needs it; a caller that passes its own keeps
    /// ProcessClipboard from being created at all.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextReader input, TextWriter output, TextWriter errors, IClipboard? clipboard = null)
    {
        var action = args.Count > 0 ? args[0] : "";
        if (args.Count < 2 || action is not ("read" or "validate" or "copy" or "download"))
        {
            errors.WriteLine("usage:\n" + Usage);
            return 2;
        }
        try
        {
            if (action == "download")
            {
                // The flag may stand anywhere after the action, so it is taken out before the
                // places are counted. "download --follow-redirects" passes the two-argument check
                // above but leaves nothing here, and gets the usage text.
                var rest = args.Skip(1).Where(static a => a != FollowRedirects).ToList();
                if (rest.Count is < 1 or > 2)
                {
                    errors.WriteLine("usage:\n" + Usage);
                    return 2;
                }
                return Download(rest[0], rest.Count > 1 ? rest[1] : null, args.Contains(FollowRedirects), output, errors);
            }
            // TryLoad has already written the reason when it returns false, so nothing is added
            // here.
            if (!TryLoad(args[1], input, errors, out var text)) return 1;
            // Throws on a column name that appears twice or a line wider than the header; the
            // catch below turns that into a message and exit code 1.
            var table = TSVUtil.Parse(text, "\t");
            switch (action)
            {
                case "read":
                    Print(table, output);
                    return 0;
                case "validate":
                    return Validate(table, args.Skip(2).ToList(), output, errors);
                // Only "copy" gets here, as the check at the top let no other action through. The
                // text is rebuilt from the table, so columns with an empty header cell are gone
                // from the copy.
                default:
                    (clipboard ?? new ProcessClipboard()).SetText(TSVUtil.Stringify(table, "\t"));
                    output.WriteLine($"Copied {table.Rows} rows to the clipboard");
                    return 0;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            errors.WriteLine($"{Describe(e)}: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// The label before the message tells which stage failed; whatever is neither a clipboard nor a
    /// download exception counts as "sheet".
    /// </summary>
    private static string Describe(Exception e) => e switch
    {
        ClipboardException => "clipboard",
        HttpTextException => "download",
        _ => "sheet",
    };

    // Read up to the cap and no further (a device or a huge file must not take the memory), as UTF-8 text only.
    private static bool TryLoad(string source, TextReader input, TextWriter errors, out string text)
    {
        text = "";
        try
        {
            if (source == "-")
            {
                var chunk = new char[64 * 1024];
                var read = new System.Text.StringBuilder();
                int n;
                while ((n = input.Read(chunk, 0, chunk.Length)) > 0)
                {
                    // Checked before the append, so the builder never grows past the cap. The
                    // count is in characters here and in bytes for a file.
                    if (read.Length + n > MaxSheetBytes) return TooLarge(source, errors);
                    read.Append(chunk, 0, n);
                }
                text = read.ToString();
                // The reader has already decoded its input, so bad bytes can no longer throw; the
                // replacement character is the trace they leave. Text that really contains that
                // character is refused too.
                if (text.Contains('\uFFFD')) return NotText(source, "it is not UTF-8 text", errors);
            }
            else
            {
                using var file = File.OpenRead(source);
                using var bytes = new MemoryStream();
                var chunk = new byte[64 * 1024];
                int n;
                while ((n = file.Read(chunk, 0, chunk.Length)) > 0)
                {
                    if (bytes.Length + n > MaxSheetBytes) return TooLarge(source, errors);
                    bytes.Write(chunk, 0, n);
                }
                // GetBuffer hands out the stream's whole inner array without copying, and that can
                // be longer than what was written, hence the cut to Length.
                var span = bytes.GetBuffer().AsSpan(0, (int)bytes.Length);
                // GetString would keep the byte order mark as a character, making it part of the
                // first column's name, so that a lookup of "id" would miss.
                if (span.StartsWith(System.Text.Encoding.UTF8.Preamble)) span = span[3..];
                text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(span);
            }
        }
        catch (System.Text.DecoderFallbackException)
        {
            // DecoderFallbackException is an ArgumentException, so this handler has to stay above
            // the general one.
            return NotText(source, "it is not UTF-8 text", errors);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"cannot read {source}: {e.Message}");
            return false;
        }
        // A NUL is valid UTF-8 and passes the strict decoding, so it needs its own test.
        if (text.Contains('\0')) return NotText(source, "it holds binary data", errors);
        return true;
    }

    /// <summary>
    /// Returns false so that TryLoad can report and give up in one statement; NotText does the
    /// same.
    /// </summary>
    private static bool TooLarge(string source, TextWriter errors)
    {
        errors.WriteLine($"{Name(source)} is not a sheet: it is larger than {MaxSheetBytes / (1024 * 1024)} MB");
        return false;
    }

    private static bool NotText(string source, string why, TextWriter errors)
    {
        errors.WriteLine($"{Name(source)} is not a sheet: {why}");
        return false;
    }

    private static string Name(string source) => source == "-" ? "standard input" : source;

    /// <summary>Why a downloaded text is no sheet export (empty, a web page such as a sign-in page, binary), or null.</summary>
    public static string? NotASheet(string text)
    {
        // Leading blanks are skipped so that a page starting with empty lines is still recognised
        // by its "<". An empty span counts as white space, which covers an empty answer.
        var trimmed = text.AsSpan().TrimStart();
        if (trimmed.IsWhiteSpace()) return "the answer is empty";
        if (trimmed.StartsWith("<")) return "the answer is a web page, not a sheet (is the sheet shared, and the address its tab-separated export?)";
        if (text.Contains('\0')) return "the answer holds binary data";
        return null;
    }

    /// <summary>
    /// Row numbers start at 0 with the first line after the header. "(none)" marks a null cell,
    /// which a line shorter than the header leaves behind; an empty cell prints as nothing after
    /// the "=".
    /// </summary>
    private static void Print(TSVTable table, TextWriter output)
    {
        output.WriteLine($"columns: {string.Join(", ", table.Header)}");
        output.WriteLine(table.ToString());
        for (var r = 0; r < table.Rows; r++)
        {
            var cells = new List<string>();
            foreach (var name in table.Header) cells.Add($"{name}={table.GetString(name, r) ?? "(none)"}");
            output.WriteLine($"{r}: {string.Join(", ", cells)}");
        }
    }

    private static int Validate(TSVTable table, List<string> columns, TextWriter output, TextWriter errors)
    {
        var reader = TSVReader.Read(table);
        var problems = 0;
        foreach (var column in columns)
        {
            // Split at the last colon, so a name may hold colons itself: "a:b:int" is column "a:b"
            // read as int, and plain "cost" is read as string.
            var colon = column.LastIndexOf(':');
            var name = colon < 0 ? column : column[..colon];
            var type = colon < 0 ? "string" : column[(colon + 1)..];
            // Has to be tested first: a column that does not exist reads as null, which converts
            // to 0 or false without an error, and the check would pass.
            if (table.ColumnOf(name) < 0)
            {
                errors.WriteLine($"missing column \"{name}\"");
                problems++;
                continue;
            }
            for (var row = 0; row < reader.Length; row++)
            {
                try
                {
                    // Only the exception matters, the value is discarded; the cast to object gives
                    // the arms a common type. As int, "12.5" passes (rounded to 12), "3000000000"
                    // overflows and an empty cell is a format error, while a null cell reads as 0.
                    _ = type switch
                    {
                        "int" => reader.Get<int>(name, row),
                        "float" => Finite(reader.Get<float>(name, row)),
                        "bool" => reader.Get<bool>(name, row),
                        "string" => (object?)reader.Get<string>(name, row),
                        _ => throw new ArgumentException($"unknown type \"{type}\" (int, float, bool or string)"),
                    };
                }
                catch (ArgumentException e) when (e.Message.StartsWith("unknown type", StringComparison.Ordinal))
                {
                    // A mistake in the command and not in the sheet, so it ends the check at once
                    // with the usage code instead of being counted as a problem.
                    errors.WriteLine(e.Message);
                    return 2;
                }
                catch (Exception e) when (e is FormatException or OverflowException)
                {
                    errors.WriteLine($"row {row}, {name}: \"{table.GetString(name, row)}\" is not a valid {type}");
                    problems++;
                }
            }
        }
        if (problems > 0)
        {
            errors.WriteLine($"{problems} problem{(problems == 1 ? "" : "s")} in the sheet");
            return 1;
        }
        output.WriteLine($"Sheet OK: {table.Rows} rows, columns {string.Join(", ", table.Header)}");
        return 0;
    }

    // "NaN" and "Infinity" parse as floats, but no cost or time is either.
    private static float Finite(float value) => float.IsFinite(value) ? value : throw new FormatException("not a finite number");

    // The download's callbacks come back on the frame's thread, so a headless host runs frames until one of them has.
    private static int Download(string url, string? file, bool followRedirects, TextWriter output, TextWriter errors)
    {
        using var host = new EngineHost();
        // Redirects are collected while the download runs and printed after the loop; the
        // concurrent queue allows them to be added from another thread.
        var redirects = new System.Collections.Concurrent.ConcurrentQueue<string>();
        host.Runtime.AddService<IHttpTextClient>(new HttpTextClient(HttpTextClient.DefaultTimeout, followRedirects)
        {
            Redirected = (from, to) => redirects.Enqueue($"download: {from} redirected to {to}"),
        });
        // Both null means no answer yet; the callbacks set one of them, which ends the loop below.
        string? body = null, error = null;
        TSVUtil.DownloadTSV(url, text => body = text, reason => error = reason);
        var clock = Stopwatch.StartNew();
        while (body is null && error is null)
        {
            host.Step();
            // Five seconds beyond the client's own timeout, so that the client can report its
            // failure first. Setting the error here is what ends the loop if no callback comes.
            if (clock.Elapsed > HttpTextClient.DefaultTimeout + TimeSpan.FromSeconds(5)) error = "the download never finished";
            else Thread.Sleep(5);
        }
        // where the sheet really came from, on the error stream so a printed sheet stays as it is
        foreach (var line in redirects) errors.WriteLine(line);
        if (error is not null)
        {
            errors.WriteLine("download: " + error);
            return 1;
        }
        if (NotASheet(body!) is { } problem)
        {
            errors.WriteLine($"download: {problem}; nothing written");
            return 1;
        }
        // Parsed before the output is touched: a malformed sheet throws to Run's handler, and an
        // existing file keeps its content. The table serves only for the row count, since the body
        // is written just as it was received.
        var table = TSVUtil.Parse(body!, "\t");
        if (file is null) output.Write(body);
        else
        {
            File.WriteAllText(file, body);
            output.WriteLine($"Wrote {table.Rows} rows to {file}");
        }
        return 0;
    }
}
