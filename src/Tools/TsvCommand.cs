using System.Diagnostics;
using Engine;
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
        "  tsv download <url> [file]            download a sheet's export; print it or write it to the file";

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
            if (action == "download") return Download(args[1], args.Count > 2 ? args[2] : null, output, errors);
            if (!TryLoad(args[1], input, errors, out var text)) return 1;
            var table = TSVUtil.Parse(text, "\t");
            switch (action)
            {
                case "read":
                    Print(table, output);
                    return 0;
                case "validate":
                    return Validate(table, args.Skip(2).ToList(), output, errors);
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

    private static string Describe(Exception e) => e switch
    {
        ClipboardException => "clipboard",
        HttpTextException => "download",
        _ => "sheet",
    };

    private static bool TryLoad(string source, TextReader input, TextWriter errors, out string text)
    {
        if (source == "-")
        {
            text = input.ReadToEnd();
            return true;
        }
        try
        {
            text = File.ReadAllText(source);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"cannot read {source}: {e.Message}");
            text = "";
            return false;
        }
    }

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
            var colon = column.LastIndexOf(':');
            var name = colon < 0 ? column : column[..colon];
            var type = colon < 0 ? "string" : column[(colon + 1)..];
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
                    _ = type switch
                    {
                        "int" => reader.Get<int>(name, row),
                        "float" => reader.Get<float>(name, row),
                        "bool" => reader.Get<bool>(name, row),
                        "string" => (object?)reader.Get<string>(name, row),
                        _ => throw new ArgumentException($"unknown type \"{type}\" (int, float, bool or string)"),
                    };
                }
                catch (ArgumentException e) when (e.Message.StartsWith("unknown type", StringComparison.Ordinal))
                {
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

    // The download's callbacks come back on the frame's thread, so a headless host runs frames until one of them has.
    private static int Download(string url, string? file, TextWriter output, TextWriter errors)
    {
        using var host = new EngineHost();
        string? body = null, error = null;
        TSVUtil.DownloadTSV(url, text => body = text, reason => error = reason);
        var clock = Stopwatch.StartNew();
        while (body is null && error is null)
        {
            host.Step();
            if (clock.Elapsed > HttpTextClient.DefaultTimeout + TimeSpan.FromSeconds(5)) error = "the download never finished";
            else Thread.Sleep(5);
        }
        if (error is not null)
        {
            errors.WriteLine("download: " + error);
            return 1;
        }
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
