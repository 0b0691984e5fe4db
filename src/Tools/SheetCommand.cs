/*
 * Runs one action on one sheet asset inside an engine host started on the content folder. Run
 * parses the arguments, finds the asset and hands over to a path per action. Paste and download
 * both end in Commit, which checks the sheet before the asset's file is written; find and populate
 * open a scene first and then write; export leaves the asset's file alone. The log capture is
 * started before the host, and download and export clear it before they act and then search it for
 * errors. Exit codes are 0 for success, 1 for a failed action and 2 for wrong usage.
 */
using System.Diagnostics;
using System.Text;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Net;
using Engine.Platform;
using Engine.Runtime;
using Engine.Scene;
using Engine.UI;
using Vantrel.Common.TSV;
using Vantrel.Idle;
using Vantrel.Tools.Platform;

namespace Vantrel.Tools;

/// <summary>
/// "sheet download|paste|find|populate|export &lt;asset&gt; ...": the inspector actions of the sheet assets, on the content
/// folder's assets and its open scene. An action that changes an asset writes its file back as the editor would.
/// </summary>
public static class SheetCommand
{
    public const string DefaultScene = "WorldMaple";

    public const string Usage =
        "  sheet download <asset>               download the asset's url and import the sheet into the asset\n" +
        "                                       (a redirect to another host or scheme is followed only with " + TsvCommand.FollowRedirects + ")\n" +
        "  sheet paste <asset> <file|->         import a sheet from a file or standard input into the asset\n" +
        "  sheet find <asset>                   list the open scene's station definitions in the asset, then populate it\n" +
        "  sheet populate <asset>               fill the asset's rows from its station definitions and the open scene\n" +
        "  sheet export <asset> [--out file]    put the asset's rows on the desktop clipboard as a sheet (or into the file)\n" +
        "    sheet options: --content <folder> (default: the repository's content), --scene <name> (default: " + DefaultScene + ")\n" +
        "    World 1 assets: sheets/maple/UpgradeRequirements, sheets/maple/UpgradeCosts";

    /// <summary>
    /// Run refuses a name that is not in this list, and its switch treats whatever is left over as
    /// export, so a new action needs an entry here and a case there.
    /// </summary>
    private static readonly string[] Actions = { "download", "paste", "find", "populate", "export" };

