namespace Engine.Tests.Core;

public class KeyValueStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kvs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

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
        Assert.False(again.HasKey("KEY"));
        Assert.Equal(5, again.GetInt("missing", 5));
    }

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
        store.WrapWriteStream = s => new FailingStream(s, 1000);
        Assert.Throws<IOException>(store.Save);

        var again = new FileKeyValueStore(_folder);
        Assert.Equal(new string('a', 5000), again.GetString("save"));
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
        Assert.Single(Directory.GetFiles(_folder, FileKeyValueStore.FileName + ".damaged-*"));
    }
}
