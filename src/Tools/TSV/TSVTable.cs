namespace Vantrel.Common.TSV;

/// <summary>The data rows of a sheet (cells may be null), with its header of column names.</summary>
public class TSVTable : List<List<string?>>
{
    private int m_Rows;
    private int m_Cols;
    private readonly List<string> header = new();
    private readonly Dictionary<string, int> headerLookup = new(StringComparer.Ordinal);
    private readonly (string? Id, int Col)[] _recentIds = new (string?, int)[8];
    private int _recentNext;

    public TSVTable(string[] header)
    {
        ArgumentNullException.ThrowIfNull(header);
        SetHeader(header);
        m_Cols = header.Length;
    }

    /// <summary>Row 0 is the header; the others are the data rows.</summary>
    public TSVTable(string?[][]? parsedTable)
    {
        parsedTable ??= System.Array.Empty<string?[]>();
        if (parsedTable.Length == 0) return;
        SetHeader(parsedTable[0]);
        for (var i = 1; i < parsedTable.Length; i++) AddRow(parsedTable[i]);
        foreach (var row in parsedTable) m_Cols = Math.Max(m_Cols, row.Length);
    }

    // Adopts rows that the parser made, all as wide as the header.
    internal TSVTable(string[] header, List<List<string?>> rows)
    {
        SetHeader(header);
        m_Cols = header.Length;
        AddRange(rows);
        m_Rows = rows.Count;
    }

    public int Rows => m_Rows;

    public int Cols => m_Cols;

    public IReadOnlyList<string> Header => header;

    public void AddRow(string?[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        while (m_Cols < content.Length) AddColumn(System.Array.Empty<string?>());
        Add(new List<string?>(content));
        m_Rows++;
    }

    /// <summary>One more cell on every row: row i takes cell i, or the last cell when there are fewer (none: null).</summary>
    public void AddColumn(string?[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        for (var i = 0; i < Count; i++)
            this[i].Add(content.Length == 0 ? null : content[Math.Min(i, content.Length - 1)]);
        m_Cols++;
    }

    /// <summary>The cell of the named column (exact name) in a data row; null when no column bears the name.</summary>
    public string? GetString(string id, int row)
    {
        if (row < 0 || row >= Count) throw new ArgumentOutOfRangeException(nameof(row), row, $"The sheet has {Count} data rows");
        var col = ColumnOf(id);
        if (col < 0) return null;
        var cells = this[row];
        return col < cells.Count ? cells[col] : null;
    }

    /// <summary>The column index of a name, or -1.</summary>
    public int ColumnOf(string id)
    {
        // readers ask for the same few column names row after row, mostly as the very same strings
        var recent = _recentIds;
        for (var i = 0; i < recent.Length; i++)
            if (ReferenceEquals(recent[i].Id, id)) return recent[i].Col;
        var col = headerLookup.TryGetValue(id, out var found) ? found : -1;
        recent[_recentNext] = (id, col);
        _recentNext = (_recentNext + 1) % recent.Length;
        return col;
    }

    public override string ToString() => $"rows: {m_Rows}, cols: {m_Cols}";

    private void SetHeader(string?[] names)
    {
        for (var i = 0; i < names.Length; i++)
        {
            var name = names[i] ?? "";
            if (!headerLookup.TryAdd(name, i))
                throw new ArgumentException($"The column \"{name}\" is in the header twice");
            header.Add(name);
        }
    }
}
