using System.Globalization;
using System.Runtime.CompilerServices;

namespace Vantrel.Common.TSV;

/// <summary>Reads typed cells of a sheet by column name and data row.</summary>
public sealed class TSVReader
{
    public static readonly Func<string?, int, Type, object?> ToInt = static (cell, _, _) => ParseInt(cell);
    public static readonly Func<string?, int, Type, object?> ToFloat = static (cell, _, _) =>
        cell is null ? 0f : float.Parse(cell, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
    public static readonly Func<string?, int, Type, object?> ToBool = static (cell, _, _) => cell is not null && bool.Parse(cell);
    public static readonly Func<string?, int, Type, object?> ToEnum = static (cell, _, type) => Enum.Parse(type, cell ?? "");

    private static readonly Dictionary<Type, Func<string?, int, Type, object?>> commons = new()
    {
        [typeof(string)] = static (cell, _, _) => cell,
        [typeof(int)] = ToInt,
        [typeof(float)] = ToFloat,
        [typeof(bool)] = ToBool,
        [typeof(Enum)] = ToEnum,
    };

    private readonly TSVTable? table;
    private readonly Dictionary<Type, Func<string?, int, Type, object?>> funcs = new();

    private TSVReader(TSVTable? table) => this.table = table;

    public static TSVReader Read(TSVTable? table) => new(table);

    public static TSVReader Read(TSVAsset tsvAsset) => new(tsvAsset.Table);

    /// <summary>The number of data rows (0 without a table).</summary>
    public int Length => table?.Rows ?? 0;

    /// <summary>The cell of column <paramref name="id"/> (trailing blanks ignored) in data row <paramref name="row"/> as a T.</summary>
    public T Get<T>(string id, int row)
    {
        id = id.TrimEnd();
        var cell = table is null ? throw new ArgumentOutOfRangeException(nameof(row), row, "There is no sheet") : table.GetString(id, row);
        // the shared conversions of the common types, without a lookup or a boxed result
        if (funcs.Count == 0)
        {
            if (typeof(T) == typeof(int))
            {
                var value = ParseIntValue(cell);
                return Unsafe.As<int, T>(ref value);
            }
            if (typeof(T) == typeof(string)) return Unsafe.As<string?, T>(ref cell);
        }
        if (!funcs.TryGetValue(typeof(T), out var convert) && !commons.TryGetValue(typeof(T), out convert))
            throw new Exception("Header " + id + " is not supported yet. Use more cases.");
        return (T)convert(cell, row, typeof(T))!;
    }

    // Through double, not float: prices above 16,777,216 must survive; halves go to the even neighbour.
    private static object ParseInt(string? cell) => ParseIntValue(cell);

    private static int ParseIntValue(string? cell)
    {
        if (cell is null) return 0;
        if (int.TryParse(cell, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out var whole)) return whole;
        var d = double.Parse(cell, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
        return checked((int)Math.Round(d, MidpointRounding.ToEven));
    }
}
