/*
 * Runs the eval and tsv commands inside the test process and checks the exit code together with
 * the printed text. The helpers Eval and Tsv hand each command string writers in place of the
 * console; Tsv adds a string reader as standard input and an in-memory clipboard. Each returns a
 * tuple of code, output and errors, which the tests compare with the expected line.
 */
using Engine.Platform;
using Vantrel.Tools;

namespace Tools.Tests.Commands;

public class EvalAndTsvCommandTests
{
    private static (int Code, string Out, string Err) Eval(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = EvalCommand.Run(args, output, errors);
        return (code, output.ToString().TrimEnd(), errors.ToString().TrimEnd());
    }

    /// <summary>
    /// The command reads the stdin text where its source argument is "-". Trailing line ends are
    /// trimmed, so the expected texts carry none.
    /// </summary>
    private static (int Code, string Out, string Err) Tsv(string stdin, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = TsvCommand.Run(args, new StringReader(stdin), output, errors, new MemoryClipboard());
        return (code, output.ToString().TrimEnd(), errors.ToString().TrimEnd());
    }

    /// <summary>
    /// Code 1 means the expression failed while it was parsed or evaluated, code 2 that the
    /// arguments were wrong: none at all, one without "=", or a name the expression does not use.
    /// Variable names ignore case, so Y=1.5 sets y and the first case gives 4 * 2 + 1.5 = 9.5. A
    /// value is itself evaluated, which is why "x=1 +" ends with 1 and not 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { "x * 2 + y", "x=4", "Y=1.5" }, 0, "9.5")]
    [InlineData(new[] { "name + '!'", "name='Ada'" }, 0, "Ada!")]
    [InlineData(new[] { "d + 1", "d=#2024-01-31#" }, 0, "02/01/2024 00:00:00")]
    [InlineData(new[] { "1 / 0" }, 1, "DivideByZeroException: 0")]
    [InlineData(new[] { "x + 1" }, 1, "InvalidOperationException: Variable x has not been set")]
    [InlineData(new[] { "(1 + 2" }, 1, "InvalidOperationException: Missing ending right parenthesis token")]
    [InlineData(new[] { "x + 1", "q=1" }, 2, "the expression has no variable \"q\"")]
    [InlineData(new[] { "x + 1", "x" }, 2, "expected name=value, got \"x\"")]
    [InlineData(new[] { "x + 1", "x=1 +" }, 1, "InvalidOperationException: Expecting value after the last operation; +")]
    [InlineData(new string[0], 2, "eval needs an expression, for example: eval \"x * 2 + 1\" x=4")]
    public void Eval_prints_the_result_or_one_line_of_failure(string[] args, int code, string line)
    {
        var (c, o, e) = Eval(args);
        Assert.Equal(code, c);
        // A successful run is judged by its output, a failed one by its error line.
        Assert.Equal(line, c == 0 ? o : e);
    }

    [Fact]
    public void A_huge_input_is_not_echoed_whole_in_its_error_line()
    {
        var text = "'" + new string('a', 100_000);
        var (code, _, error) = Eval(text);
        Assert.Equal(1, code);
        Assert.Equal("FormatException: The text is missing its closing '", error);

        (code, _, error) = Eval("1 +" + new string('x', 100_000) + "(");
        Assert.Equal(1, code);
        // The 80 characters beyond MessageLength leave room for what is printed around the cut
        // message, such as the ending with the full length.
        Assert.InRange(error.Length, 1, EvalCommand.MessageLength + 80);
        Assert.EndsWith("characters in all)", error);
    }

    [Fact]
    public void Tsv_reads_and_validates_a_sheet_from_stdin()
    {
        const string sheet = "id\tcost\r\na\t12.5\r\nb\t3\r\n";
        var (code, output, _) = Tsv(sheet, "read", "-");
        Assert.Equal(0, code);
        Assert.Equal("columns: id, cost\nrows: 2, cols: 2\n0: id=a, cost=12.5\n1: id=b, cost=3", output.ReplaceLineEndings("\n"));
        // The cost 12.5 passes as an int here, so the int check accepts a fraction; text such as
        // "lots" fails it.
        Assert.Equal(0, Tsv(sheet, "validate", "-", "id", "cost:int").Code);
        Assert.Equal(0, Tsv(sheet, "copy", "-").Code);
    }

    [Theory]
    [InlineData("id\tcost\na\tlots", new[] { "validate", "-", "cost:int" }, "row 0, cost: \"lots\" is not a valid int")]
    [InlineData("id\tcost\na\t1", new[] { "validate", "-", "price:int" }, "missing column \"price\"")]
    [InlineData("id\tcost\na\t1\t2", new[] { "read", "-" }, "sheet: Line 2 has more cells than the header's 2")]
    [InlineData("id\tid\na\tb", new[] { "read", "-" }, "sheet: The column \"id\" is in the header twice")]
    [InlineData("", new[] { "read", "/no/such/sheet.tsv" }, "cannot read /no/such/sheet.tsv")]
    [InlineData("", new[] { "download", "ftp://x" }, "download: Not an http or https address: \"ftp://x\"")]
    [InlineData("", new[] { "frobnicate", "-" }, "usage:")]
    [InlineData("id\tcost\na\tNaN", new[] { "validate", "-", "cost:float" }, "row 0, cost: \"NaN\" is not a valid float")]
    [InlineData("id\tcost\na\t-Infinity", new[] { "validate", "-", "cost:float" }, "row 0, cost: \"-Infinity\" is not a valid float")]
    [InlineData("id\tcost\na\0b\t1", new[] { "read", "-" }, "standard input is not a sheet: it holds binary data")]
    [InlineData("id\tcost\ncaf\uFFFD\t1", new[] { "read", "-" }, "standard input is not a sheet: it is not UTF-8 text")]
    [InlineData("", new[] { "read", "/dev/zero" }, "/dev/zero is not a sheet: it is larger than 16 MB")]
    public void Tsv_bad_input_gives_one_clear_line_and_a_failing_exit(string stdin, string[] args, string start)
    {
        var (code, _, errors) = Tsv(stdin, args);
        Assert.NotEqual(0, code);
        Assert.StartsWith(start, errors);
    }

    // A file is read as bytes: what is not UTF-8 (a Latin-1 export) or is binary is refused before it is parsed.
    [Theory]
    [InlineData(new byte[] { 0x69, 0x64, 0x09, 0x6E, 0x0A, 0x63, 0x61, 0x66, 0xE9, 0x09, 0x31 }, "is not a sheet: it is not UTF-8 text")]
    [InlineData(new byte[] { 0x69, 0x64, 0x0A, 0x00, 0x00, 0x00 }, "is not a sheet: it holds binary data")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x69, 0x64, 0x0A, 0x61 }, null)]
    public void Tsv_read_refuses_files_that_are_not_utf8_text(byte[] bytes, string? problem)
    {
        var file = Path.Combine(Path.GetTempPath(), "sheet-" + Guid.NewGuid().ToString("N") + ".tsv");
        File.WriteAllBytes(file, bytes);
        try
        {
            var (code, output, errors) = Tsv("", "read", file);
            // For an accepted file the first output line must be exactly "columns: id", so no
            // leading byte may stick to the column name. A refused file gives code 1 and its path
            // before the reason.
            if (problem is null) Assert.Equal((0, "columns: id"), (code, output.Split('\n')[0].TrimEnd()));
            else Assert.Equal((1, file + " " + problem), (code, errors));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
