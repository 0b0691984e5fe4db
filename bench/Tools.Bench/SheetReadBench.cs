/*
 * Setup builds one tab-separated text in memory, and each benchmark reads all of it again per
 * call. String lengths and integers are added into one total, so every cell has to be fetched and
 * converted, and the returned total keeps that work from being optimised away.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using nietras.SeparatedValues;
using Vantrel.Common.TSV;

namespace Tools.Bench;

/// <summary>
/// A pasted 10,000-row requirements sheet read into its cells (every cell as a string, the two index columns as
/// whole numbers), against a fast separated-values reader doing the same.
/// </summary>
[MemoryDiagnoser]
public class SheetReadBench
{
    private const int Rows = 10_000;

    private string _sheet = "";

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder("name\tlevel_id\trequirement_id\tjson\r\n");
        // Row 41, for example, holds StationDef1, 6, 2 and a JSON cell with Type 8, Id station_41
        // and Value 205.
        for (var i = 0; i < Rows; i++)
            sb.Append("StationDef").Append(i % 40).Append('\t').Append(i % 7).Append('\t').Append(i % 3).Append('\t')
              .Append("{\"Type\":").Append(i % 11).Append(",\"Id\":\"station_").Append(i).Append("\",\"Value\":").Append(i * 5).Append("}\r\n");
        _sheet = sb.ToString();
    }

    [Benchmark(Baseline = true)]
    public long TSVUtilAndReader()
    {
        var reader = TSVReader.Read(TSVUtil.Parse(_sheet, "\t"));
        long total = 0;
        for (var row = 0; row < reader.Length; row++)
        {
            // Cells are looked up by header name, so these names must match the header line
            // written in Setup.
            total += reader.Get<string>("name", row)!.Length;
            total += reader.Get<int>("level_id", row);
            total += reader.Get<int>("requirement_id", row);
            total += reader.Get<string>("json", row)!.Length;
        }
        return total;
    }

    [Benchmark]
    public long Sep()
    {
        using var reader = nietras.SeparatedValues.Sep.New('\t').Reader().FromText(_sheet);
        long total = 0;
        foreach (var row in reader)
        {
            total += row["name"].ToString().Length;
            total += row["level_id"].Parse<int>();
            total += row["requirement_id"].Parse<int>();
            total += row["json"].ToString().Length;
        }
        return total;
    }
}