    public static int Run(IReadOnlyList<string> args, TextReader input, TextWriter output, TextWriter errors,
        IClipboard? clipboard = null, IHttpTextClient? http = null)
    {
        // Options may stand anywhere among the arguments; what is not an option is collected here
        // in order: action, asset and, for paste, the source.
        var positional = new List<string>();
        string? content = null, scene = null, outFile = null;
        var followRedirects = false;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == TsvCommand.FollowRedirects) followRedirects = true;
            else if (args[i] is "--content" or "--scene" or "--out")
            {
                if (i + 1 >= args.Count)
                {
                    errors.WriteLine($"{args[i]} needs a value");
                    return 2;
                }
                // The increment consumes the value, so the option's name is now at i - 1. For
                // export a --out f, i goes from 2 to 3, value is "f" and args[2] is "--out".
                var value = args[++i];
                if (args[i - 1] == "--content") content = value;
                else if (args[i - 1] == "--scene") scene = value;
                else outFile = value;
            }
            else positional.Add(args[i]);
        }
        var action = positional.Count > 0 ? positional[0] : "";
        // Paste takes exactly three positional arguments and the other actions exactly two, so a
        // forgotten or surplus one gives the usage text instead of being ignored.
        if (!Actions.Contains(action) || positional.Count < (action == "paste" ? 3 : 2) || positional.Count > (action == "paste" ? 3 : 2)
            || outFile is not null && action != "export")
        {
            errors.WriteLine("usage:\n" + Usage);
            return 2;
        }
        // A folder given with --content is used as it stands. Otherwise the search starts at the
        // current directory, then at the program's own folder, and ends with a plain "content".
        var root = content ?? ContentFolder.FindRepositoryContent(Directory.GetCurrentDirectory())
            ?? ContentFolder.FindRepositoryContent(AppContext.BaseDirectory) ?? "content";
        if (!Directory.Exists(root))
        {
            errors.WriteLine($"no content folder at {root}");
            return 1;
        }

        // This switch is static and outlives the call, so its value is remembered and put back in
        // the finally block; meanwhile messages are reported through the errors writer.
        var console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        using var log = Log.Capture();
        using var host = new EngineHost(root);
        // A concurrent queue lets the redirect callback add lines from whatever thread it runs on,
        // while Download alone takes them out and prints them.
        var redirects = new System.Collections.Concurrent.ConcurrentQueue<string>();
        try
        {
            // A client passed by the caller is used as it is: followRedirects then has no effect
            // and the redirect queue stays empty.
            if (http is not null) host.Runtime.AddService(http);
            else
                host.Runtime.AddService<IHttpTextClient>(new HttpTextClient(HttpTextClient.DefaultTimeout, followRedirects)
                {
                    // where the sheet really came from, said on the error stream
                    Redirected = (from, to) => redirects.Enqueue($"download: {from} redirected to {to}"),
                });
            host.Content!.LogErrors = false;
            var path = positional[1];
            // An unknown path and an asset of another type end in the same message, which lists
            // the sheet assets that do exist.
            if (host.Content.Asset(path) is not TSVAsset asset)
            {
                errors.WriteLine($"no sheet asset \"{path}\" under {Path.Combine(root, "assets")} (sheet assets: {string.Join(", ", SheetAssets(host.Content))})");
                return 1;
            }
            switch (action)
            {
                case "paste":
                    // The source is read and vetted before Paste is called, so a bad file leaves
                    // the asset untouched.
                    if (!TryReadSheet(positional[2], input, errors, out var text)) return 1;
                    return Import(host, asset, () => asset.Paste(text), log, output, errors);
                case "download":
                    return Download(host, asset, log, output, errors, redirects);
                case "find":
                case "populate":
                    if (!OpenScene(host, scene ?? DefaultScene, errors)) return 1;
                    log.Clear();
                    if (action == "find") FindAndAssign(asset);
                    else asset.Populate();
                    Write(host.Content, asset);
                    output.WriteLine($"{(action == "find" ? "Found and assigned" : "Populated")} {path}: {Describe(asset)}");
                    return 0;
                default:
                    return Export(host, asset, outFile, clipboard, log, output, errors);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            errors.WriteLine(OneLine(e.Message));
            return 1;
        }
        finally
        {
            Log.WriteToConsole = console;
        }
    }

    /// <summary>
    /// Each asset has to be fetched to learn its type, so this is work for the error message only.
    /// Ordinal order keeps the list the same under every culture.
    /// </summary>
    private static IEnumerable<string> SheetAssets(ContentDatabase content)
    {
        var found = new List<string>();
        foreach (var p in content.AssetPaths.OrderBy(p => p, StringComparer.Ordinal))
            if (content.Asset(p) is TSVAsset) found.Add(p);
        return found.Count == 0 ? new[] { "none" } : found;
    }

    // ---- import ---------------------------------------------------------------------------

    // A sheet must be text: a picture or a zip given by mistake is refused before it reaches the asset.
    private static bool TryReadSheet(string source, TextReader input, TextWriter errors, out string text)
    {
        // The out parameter needs a value before the try, because the catch blocks return without
        // setting it.
        text = "";
        try
        {
            // Strict decoding makes invalid bytes in a file throw. DecoderFallbackException is
            // itself an ArgumentException, so its catch must stay ahead of the filtered one below,
            // or the reader would be told "cannot read" instead of "not UTF-8".
            if (source == "-") text = input.ReadToEnd();
            else text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(File.ReadAllBytes(source));
        }
        catch (DecoderFallbackException)
        {
            errors.WriteLine($"{source} is not a sheet: it is not UTF-8 text");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"cannot read {source}: {e.Message}");
            return false;
        }
        // Standard input arrives already decoded, where bad bytes may have turned into U+FFFD
        // without an exception; this test catches those, and the NUL characters typical of binary
        // files.
        if (text.Contains('\0') || text.Contains('\uFFFD'))
        {
            errors.WriteLine($"{source} is not a sheet: it holds binary data");
            return false;
        }
        if (text.Trim().Length == 0)
        {
            errors.WriteLine($"{source} is empty: nothing to import");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Runs the asset's own paste and turns whatever it throws into one line and exit code 1.
    /// Writing happens only in Commit, so a failed paste leaves the file as it was.
    /// </summary>
    private static int Import(EngineHost host, TSVAsset asset, Action paste, LogCapture log, TextWriter output, TextWriter errors)
    {
        try
        {
            paste();
        }
        catch (Exception e)
        {
            errors.WriteLine(OneLine(e.Message));
            return 1;
        }
        return Commit(host, asset, output, errors);
    }

    // The asset takes what the sheet has; the command line also insists on every column and every cell, so that a
    // sheet cut short never lands in the content as zeros.
    private static int Commit(EngineHost host, TSVAsset asset, TextWriter output, TextWriter errors)
    {
        // By now the asset in memory already holds the new sheet; a refusal protects the file, and
        // the changed asset goes no further than this run's host.
        if (CheckSheet(asset) is { } problem)
        {
            errors.WriteLine($"{asset.AssetPath}: not imported: {problem}");
            return 1;
        }
        Write(host.Content!, asset);
        output.WriteLine($"Imported {asset.Table?.Rows ?? 0} rows into {asset.AssetPath}: {Describe(asset)}");
        return 0;
    }

    /// <summary>
    /// The columns a sheet must have, by asset type. A type not named here needs none, so
    /// CheckSheet accepts any table for it; a new sheet asset type belongs here and also in
    /// FindAndAssign, Rows and Describe.
    /// </summary>
    internal static string[] Columns(TSVAsset asset) => asset switch
    {
        UpgradeRequirementsTSVAsset => new[]
        {
            UpgradeRequirementsTSVAsset.NAME_KEY, UpgradeRequirementsTSVAsset.LEVEL_ID_KEY,
            UpgradeRequirementsTSVAsset.REQUIREMENT_ID_KEY, UpgradeRequirementsTSVAsset.JSON_KEY,
        },
        UpgradeStationDefsTSVAsset => new[] { UpgradeStationDefsTSVAsset.ID_KEY, UpgradeStationDefsTSVAsset.COST_KEY },
        _ => System.Array.Empty<string>(),
    };

    /// <summary>
    /// Gives the first problem found, or null when the sheet is complete. Columns come first, so
    /// the cell loop asks only for columns that exist.
    /// </summary>
    private static string? CheckSheet(TSVAsset asset)
    {
        var table = asset.Table;
        if (table is null) return "no sheet was read";
        var columns = Columns(asset);
        foreach (var column in columns)
            if (table.ColumnOf(column) < 0)
                return $"the sheet has no column \"{column}\" (it needs {string.Join(", ", columns)}; it has {string.Join(", ", table.Header)})";
        for (var row = 0; row < table.Rows; row++)
            foreach (var column in columns)
                if (table.GetString(column, row) is null)
                    return $"line {row + 2} is short: it has no \"{column}\" cell";
        return null;
    }

    private static int Download(EngineHost host, TSVAsset asset, LogCapture log, TextWriter output, TextWriter errors,
        System.Collections.Concurrent.ConcurrentQueue<string> redirects)
    {
        if (!asset.hasURL)
        {
            errors.WriteLine($"{asset.AssetPath} has no url: set \"url\" in its file to the sheet's tab-separated export");
            return 1;
        }
        var done = false;
        // Cleared so that errors logged while the host started or the asset loaded are not taken
        // for a failed download.
        log.Clear();
        asset.Download(() => done = true);
        // The loop gives up five seconds after the client's own timeout, so the client's more
        // exact error has time to reach the log first. With a client timeout of 20 s, the loop
        // ends after 25 s. A client of another type is given the default timeout.
        var limit = HttpText.Client(host.Runtime) is HttpTextClient client ? client.Timeout : HttpTextClient.DefaultTimeout;
        var clock = Stopwatch.StartNew();
        // the answer comes back on the frame's thread, where a failure is raised; the frame loop reports it to the log
        while (!done)
        {
            // The download advances only as frames are stepped here. Redirect lines are printed
            // before the error check, so they appear ahead of the failure they may explain.
            host.Step();
            while (redirects.TryDequeue(out var line)) errors.WriteLine(line);
            // Checked even when done was set in the same step, so a logged error beats a completed
            // callback and nothing is committed.
            if (FirstError(log) is { } failure)
            {
                errors.WriteLine("download: " + failure);
                return 1;
            }
            if (clock.Elapsed > limit + TimeSpan.FromSeconds(5))
            {
                errors.WriteLine($"download: no answer from {asset.url}");
                return 1;
            }
            // A short pause keeps the wait from using a whole core; it is skipped once the answer
            // is in.
            if (!done) Thread.Sleep(5);
        }
        return Commit(host, asset, output, errors);
    }

    // ---- scene ----------------------------------------------------------------------------

    private static bool OpenScene(EngineHost host, string scene, TextWriter errors)
    {
        // Checking the name first gives a message that lists the valid scenes, rather than a
        // failure from the load itself.
        if (!host.Content!.Contains(scene))
        {
            errors.WriteLine($"no scene \"{scene}\" in the build list ({string.Join(", ", host.Content.BuildList)})");
            return false;
        }
        // LoadAsync only starts the load; RunUntil then drives the host until it is done, so the
        // stations are there when the caller goes on.
        var load = Scenes.LoadAsync(scene, additive: false);
        host.RunUntil(() => load.IsDone, 5f, "the scene " + scene);
        return true;
    }

    /// <summary>
    /// Each asset type is cast to itself to reach its own FindAndAssign. The exception for other
    /// types is caught in Run and becomes exit code 1.
    /// </summary>
    private static void FindAndAssign(TSVAsset asset)
    {
        switch (asset)
        {
            case UpgradeRequirementsTSVAsset requirements:
                requirements.FindAndAssign();
                break;
            case UpgradeStationDefsTSVAsset costs:
                costs.FindAndAssign();
                break;
            default:
                throw new InvalidOperationException($"{asset.AssetPath} has no find and assign");
        }
    }

    // ---- export ---------------------------------------------------------------------------

    private static int Export(EngineHost host, TSVAsset asset, string? outFile, IClipboard? clipboard, LogCapture log,
        TextWriter output, TextWriter errors)
    {
        // With --out the text is collected in memory and then written to the file, so no desktop
        // or clipboard tool is needed. Otherwise the caller's clipboard is used, or the system's
        // when none was passed.
        var target = outFile is null ? clipboard ?? new ProcessClipboard() : new MemoryClipboard();
        // The service must be registered before ToClipboard runs, so that the text lands in the
        // chosen target.
        host.Runtime.AddService<IClipboard>(target);
        log.Clear();
        asset.ToClipboard();
        // ClipboardUtility logs clipboard failures instead of throwing them, so the log, cleared
        // just before, is where a failed copy shows.
        if (FirstError(log) is { } failure)
        {
            errors.WriteLine(failure);
            return 1;
        }
        var rows = Rows(asset);
        if (outFile is not null)
        {
            // Replaces an existing file, and writes UTF-8 without a byte order mark.
            File.WriteAllText(outFile, target.GetText(), new UTF8Encoding(false));
            output.WriteLine($"Wrote {rows} rows of {asset.AssetPath} to {outFile}");
        }
        else output.WriteLine($"Copied {rows} rows of {asset.AssetPath} to the clipboard");
        return 0;
    }

    // ---- helpers --------------------------------------------------------------------------

    private static void Write(ContentDatabase content, TSVAsset asset) => SheetAssetFile.Write(content, asset);

    private static int Rows(TSVAsset asset) => asset switch
    {
        UpgradeRequirementsTSVAsset r => r.Requirements.Count,
        UpgradeStationDefsTSVAsset c => c.Costs.Count,
        _ => 0,
    };

    private static string Describe(TSVAsset asset) => asset switch
    {
        UpgradeRequirementsTSVAsset r => $"{r.Requirements.Count} requirements, {r.StationDefs.Count} station definitions",
        UpgradeStationDefsTSVAsset c => $"{c.Costs.Count} costs, {c.StationDefs.Count} station definitions",
        _ => asset.GetType().Name,
    };

    /// <summary>
    /// Looks at errors only, in the order logged; warnings and other levels do not make an action
    /// fail.
    /// </summary>
    private static string? FirstError(LogCapture log)
    {
        foreach (var entry in log.Entries)
            if (entry.Level == LogLevel.Error) return OneLine(ExceptionMessage(entry.Message));
        return null;
    }

    // The frame loop logs a failure with its type and stack; the designer needs its message.
    private static string ExceptionMessage(string logged)
    {
        const string prefix = "System.Exception: ";
        // Only a plain System.Exception is shortened. An entry starting with a derived type, such
        // as "System.IO.IOException: ", comes back whole.
        if (!logged.StartsWith(prefix, StringComparison.Ordinal)) return logged;
        var text = logged[prefix.Length..];
        var end = text.Length;
        // The earliest marker decides where the message ends, whether an inner exception or the
        // stack comes first: "System.Exception: bad row\n   at X()" gives "bad row".
        foreach (var marker in new[] { " ---> ", "\n   at ", "\r\n   at " })
        {
            var at = text.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0 && at < end) end = at;
        }
        return text[..end];
    }

    /// <summary>
    /// Line endings are unified first, so "bad sheet:\r\nrow 2\r\n" becomes "bad sheet: row 2".
    /// </summary>
    private static string OneLine(string message) =>
        message.ReplaceLineEndings("\n").Trim().Replace(":\n", ": ").Replace("\n", " ");
}
