/*
 * Checks that FileKeyValueStore keeps a player's values through reloads, failed writes, damaged
 * files and missing permissions, and that InstanceLock admits one holder per folder. A store reads
 * its file when it is constructed and writes it on Save, so the tests make a second store on the
 * same folder to see what reached the disk. Failures to read or write do not throw: they go to the
 * log, and the store carries on in memory. Tests that depend on file modes run the store through
 * AsNormalUser, and Dispose resets those modes before it deletes the folder.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Core;

using Engine.Diagnostics;
using Engine.Input;
using Engine.Persistence;

public class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test, so tests that run side by side never meet on disk. The folder is
    /// not created here; a test that puts files in it before making a store creates it first.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kvs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (!Directory.Exists(_folder)) return;
        // Tests leave behind folders without write permission and files without any, which could
        // make the delete fail. The folder itself comes first, then its entries: folders get read,
        // write and search for everyone, files get read and write.
        foreach (var entry in Directory.EnumerateFileSystemEntries(_folder, "*", SearchOption.AllDirectories).Prepend(_folder))
            AsNormalUser.Chmod(entry, Directory.Exists(entry) ? (UnixFileMode)0b111_111_111 : (UnixFileMode)0b110_110_110);
        Directory.Delete(_folder, true);
    }

    private string StorePath => Path.Combine(_folder, FileKeyValueStore.FileName);

    // Lines about this test's folder only: the log is shared by the tests that run alongside.
    private List<string> LinesAbout(LogCapture log, LogLevel level) => log.Messages(level).Where(m => m.Contains(_folder)).ToList();

    [Fact]
    public void Values_survive_a_reload_and_keys_are_case_sensitive()
    {
        var store = new FileKeyValueStore(_folder);
        store.SetString("Key", "upper");
        store.SetString("key", "lower");
        store.SetInt("n", 42);
        store.SetFloat("f", 0.1f);
        store.Save();

        var again = new FileKeyValueStore(_folder);
        Assert.Equal("upper", again.GetString("Key"));
        Assert.Equal("lower", again.GetString("key"));
        Assert.Equal(42, again.GetInt("n"));
        Assert.Equal(0.1f, again.GetFloat("f"));
        // Neither "Key" nor "key" may answer for "KEY".
        Assert.False(again.HasKey("KEY"));
        Assert.Equal(5, again.GetInt("missing", 5));
    }

    /// <summary>
    /// Passes writes on to the inner stream until failAfter bytes have gone through and then
    /// throws, as a disk does that fills up or goes away in the middle of a file.
    /// </summary>
    private sealed class FailingStream(Stream inner, int failAfter) : Stream
    {
        private int _written;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => inner.SetLength(value);

        public override void Write(byte[] buffer, int offset, int count)
        {
            // With a limit of 1000, a first write of 5000 bytes passes on 1000 and throws; a later
            // one has 0 allowed, skips the inner stream and throws again. _written stops at the
            // limit, so allowed does not go below 0.
            var allowed = Math.Min(count, failAfter - _written);
            if (allowed > 0) inner.Write(buffer, offset, allowed);
            _written += allowed;
            if (allowed < count) throw new IOException("disk gone");
        }
    }

    [Fact]
    public void A_write_that_dies_half_way_leaves_the_old_file_whole()
    {
        var store = new FileKeyValueStore(_folder);
        store.SetString("save", new string('a', 5000));
        store.Save();

        store.SetString("save", new string('b', 5000));
        // Save passes the stream it is about to write to through this hook and uses what comes
        // back, which lets a test step in between opening and writing.
        store.WrapWriteStream = s => new FailingStream(s, 1000);
        using (Log.Capture())
            store.Save();

        var again = new FileKeyValueStore(_folder);
        Assert.Equal(new string('a', 5000), again.GetString("save"));
        // Only the store is left, so the half-written temp file has been removed as well.
        Assert.Single(Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_empty()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, FileKeyValueStore.FileName), "{ not json");
        using var log = Log.Capture();

        var store = new FileKeyValueStore(_folder);

        Assert.Empty(store.Keys);
        Assert.True(log.Contains("could not be read", LogLevel.Error));
        // The unreadable text is moved to a new name and not deleted, so it can still be rescued
        // by hand.
        Assert.Single(Directory.GetFiles(_folder, FileKeyValueStore.FileName + ".damaged-*"));
    }

    [Fact]
    public void Two_damages_keep_two_copies()
    {
        Directory.CreateDirectory(_folder);
        using var log = Log.Capture();
        File.WriteAllText(StorePath, "{ first");
        // Constructing the store is enough to read the file and set it aside. The second round
        // follows at once, so the kept names must differ even within a short time, or the first
        // copy would be lost.
        _ = new FileKeyValueStore(_folder);
        File.WriteAllText(StorePath, "");
        _ = new FileKeyValueStore(_folder);

        var copies = Directory.GetFiles(_folder, FileKeyValueStore.FileName + ".damaged-*").Select(File.ReadAllText).Order().ToList();
        Assert.Equal(new[] { "", "{ first" }, copies);
    }

    // The damaged file cannot be moved out of a folder the player may not write: start empty, never overwrite it.
    [PermissionFact]
    public void A_damaged_store_in_a_folder_that_cannot_be_written_starts_empty_without_crashing()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(StorePath, "{ not json");
        AsNormalUser.Own(_folder);
        // Read and search without write: the store can open its file but can neither rename it nor
        // create another beside it. Mode bits do not hold back root, so the store below runs as a
        // normal user.
        AsNormalUser.Chmod(_folder, (UnixFileMode)0b101_101_101);
        using var log = Log.Capture();

        var store = AsNormalUser.Run(() =>
        {
            var s = new FileKeyValueStore(_folder);
            s.SetString("k", "v");
            s.Save();
            return s;
        });

        // The value still works in memory, although nothing was saved.
        Assert.Equal(new[] { "k" }, store.Keys);
        Assert.True(store.IsReadOnly);
        // Failing to read and failing to set aside are one event to the player, so they share one
        // line.
        var line = Assert.Single(LinesAbout(log, LogLevel.Error));
        Assert.Contains("nor kept aside", line);
        Assert.Equal("{ not json", File.ReadAllText(StorePath));
    }

    // A store that exists but may not be read is not damage: it stays where and as it is, and this session saves nothing.
    [PermissionFact]
    public void A_store_that_may_not_be_read_is_left_alone_and_never_overwritten()
    {
        var store = new FileKeyValueStore(_folder);
        store.SetString("progress", "42");
        store.Save();
        AsNormalUser.Own(_folder);
        // Only the file is closed; the folder's mode is left alone, so replacing the file could
        // still succeed. What keeps it whole is that the store refuses to save.
        AsNormalUser.Chmod(StorePath, UnixFileMode.None);
        using var log = Log.Capture();

        var again = AsNormalUser.Run(() =>
        {
            var s = new FileKeyValueStore(_folder);
            s.SetString("progress", "0");
            s.Save();
            return s;
        });

        Assert.True(again.IsReadOnly);
        var line = Assert.Single(LinesAbout(log, LogLevel.Error));
        Assert.Contains(StorePath, line);
        Assert.Contains("cannot be read", line);
        Assert.Equal(new[] { StorePath }, Directory.GetFiles(_folder));
        // Gives the owner read and write back so that the old value can be read; it must be 42 and
        // not the 0 set in between.
        AsNormalUser.Chmod(StorePath, (UnixFileMode)0b110_000_000);
        Assert.Equal("42", new FileKeyValueStore(_folder).GetString("progress"));
    }

    public static TheoryData<string> UnwritableStores => new() { "store is a folder", "read-only folder", "parent is a file" };

    // Every save tries again; the player hears of it once, with the path and the reason, and plays on.
    [PermissionTheory]
    [MemberData(nameof(UnwritableStores))]
    public void A_store_that_cannot_be_written_says_so_once_and_writes_when_it_can_again(string fault)
    {
        Directory.CreateDirectory(_folder);
        var folder = _folder;
        switch (fault)
        {
            case "store is a folder": Directory.CreateDirectory(StorePath); break;
            case "read-only folder": AsNormalUser.Chmod(_folder, (UnixFileMode)0b101_101_101); break;
            // The parent case: "file" is a plain file, so no folder can be created below it and
            // the store has nowhere to write.
            default:
                File.WriteAllText(Path.Combine(_folder, "file"), "");
                folder = Path.Combine(_folder, "file", "data");
                break;
        }
        AsNormalUser.Own(_folder);
        using var log = Log.Capture();

        var store = AsNormalUser.Run(() =>
        {
            var s = new FileKeyValueStore(folder);
            // Three saves fail in a row with the values 0, 1 and 2. They must give one log line
            // between them, and the last value, 2, is the one looked for at the end.
            for (var i = 0; i < 3; i++)
            {
                s.SetInt("n", i);
                s.Save();
            }
            return s;
        });

        var line = Assert.Single(LinesAbout(log, LogLevel.Error));
        Assert.Contains(Path.Combine(folder, FileKeyValueStore.FileName), line);
        Assert.Contains("cannot be written", line);
        // This is how the lines of a stack trace begin; the player should get a reason and not a
        // trace.
        Assert.DoesNotContain("   at ", line);
        // Still marked as unsaved after the failures, which is what lets the later Save write
        // without a new Set call.
        Assert.True(store.Changed);
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp", SearchOption.AllDirectories));

        // Here the file stays in the way, so there is no later save to check.
        if (fault == "parent is a file") return;
        if (fault == "store is a folder") Directory.Delete(StorePath);
        else AsNormalUser.Chmod(_folder, (UnixFileMode)0b111_101_101);
        // The same store as before, not a new one: it must notice that the path is usable again
        // and write what it still holds.
        AsNormalUser.Run(() => store.Save());
        Assert.Equal(2, new FileKeyValueStore(_folder).GetInt("n"));
        // Still one line: the save that worked adds no error.
        Assert.Single(LinesAbout(log, LogLevel.Error));
    }

    // Two writers on one folder each write through a temp file of their own, so neither tears the other's file.
    [Fact]
    public void Writers_sharing_a_folder_never_share_a_temp_file()
    {
        var first = new FileKeyValueStore(_folder);
        var second = new FileKeyValueStore(_folder);
        first.SetString("who", "first");
        second.SetString("who", "second");
        string? seenMidway = null;
        // Runs inside the first store's Save, after its stream is open and before anything is
        // written to it. The second store saves completely in that gap, and the file must then
        // hold its value, unharmed by the write that is under way.
        first.WrapWriteStream = s =>
        {
            second.Save();
            seenMidway = File.ReadAllText(StorePath);
            return s;
        };
        using var log = Log.Capture();

        first.Save();

        Assert.Contains("second", seenMidway);
        // The first store finishes last, so its file replaces the other one: the last writer wins,
        // and each result is a whole file.
        Assert.Equal("first", new FileKeyValueStore(_folder).GetString("who"));
        Assert.Empty(LinesAbout(log, LogLevel.Error));
        Assert.Equal(new[] { StorePath }, Directory.GetFiles(_folder));
    }

    [Fact]
    public void The_lock_turns_away_a_second_holder_until_the_first_lets_go()
    {
        using (var held = InstanceLock.TryAcquire(_folder))
        {
            Assert.True(held!.IsHeld);
            // A lock that is taken gives null and does not throw or wait, even when the same
            // process holds it.
            Assert.Null(InstanceLock.TryAcquire(_folder));
        }
        using var again = InstanceLock.TryAcquire(_folder);
        Assert.True(again!.IsHeld);
    }

    /// <summary>
    /// Covers characters that JSON must escape (quote, backslash, line break, tab, a control
    /// character) as well as a letter outside ASCII and an emoji made of two UTF-16 units.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"a\": \"quote \\\" slash \\\\ line\\n tab\\t \\u0001 \u00e4\ud83d\ude00\"\n}")]
    [InlineData("")]
    public void Any_text_survives_the_file(string text)
    {
        var store = new FileKeyValueStore(_folder);
        store.SetString("value", text);
        store.SetString("", "empty key");
        store.Save();

        var again = new FileKeyValueStore(_folder);
        Assert.Equal(text, again.GetString("value"));
        Assert.Equal("empty key", again.GetString(""));
    }

    [Fact]
    public void Temp_files_of_writers_that_died_are_cleared_and_a_live_writers_are_kept()
    {
        Directory.CreateDirectory(_folder);
        // Temp names carry the process id of their writer. 999999999 is above the ids that systems
        // hand out in practice, so it stands for a dead process, while the other file bears the id
        // of this running one.
        var dead = StorePath + ".999999999-1.tmp";
        var live = $"{StorePath}.{Environment.ProcessId}-999.tmp";
        File.WriteAllText(dead, "half");
        File.WriteAllText(live, "mine");

        // The clearing happens on construction, without a Save.
        _ = new FileKeyValueStore(_folder);

        Assert.False(File.Exists(dead));
        // Deleting this one could pull the file away from a writer that is in the middle of a
        // save.
        Assert.True(File.Exists(live));
    }
}
