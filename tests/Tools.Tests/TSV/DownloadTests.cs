/*
 * Runs sheet downloads from the request to the callback, the pasted asset or the command's output,
 * against a small HTTP server inside the test. A test first calls Serve or ServeRaw, which answer
 * in background tasks, and then starts a download at an address made by Url. Callback-style
 * downloads need the test to step the host until a result arrives, while the commands block and
 * return an exit code. The listener, the stop token and the host belong to one test, and Dispose
 * shuts them down.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Hosting;
using Engine.Net;
using Engine.Platform;
using Engine.Runtime;
using Engine.UI;
using Vantrel.Common.TSV;

namespace Tools.Tests.TSV;

/// <summary>Downloads against a real server on 127.0.0.1, with frames run until a callback has come back.</summary>
public sealed class DownloadTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so tests can run side by side. The real number is
    /// known only after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Ends the accept loops and wakes replies that are held open on purpose.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    private readonly EngineHost _host = new();

    /// <summary>
    /// Starts listening before any test body runs, since Url needs the bound port.
    /// </summary>
    public DownloadTests() => _listener.Start();

    private string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    // Answers every request with the status and body; a null status never answers (and never closes).
    private void Serve(int? status, string body)
    {
        // Runs in the background so that Serve returns at once and the test can go on to make the
        // request.
        _ = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                // Cancelling the token or stopping the listener ends the loop quietly; both happen
                // in Dispose.
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (OperationCanceledException) { return; }
                catch (ObjectDisposedException) { return; }
                // Each connection gets its own task, so a reply that never comes does not keep
                // others from being accepted.
                _ = Task.Run(async () =>
                {
                    using var c = client;
                    var stream = c.GetStream();
                    var buffer = new byte[4096];
                    var request = new StringBuilder();
                    // A request may arrive in several reads, so the text is collected until the
                    // blank line that ends the headers. No request body is read.
                    while (!request.ToString().Contains("\r\n\r\n"))
                    {
                        var n = await stream.ReadAsync(buffer, _stop.Token);
                        // A read of zero bytes means the client has closed the connection, so
                        // there is nobody to answer.
                        if (n == 0) return;
                        request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                    }
                    if (status is null)
                    {
                        // Keeps the connection open without a byte of reply until Dispose cancels,
                        // so the client has to give up by its own timeout.
                        try { await Task.Delay(Timeout.Infinite, _stop.Token); }
                        catch (OperationCanceledException) { }
                        return;
                    }
                    // Content-Length counts bytes and not characters: the ä in one of the sheets
                    // takes two bytes in UTF-8, so the string's length would cut the reply short.
                    var payload = Encoding.UTF8.GetBytes(body);
                    var head = $"HTTP/1.1 {status} X\r\nContent-Type: text/tab-separated-values; charset=utf-8\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                    await stream.WriteAsync(payload, _stop.Token);
                });
            }
        });
    }

    // Answers every request through the handler, which gets the request's path and writes the whole reply.
    private void ServeRaw(Func<string, Stream, Task> answer)
    {
        _ = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (OperationCanceledException) { return; }
                catch (ObjectDisposedException) { return; }
                _ = Task.Run(async () =>
                {
                    using var c = client;
                    var stream = c.GetStream();
                    var buffer = new byte[4096];
                    var request = new StringBuilder();
                    while (!request.ToString().Contains("\r\n\r\n"))
                    {
                        var n = await stream.ReadAsync(buffer, _stop.Token);
                        if (n == 0) return;
                        request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                    }
                    // The path is the second word of the request line, as in GET /start HTTP/1.1.
                    // An IOException is expected when the client hangs up in the middle of a
                    // reply, as it does in the size cap test.
                    try { await answer(request.ToString().Split(' ')[1], stream); }
                    catch (IOException) { }
                });
            }
        });
    }

    /// <summary>
    /// The head must end with a line break but not with the blank line, because the length, the
    /// close header and the blank line are added here.
    /// </summary>
    private static Task Reply(Stream stream, string head, string body = "")
    {
        var payload = Encoding.UTF8.GetBytes(body);
        return stream.WriteAsync(Encoding.ASCII.GetBytes(head + $"Content-Length: {payload.Length}\r\nConnection: close\r\n\r\n").Concat(payload).ToArray()).AsTask();
    }

    /// <summary>
    /// Runs the command in this process with "download" put before the arguments. Trailing line
    /// breaks are cut from the error text so that it can be compared with a single line.
    /// </summary>
    private (int Code, string Out, string Err) TsvDownload(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Vantrel.Tools.TsvCommand.Run(new[] { "download" }.Concat(args).ToArray(), TextReader.Null, output, errors);
        return (code, output.ToString(), errors.ToString().TrimEnd());
    }

    // A sign-in page or an empty answer is no sheet: the file keeps what it held.
    [Theory]
    [InlineData("<!DOCTYPE html>\n<html><body>Sign in to continue</body></html>", "download: the answer is a web page, not a sheet")]
    [InlineData("  <html>", "download: the answer is a web page, not a sheet")]
    [InlineData("", "download: the answer is empty; nothing written")]
    [InlineData("\r\n \n", "download: the answer is empty; nothing written")]
    public void A_download_that_is_no_sheet_writes_nothing(string body, string line)
    {
        Serve(200, body);
        var file = Path.Combine(Path.GetTempPath(), "sheet-" + Guid.NewGuid().ToString("N") + ".tsv");
        // Gives the target known contents, so the test can tell a file left alone from one that
        // was emptied or overwritten.
        File.WriteAllText(file, "id\tcost\na\t1\n");
        try
        {
            var (code, _, errors) = TsvDownload(Url("/sheet"), file);
            Assert.Equal(1, code);
            Assert.StartsWith(line, errors);
            Assert.Equal("id\tcost\na\t1\n", File.ReadAllText(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    // A redirect on the same host is followed; one to another host or scheme only when asked; either way the command says where it led.
    [Theory]
    [InlineData("/sheet", false, 0, "download: http://127.0.0.1:{port}/start redirected to http://127.0.0.1:{port}/sheet")]
    [InlineData("http://localhost:{port}/sheet", false, 1, "download: http://127.0.0.1:{port}/start redirects to http://localhost:{port}/sheet, another host; not followed")]
    [InlineData("http://localhost:{port}/sheet", true, 0, "download: http://127.0.0.1:{port}/start redirected to http://localhost:{port}/sheet")]
    [InlineData("https://127.0.0.1:{port}/sheet", false, 1, "download: http://127.0.0.1:{port}/start redirects to https://127.0.0.1:{port}/sheet, another scheme; not followed")]
    public void Redirects_to_another_host_or_scheme_are_refused_unless_asked(string target, bool follow, int code, string line)
    {
        // The port is known only at run time while attribute values must be constants, so the rows
        // carry a {port} mark that is filled in here.
        var port = ((IPEndPoint)_listener.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // localhost counts as another host although it leads to the same listener, which lets the
        // followed case fetch the real sheet. The https row is refused before any connection, so
        // the server needs no encryption.
        ServeRaw((path, stream) => path == "/start"
            ? Reply(stream, $"HTTP/1.1 302 Found\r\nLocation: {target.Replace("{port}", port)}\r\n")
            : Reply(stream, "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\n", "id\tcost\na\t3\n"));

        var (exit, output, errors) = follow ? TsvDownload(Url("/start"), Vantrel.Tools.TsvCommand.FollowRedirects) : TsvDownload(Url("/start"));

        Assert.Equal(code, exit);
        if (code == 0) Assert.Equal("id\tcost\na\t3\n", output);
        // The whole error text must match, and this holds on success too: a followed redirect is
        // announced on the error writer, leaving the output with the sheet alone.
        Assert.Equal(line.Replace("{port}", port), errors);
    }

    // A reply past the cap fails as soon as it passes it, declared or streamed, without being held whole.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reply_over_the_size_cap_fails_without_being_held(bool declared)
    {
        // 65,536 bytes, which is four of the server's 16,384-byte chunks, so the fifth passes the
        // cap.
        const int cap = 64 * 1024;
        // Written by the server's task and read by the test's thread, hence the Interlocked calls.
        var sent = 0L;
        ServeRaw(async (_, stream) =>
        {
            var chunk = new byte[16 * 1024];
            Array.Fill(chunk, (byte)'a');
            // The declared length of 2 GiB lets the client refuse from the header alone. The
            // chunked form gives no length, so the client has to count while it reads.
            var head = declared ? "HTTP/1.1 200 OK\r\nContent-Length: 2147483648\r\n\r\n" : "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            // bounded: 64 MB at most, and it stops as soon as the client goes
            for (var i = 0; i < 4096 && !_stop.IsCancellationRequested; i++)
            {
                // Chunked transfer frames each piece as its length in hexadecimal, here 4000, a
                // line break, the data and another line break.
                if (!declared) await stream.WriteAsync(Encoding.ASCII.GetBytes($"{chunk.Length:X}\r\n"));
                await stream.WriteAsync(chunk);
                if (!declared) await stream.WriteAsync("\r\n"u8.ToArray());
                Interlocked.Add(ref sent, chunk.Length);
            }
        });
        // Registered before the download starts so that the request goes through this client with
        // its small cap.
        _host.Runtime.AddService<IHttpTextClient>(new HttpTextClient(TimeSpan.FromSeconds(20), maxBytes: cap));

        var (body, error, _) = Download(Url("/huge"), TimeSpan.FromSeconds(30));

        Assert.Null(body);
        Assert.StartsWith($"The answer from {Url("/huge")} is over the {cap} bytes a text may have", error);
        // Anything under the full 64 MB shows that the client hung up and the server's writes
        // stopped early.
        Assert.True(Interlocked.Read(ref sent) < 64L * 1024 * 1024, "the whole reply was read");
    }

    /// <summary>
    /// Starts a download and steps the host until either callback has run, then returns the text,
    /// the error and the thread that delivered them. An empty body still counts as an answer,
    /// because only null means that nothing has come.
    /// </summary>
    private (string? Body, string? Error, int Thread) Download(string url, TimeSpan limit)
    {
        string? body = null, error = null;
        var thread = -1;
        TSVUtil.DownloadTSV(url, b => { body = b; thread = Environment.CurrentManagedThreadId; },
            e => { error = e; thread = Environment.CurrentManagedThreadId; });
        var clock = Stopwatch.StartNew();
        while (body is null && error is null)
        {
            // A guard against a callback that never comes. The limit has to be longer than the
            // client's own timeout, or this exception would hide the error under test.
            if (clock.Elapsed > limit) throw new TimeoutException("no callback within " + limit);
            _host.Step();
            Thread.Sleep(2);
        }
        return (body, error, thread);
    }

    [Fact]
    public void A_sheet_arrives_on_the_frame_thread()
    {
        // The ä checks that the reply is decoded as UTF-8, and the Windows line breaks that the
        // text is handed on unchanged.
        Serve(200, "id\tcost\r\nä\t12\r\n");
        var (body, error, thread) = Download(Url("/sheet.tsv"), TimeSpan.FromSeconds(20));
        Assert.Null(error);
        Assert.Equal("id\tcost\r\nä\t12\r\n", body);
        // The test's own thread calls Step, so it is the frame thread here; a callback run
        // straight from the network task would report another.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void A_missing_sheet_reports_its_status()
    {
        Serve(404, "gone");
        var (body, error, _) = Download(Url("/missing"), TimeSpan.FromSeconds(20));
        Assert.Null(body);
        Assert.StartsWith("HTTP 404", error);
    }

    [Fact]
    public void A_server_that_never_answers_fails_after_the_timeout()
    {
        // Shortens the timeout to one second so that the test ends soon.
        _host.Runtime.AddService<IHttpTextClient>(new HttpTextClient(TimeSpan.FromSeconds(1)));
        Serve(null, "");
        var clock = Stopwatch.StartNew();
        var (body, error, _) = Download(Url("/slow"), TimeSpan.FromSeconds(20));
        Assert.Null(body);
        Assert.Contains("No answer", error);
        Assert.Contains("within 1 s", error);
        // The lower bound shows that the client really waited, with a little room for timer error;
        // the upper one that it did not hang.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.9, 15);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    public void Only_web_addresses_are_fetched(string url)
    {
        // No server is set up, since both texts must be refused before a request is made.
        var (body, error, _) = Download(url, TimeSpan.FromSeconds(20));
        Assert.Null(body);
        Assert.StartsWith("Not an http or https address", error);
    }

    [Fact]
    public void An_asset_download_pastes_the_sheet()
    {
        Serve(200, "id\tcost\na\t3\n");
        var sheet = new Sheet { url = Url("/costs") };
        var done = false;
        sheet.Download(() => done = true);
        var clock = Stopwatch.StartNew();
        // The time limit only ends the loop; the assertion on done after it reports the failure.
        while (!done && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            _host.Step();
            Thread.Sleep(2);
        }
        Assert.True(done);
        // The header line is not counted, so the sheet has one row, and that row has index 0.
        Assert.Equal(1, sheet.Table!.Rows);
        Assert.Equal(3, sheet.Read().Get<int>("cost", 0));
    }

    [Fact]
    public void The_download_command_prints_the_sheet_or_one_line_of_failure()
    {
        Serve(200, "id\tcost\na\t3\n");
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, Vantrel.Tools.TsvCommand.Run(new[] { "download", Url("/costs") }, TextReader.Null, output, errors));
        Assert.Equal("id\tcost\na\t3\n", output.ToString());
        // Nothing is expected to listen on port 1, so the connection fails. The output was checked
        // before this second run because both runs share the writers.
        Assert.Equal(1, Vantrel.Tools.TsvCommand.Run(new[] { "download", "http://127.0.0.1:1/none" }, TextReader.Null, output, errors));
        Assert.StartsWith("download: Cannot get http://127.0.0.1:1/none", errors.ToString());
    }

    /// <summary>
    /// The third row's line has three cells under a header of two, so parsing fails. A null status
    /// makes the server stay silent, which tests the timeout.
    /// </summary>
    [Theory]
    [InlineData(200, "id\tcost\r\nprinter\t77\r\n", 0, "Imported 1 rows into sheets/maple/UpgradeCosts: 1 costs, 11 station definitions")]
    [InlineData(200, "id\tprice\nprinter\t77\n", 1, "sheets/maple/UpgradeCosts: not imported: the sheet has no column \"cost\"")]
    [InlineData(200, "id\tcost\nprinter\t7\t7\n", 1, "download: Something is wrong on spreadsheet: Line 2 has more cells than the header's 2")]
    [InlineData(404, "gone", 1, "download: HTTP 404 X from http://127.0.0.1:")]
    [InlineData(null, "", 1, "download: No answer from http://127.0.0.1:")]
    public void The_sheet_download_command_imports_into_the_asset_file_or_says_why_not(int? status, string body, int code, string line)
    {
        using var content = new Tools.Tests.Commands.ContentCopy();
        var file = content.FileOf(Tools.Tests.Commands.ContentCopy.Costs);
        // Works on a copy of the content and puts the test server's address into the asset's empty
        // url field, which is where the command looks for the sheet.
        File.WriteAllText(file, content.Text(Tools.Tests.Commands.ContentCopy.Costs).Replace("\"url\": \"\"", $"\"url\": \"{Url("/costs")}\""));
        // Taken after the address is written, so the later comparison shows only what the command
        // itself changed.
        var before = File.ReadAllText(file);
        Serve(status, body);
        var output = new StringWriter();
        var errors = new StringWriter();
        var clock = Stopwatch.StartNew();

        // The client is passed in directly, with a one-second timeout for the silent server so
        // that the row stays quick.
        var exit = Vantrel.Tools.SheetCommand.Run(new[] { "download", Tools.Tests.Commands.ContentCopy.Costs, "--content", content.Root },
            TextReader.Null, output, errors, new MemoryClipboard(), new HttpTextClient(status is null ? TimeSpan.FromSeconds(1) : HttpTextClient.DefaultTimeout));

        Assert.Equal(code, exit);
        Assert.StartsWith(line, (code == 0 ? output : errors).ToString());
        // Success writes to the output and failure to the errors, in either case as exactly one
        // line.
        Assert.Single((code == 0 ? output : errors).ToString().TrimEnd().Split('\n'));
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 15);
        // Loads the asset again from disk, so the check covers what was saved and not only what
        // the command printed.
        var costs = content.Load<Vantrel.Idle.UpgradeStationDefsTSVAsset>(Tools.Tests.Commands.ContentCopy.Costs);
        if (code == 0) Assert.Equal(("printer", 77), (costs.Costs.Single().id!, costs.Costs.Single().cost));
        else Assert.Equal(before, File.ReadAllText(file));
    }

    /// <summary>
    /// Adds nothing to TSVAsset, so the asset test exercises the base class's own download and
    /// paste.
    /// </summary>
    private sealed class Sheet : TSVAsset { }

    public void Dispose()
    {
        // Cancelled first, so that waiting accepts and held replies finish before the listener and
        // the host go away.
        _stop.Cancel();
        _listener.Stop();
        _host.Dispose();
    }
}
