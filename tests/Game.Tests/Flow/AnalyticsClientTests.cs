/*
 * Checks the analytics client that appends events as JSON lines to a file, and the delayed client
 * that FlowHost supplies. The file tests work in a temporary folder with a fresh guid in its name
 * and delete it in a finally block, so runs don't meet each other's files. Failing writes are
 * produced by Disk, whose Open method is handed to the client in place of its normal way of
 * opening the file. Amounts reads a file back and throws on any line that isn't whole JSON, so
 * each call also checks that no line is torn.
 */
using Engine;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Flow;

public class AnalyticsClientTests
{
    [Fact]
    public void The_desktop_client_is_ready_once_asked_and_appends_one_json_line_per_event()
    {
        var folder = Path.Combine(Path.GetTempPath(), "analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new FlowHost();
            var client = new JsonLinesAnalyticsClient(folder);
            // Readiness is noted before Initialize, as it can't be observed afterwards.
            var readyBefore = client.IsReady;
            client.Initialize();

            // The quotes inside the value check escaping: unescaped, they would break the line for
            // the parser below.
            client.SendCustomEvent("CurrencyGain", new Dictionary<string, string> { ["GainId"] = "pile \"1\"", ["Amount"] = "5" });
            client.SendCustomEvent("Tutorial", new Dictionary<string, string> { ["StepId"] = "0" });

            Assert.False(readyBefore);
            Assert.True(client.IsReady);
            var lines = File.ReadAllLines(Path.Combine(folder, "analytics.jsonl"));
            Assert.Equal(2, lines.Length);
            var first = JObject.Parse(lines[0]);
            Assert.Equal("CurrencyGain", first["event"]!.Value<string>());
            // The raw text is compared because it shows that time comes first and keeps its
            // milliseconds and Z.
            Assert.StartsWith("{\"time\":\"2026-01-01T09:00:00.000Z\",", lines[0]);
            Assert.Equal(new[] { "GainId=pile \"1\"", "Amount=5" },
                ((JObject)first["fields"]!).Properties().Select(p => $"{p.Name}={p.Value.Value<string>()}"));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_delayed_client_turns_ready_after_its_delay_on_the_frame_clock()
    {
        using var host = new FlowHost();
        host.Analytics.ReadyDelay = 0.5;
        host.Analytics.Initialize();

        // The delay of 0.5 s lies between the two readings, at 0.45 s and 0.55 s.
        host.Run(0.45f);
        var early = host.Analytics.IsReady;
        host.Run(0.1f);

        Assert.False(early);
        Assert.True(host.Analytics.IsReady);
    }

    /// <summary>A disk with a number of free bytes: a write past them puts what fits and fails, as a full disk does.</summary>
    private sealed class Disk
    {
        /// <summary>
        /// The budget is shared by all streams this disk opens, so reopening the file doesn't renew
        /// it. The default is too large to run out.
        /// </summary>
        public long Free = long.MaxValue;

        public Stream Open(string path) => new Limited(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite), this);

        private sealed class Limited(FileStream inner, Disk disk) : Stream
        {
            public override bool CanRead => true;
            public override bool CanSeek => true;
            public override bool CanWrite => true;
            public override long Length => inner.Length;
            public override long Position { get => inner.Position; set => inner.Position = value; }
            public override void Flush() => inner.Flush();
            public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
            public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
            /// <summary>
            /// Cutting the file gives no bytes back to Free, so a client that removes a torn line
            /// still finds the disk full.
            /// </summary>
            public override void SetLength(long value) => inner.SetLength(value);

            public override void Write(byte[] buffer, int offset, int count)
            {
                // With 30 bytes free and 70 to write, fits is 30: those bytes reach the file, Free
                // falls to 0 and the write throws. The part left behind is what the client has to
                // clean up.
                var fits = (int)Math.Min(count, disk.Free);
                inner.Write(buffer, offset, fits);
                // Flushed before the throw, so the partial bytes are really in the file when the
                // client handles the failure.
                inner.Flush();
                disk.Free -= fits;
                if (fits < count) throw new IOException("No space left on device");
            }

            protected override void Dispose(bool disposing)
            {
                if (disposing) inner.Dispose();
                base.Dispose(disposing);
            }
        }
    }

    private static Dictionary<string, string> Fields(int n) => new() { ["Amount"] = n.ToString(System.Globalization.CultureInfo.InvariantCulture) };

    private static string[] Amounts(string file) =>
        File.ReadAllLines(file).Select(l => JObject.Parse(l)["fields"]!["Amount"]!.Value<string>()!).ToArray();

    // A full disk cuts no line in half and is reported once; once there is room the events go on, each on its own line.
    [Fact]
    public void A_full_disk_keeps_every_line_whole_and_warns_once()
    {
        var folder = Path.Combine(Path.GetTempPath(), "analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new FlowHost();
            using var log = Log.Capture();
            var disk = new Disk();
            var client = new JsonLinesAnalyticsClient(folder, open: disk.Open);
            for (var i = 0; i < 3; i++) client.SendCustomEvent("E", Fields(i));

            // Less than one line needs: the time field with its opening brace already takes 35
            // bytes. Events 3 to 7 are therefore lost, which is the 5 in the message checked
            // below.
            disk.Free = 30;
            for (var i = 3; i < 8; i++) client.SendCustomEvent("E", Fields(i));
            // Read while the disk is still full, to show the torn part is gone before any later
            // write succeeds.
            var whileFull = Amounts(client.FilePath);
            disk.Free = long.MaxValue;
            client.SendCustomEvent("E", Fields(8));

            Assert.Equal(new[] { "0", "1", "2" }, whileFull);
            Assert.Equal(new[] { "0", "1", "2", "8" }, Amounts(client.FilePath));
            Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("could not be written"));
            Assert.Contains(log.Messages(LogLevel.Info), m => m.Contains("again; 5 could not be written"));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_file_rotates_at_its_bound_and_a_torn_last_line_of_an_earlier_run_is_dropped()
    {
        var folder = Path.Combine(Path.GetTempPath(), "analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new FlowHost();
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, JsonLinesAnalyticsClient.FileName);
            // One whole line, then a second that stops inside its time and has no line break, as
            // if the process had died while writing.
            File.WriteAllText(file, "{\"time\":\"x\",\"event\":\"E\",\"fields\":{\"Amount\":\"old\"}}\n{\"time\":\"2026-01");
            var client = new JsonLinesAnalyticsClient(folder, maxBytes: 1000);

            client.SendCustomEvent("E", Fields(0));
            // Taken before the loop, since rotation later moves these lines out of the file.
            var afterTear = Amounts(file);
            for (var i = 1; i < 40; i++) client.SendCustomEvent("E", Fields(i));

            Assert.Equal(new[] { "old", "0" }, afterTear);
            Assert.InRange(new FileInfo(file).Length, 1, 1000);
            Assert.InRange(new FileInfo(client.EarlierFilePath).Length, 1, 1000);
            // The earlier file holds the older lines, so it goes first to give the order of
            // sending.
            var kept = Amounts(client.EarlierFilePath).Concat(Amounts(file)).ToArray();
            Assert.Equal("39", kept[^1]);
            // Whatever survives must be an unbroken run ending at 39: if 20 lines are kept, they
            // are 20 to 39. At roughly 70 bytes a line, 40 events don't fit in two files of 1000
            // bytes, so the oldest are gone.
            Assert.Equal(Enumerable.Range(40 - kept.Length, kept.Length).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), kept);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
