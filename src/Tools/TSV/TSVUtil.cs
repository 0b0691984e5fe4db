using System.Text;
using System.Text.RegularExpressions;

namespace Vantrel.Common.TSV;

/// <summary>Tab-separated sheet text to tables and back, and the download of a sheet's export.</summary>
public static class TSVUtil
{
    private static readonly Dictionary<string, Regex> Patterns = new(StringComparer.Ordinal);

    /// <summary>
    /// Text to a table. Lines end at "\r\n", "\n\r", "\n" or "\r"; empty lines at the end (every copied sheet has one)
    /// are dropped. Cells are split at each match of the <paramref name="delimiter"/> pattern, with no quoting; columns
    /// whose header cell is empty are dropped. A line with more cells than the header fails.
    /// </summary>
    public static TSVTable Parse(string content, string delimiter)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(delimiter);
        var end = TrimmedEnd(content);
        if (end == 0) return new TSVTable((string?[][]?)null);
        return LiteralChar(delimiter) is { } single ? ParseSingle(content, end, single) : ParsePattern(content, end, Pattern(delimiter));
    }

    /// <summary>The header line, then one line per row, cells joined by the delimiter and lines by "\r\n"; nothing escaped.</summary>
    public static string Stringify(TSVTable table, string delimiter)
    {
        ArgumentNullException.ThrowIfNull(table);
        var sb = new StringBuilder();
        sb.AppendJoin(delimiter, table.Header);
        foreach (var row in table)
        {
            sb.Append("\r\n");
            for (var i = 0; i < row.Count; i++)
            {
                if (i > 0) sb.Append(delimiter);
                sb.Append(row[i]);
            }
        }
        return sb.ToString();
    }

    public static string EscapeQuotes(string json) => json.Replace("\"", "\\\"");

    /// <summary>
    /// Downloads a sheet's text; <paramref name="callback"/> gets the body, or <paramref name="error"/> the reason, on the
    /// frame's thread. Either may be null.
    /// </summary>
    public static void DownloadTSV(string url, Action<string>? callback, Action<string>? error) =>
        global::Engine.Net.HttpText.Get(url, callback, error);

    // ---- parsing ------------------------------------------------------------------------------

    private static int TrimmedEnd(string content)
    {
        var end = content.Length;
        while (end > 0 && content[end - 1] is '\r' or '\n') end--;
        return end;
    }

    private static char? LiteralChar(string delimiter)
    {
        if (delimiter.Length == 1 && !"\\^$.|?*+()[]{}".Contains(delimiter[0])) return delimiter[0];
        return delimiter switch { "\\t" => '\t', "\\|" => '|', "\\." => '.', _ => null };
    }

    private static Regex Pattern(string delimiter)
    {
        lock (Patterns)
        {
            if (!Patterns.TryGetValue(delimiter, out var regex)) Patterns[delimiter] = regex = new Regex(delimiter, RegexOptions.CultureInvariant);
            return regex;
        }
    }

    // One pass over the text: cells are cut straight out of it, and only the kept columns become strings.
    private static TSVTable ParseSingle(string content, int end, char delimiter)
    {
        var headerEnd = LineEnd(content, 0, end);
        var headerCells = content.AsSpan(0, headerEnd).Count(delimiter) + 1;
        var keep = new bool[headerCells];
        var names = new List<string>();
        var k = 0;
        foreach (var range in content.AsSpan(0, headerEnd).Split(delimiter))
        {
            var name = content[range];
            if (name.Length > 0)
            {
                keep[k] = true;
                names.Add(name);
            }
            k++;
        }
        var width = names.Count;
        var rows = new List<List<string?>>(content.AsSpan(0, end).Count('\n') + 1);
        // sheets repeat their short cells (names, levels, "none"): one string each
        var shortCells = new HashSet<string>(StringComparer.Ordinal).GetAlternateLookup<ReadOnlySpan<char>>();
        var line = 1;
        var pos = NextLine(content, headerEnd, end);
        while (pos >= 0)
        {
            var lineEnd = LineEnd(content, pos, end);
            var row = new List<string?>(width);
            var cell = 0;
            var start = pos;
            while (true)
            {
                var next = content.AsSpan(start, lineEnd - start).IndexOf(delimiter);
                var cellEnd = next < 0 ? lineEnd : start + next;
                if (cell >= headerCells) throw TooWide(line, headerCells);
                if (keep[cell]) row.Add(Cell(content, start, cellEnd - start, shortCells));
                cell++;
                if (next < 0) break;
                start = cellEnd + 1;
            }
            while (row.Count < width) row.Add(null);
            rows.Add(row);
            line++;
            pos = NextLine(content, lineEnd, end);
        }
        return new TSVTable(names.ToArray(), rows);
    }

    private const int ShortCell = 24;

    // "0" to "9", then "00" to "99": level and index cells
    private static readonly string[] SmallNumbers = MakeSmallNumbers();

    private static string[] MakeSmallNumbers()
    {
        var all = new string[110];
        for (var i = 0; i < 10; i++) all[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (var i = 0; i < 100; i++) all[i + 10] = i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        return all;
    }

    private static string Cell(string content, int start, int length, HashSet<string>.AlternateLookup<ReadOnlySpan<char>> shortCells)
    {
        if (length == 0) return "";
        if (length > ShortCell) return content.Substring(start, length);
        var span = content.AsSpan(start, length);
        if (length <= 2 && char.IsAsciiDigit(span[0]) && (length == 1 || char.IsAsciiDigit(span[1])))
            return SmallNumbers[length == 1 ? span[0] - '0' : (span[0] - '0') * 10 + span[1] - '0' + 10];
        if (shortCells.TryGetValue(span, out var known)) return known;
        var made = span.ToString();
        shortCells.Add(made);
        return made;
    }

    private static TSVTable ParsePattern(string content, int end, Regex delimiter)
    {
        var lines = new List<string>();
        for (var pos = 0; pos >= 0; )
        {
            var lineEnd = LineEnd(content, pos, end);
            lines.Add(content[pos..lineEnd]);
            pos = NextLine(content, lineEnd, end);
        }
        var header = delimiter.Split(lines[0]);
        var width = 0;
        foreach (var h in header) if (h.Length > 0) width++;
        var parsed = new string?[lines.Count][];
        for (var l = 0; l < lines.Count; l++)
        {
            var cells = delimiter.Split(lines[l]);
            var row = new string?[width];
            var place = 0;
            for (var c = 0; c < cells.Length; c++)
            {
                if (c >= header.Length) throw TooWide(l, header.Length);
                if (header[c].Length > 0) row[place++] = cells[c];
            }
            parsed[l] = row;
        }
        return new TSVTable(parsed);
    }

    private static IndexOutOfRangeException TooWide(int line, int headerCells) =>
        new($"Line {line + 1} has more cells than the header's {headerCells}");

    private static int LineEnd(string content, int start, int end)
    {
        var i = content.AsSpan(start, end - start).IndexOfAny('\r', '\n');
        return i < 0 ? end : start + i;
    }

    // The start of the line after a break at lineEnd ("\r\n" and "\n\r" count as one break), or -1 at the end.
    private static int NextLine(string content, int lineEnd, int end)
    {
        if (lineEnd >= end) return -1;
        var c = content[lineEnd];
        var next = lineEnd + 1;
        if (next < content.Length && (c == '\r' && content[next] == '\n' || c == '\n' && content[next] == '\r')) next++;
        return next;
    }
}
