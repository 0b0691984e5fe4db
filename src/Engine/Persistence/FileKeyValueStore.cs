using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using System.Text;
using Newtonsoft.Json;

namespace Engine.Persistence;

using Engine.Diagnostics;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The desktop store: one JSON file, written atomically (a temp file of this writer's own, then a rename). A damaged
/// file is kept aside under a name of its own and the game starts from an empty store; a file that cannot be read
/// is left alone and this session does not save; a store that cannot be written is reported once and retried.
/// </summary>
public sealed class FileKeyValueStore : KeyValueStore
{
    public const string FileName = "store.json";

    private static int _writers;
    private static readonly UTF8Encoding Utf8 = new(false);

    private readonly string _tempPath;
    private char[] _chars = new char[4096];
    private byte[] _bytes = new byte[4096];
    private bool _writeFailing;
    private bool _folderMade;

    public FileKeyValueStore(string folder)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        _tempPath = $"{FilePath}.{Environment.ProcessId}-{Interlocked.Increment(ref _writers)}.tmp";
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>True when the stored file could not be read or kept aside: it is never overwritten this session.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>For tests: wraps the temp-file stream before it is written (a failing stream stands for a crash).</summary>
    internal Func<Stream, Stream>? WrapWriteStream { get; set; }

    private void Load()
    {
        RemoveStaleTempFiles();
        if (!File.Exists(FilePath)) return;
        string text;
        try
        {
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damage: the file may be whole, so it is neither moved nor overwritten.
            IsReadOnly = true;
            Log.Error($"The saved store {FilePath} cannot be read ({Reason(e)}); left it as it is and playing without saving");
            return;
        }
        try
        {
            var values = JsonConvert.DeserializeObject<Dictionary<string, string>>(text);
            if (values is null) throw new JsonException("the file is empty");
            foreach (var (k, v) in values) Restore(k, v ?? "");
        }
        catch (JsonException e)
        {
            ClearValues();
            KeepAside(Reason(e));
        }
    }

    // A writer killed mid-save leaves its temp file behind; the store file itself is whole either way.
    private void RemoveStaleTempFiles()
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (var temp in Directory.EnumerateFiles(Folder, FileName + ".*.tmp"))
            {
                var name = Path.GetFileName(temp).AsSpan(FileName.Length + 1);
                var dash = name.IndexOf('-');
                if (dash <= 0 || !int.TryParse(name[..dash], out var pid)) continue;
                if (pid == Environment.ProcessId || IsRunning(pid)) continue;
                File.Delete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private void KeepAside(string reason)
    {
        var stamp = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff");
        var aside = stamp;
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = stamp + "-" + n;
        try
        {
            File.Move(FilePath, aside, overwrite: false);
            Log.Error($"The saved store {FilePath} could not be read ({reason}); kept it as {aside} and started empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsReadOnly = true;
            Log.Error($"The saved store {FilePath} could not be read ({reason}) nor kept aside ({Reason(e)}); started empty and playing without saving");
        }
    }

    protected override bool Write(bool durable)
    {
        if (IsReadOnly) return false;
        try
        {
            var length = Encode();
            if (!_folderMade)
            {
                Directory.CreateDirectory(Folder);
                _folderMade = true;
            }
            // A fresh file, never a truncated one: truncating makes the file system flush it on close.
            if (WrapWriteStream is null) WriteTemp(length, durable);
            else WriteTempThroughStream(length, durable);
            File.Move(_tempPath, FilePath, overwrite: true);
            if (durable) SyncFolder();
            if (_writeFailing) Log.Info($"The store {FilePath} is written again");
            _writeFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _folderMade = false;
            try { File.Delete(_tempPath); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            if (!_writeFailing) Log.Error($"The store {FilePath} cannot be written ({Reason(e)}); playing on and trying again at the next save");
            _writeFailing = true;
            return false;
        }
    }

    private void WriteTemp(int length, bool durable)
    {
        SafeFileHandle handle;
        try { handle = File.OpenHandle(_tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None); }
        catch (IOException) when (File.Exists(_tempPath))
        {
            File.Delete(_tempPath);
            handle = File.OpenHandle(_tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        using (handle)
        {
            RandomAccess.Write(handle, _bytes.AsSpan(0, length), 0);
            // The per-frame writes are handed to the OS only: the rename already leaves the old file or the new one.
            if (durable) RandomAccess.FlushToDisk(handle);
        }
    }

    private void WriteTempThroughStream(int length, bool durable)
    {
        if (File.Exists(_tempPath)) File.Delete(_tempPath);
        using var file = new FileStream(_tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        var stream = WrapWriteStream!(file);
        stream.Write(_bytes, 0, length);
        stream.Flush();
        file.Flush(flushToDisk: durable);
    }

    protected override bool SyncToDisk()
    {
        if (IsReadOnly || !File.Exists(FilePath)) return true;
        try
        {
            using (var file = new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0))
                file.Flush(flushToDisk: true);
            SyncFolder();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // The rename itself reaches the disk only with the folder's entry.
    private void SyncFolder()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var fd = open(Folder, 0);
        if (fd < 0) return;
        fsync(fd);
        close(fd);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    // The whole store as indented JSON in reused buffers: {"key": "value", ...}.
    private int Encode()
    {
        var n = 0;
        Put(ref n, "{");
        var first = true;
        foreach (var (key, value) in Entries)
        {
            Put(ref n, first ? "\n  " : ",\n  ");
            first = false;
            PutString(ref n, key.AsSpan());
            Put(ref n, ": ");
            PutString(ref n, value.Span);
        }
        Put(ref n, first ? "}" : "\n}");
        var needed = Utf8.GetMaxByteCount(n);
        if (_bytes.Length < needed) _bytes = new byte[Math.Max(needed, _bytes.Length * 2)];
        return Utf8.GetBytes(_chars, 0, n, _bytes, 0);
    }

    private void Put(ref int n, string text)
    {
        Reserve(n, text.Length);
        text.CopyTo(0, _chars, n, text.Length);
        n += text.Length;
    }

    private void PutString(ref int n, ReadOnlySpan<char> text)
    {
        Reserve(n, text.Length * 6 + 2);
        var c = _chars;
        c[n++] = '"';
        foreach (var ch in text)
        {
            switch (ch)
            {
                case '"': c[n++] = '\\'; c[n++] = '"'; break;
                case '\\': c[n++] = '\\'; c[n++] = '\\'; break;
                case '\n': c[n++] = '\\'; c[n++] = 'n'; break;
                case '\r': c[n++] = '\\'; c[n++] = 'r'; break;
                case '\t': c[n++] = '\\'; c[n++] = 't'; break;
                default:
                    if (ch < ' ' || char.IsSurrogate(ch))
                    {
                        c[n++] = '\\';
                        c[n++] = 'u';
                        ((int)ch).TryFormat(c.AsSpan(n, 4), out _, "x4");
                        n += 4;
                    }
                    else
                    {
                        c[n++] = ch;
                    }
                    break;
            }
        }
        c[n++] = '"';
    }

    private void Reserve(int used, int more)
    {
        if (used + more <= _chars.Length) return;
        Array.Resize(ref _chars, Math.Max(used + more, _chars.Length * 2));
    }

    private static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        _ => e.Message.TrimEnd('.'),
    };
}
