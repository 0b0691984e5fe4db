using System.Collections.Concurrent;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

// Content files read and parsed on the side before the game asks for them (the program's start, while its window
// opens). Only reading and parsing happen there: what a file holds is reported and built on the main thread, when it is
// asked for, exactly as if it had been read then.
public sealed partial class ContentDatabase
{
    private readonly ConcurrentDictionary<string, PreparedFile> _prepared = new(StringComparer.Ordinal);

    /// <summary>
    /// Lists every scene (in build-list order), template, data asset and resource file to be read and parsed on the
    /// side with <see cref="Prepare"/>; each is then taken once, by the first ask for it, when it is ready by then.
    /// </summary>
    public IReadOnlyList<string> BeginPreparing()
    {
        var files = new List<string>();
        foreach (var name in _buildList) files.Add(_scenes[name]);
        files.AddRange(_templates.Values);
        files.AddRange(_assets.Values);
        files.AddRange(_resourceJson.Values);
        var listed = new List<string>(files.Count);
        foreach (var file in files)
            if (_prepared.TryAdd(file, new PreparedFile(Path.Combine(Root, file)))) listed.Add(file);
        return listed;
    }

    /// <summary>Reads and parses one listed file unless that has begun (safe on any thread: nothing else is touched).</summary>
    public void Prepare(string file)
    {
        if (_prepared.TryGetValue(file, out var entry)) entry.TryRun();
    }

    /// <summary>Drops what was prepared and not asked for.</summary>
    public void ForgetPrepared()
    {
        foreach (var entry in _prepared.Values) entry.Cancel();
        _prepared.Clear();
    }

    // The prepared form of a file when a worker has finished it. The main thread never waits: a file not yet begun, or
    // still being read on the side, is read the ordinary way here instead.
    private PreparedFile? TakePrepared(string file)
    {
        if (_prepared.IsEmpty || !_prepared.TryRemove(file, out var entry)) return null;
        return entry.TryTake() ? entry : null;
    }

    private sealed class PreparedFile
    {
        private const int Waiting = 0, Running = 1, Done = 2, Dropped = 3;
        private readonly string _path;
        private int _state;

        public PreparedFile(string path) => _path = path;

        public string? ReadError { get; private set; }
        public bool Failed { get; private set; }
        public bool Parsed { get; private set; }
        public JToken Token { get; private set; } = JValue.CreateNull();
        public string ErrorPath { get; private set; } = "";
        public string Error { get; private set; } = "";

        public void TryRun()
        {
            if (Interlocked.CompareExchange(ref _state, Running, Waiting) != Waiting) return;
            Run();
        }

        public void Cancel() => Interlocked.CompareExchange(ref _state, Dropped, Waiting);

        /// <summary>True when a worker has finished it and it can be used; otherwise it is dropped, and a worker still
        /// on it finishes unheeded.</summary>
        public bool TryTake() =>
            Interlocked.Exchange(ref _state, Dropped) == Done && !Failed;

        private void Run()
        {
            try
            {
                var text = File.ReadAllText(_path);
                Parsed = ContentJson.TryParse(text, out var token, out var errorPath, out var error);
                Token = token;
                ErrorPath = errorPath;
                Error = error;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReadError = e.Message;
            }
            catch (Exception)
            {
                // Whatever else goes wrong happens again when the file is read the ordinary way, and is handled there.
                Failed = true;
            }
            // A file taken while it was being read stays dropped.
            Interlocked.CompareExchange(ref _state, Done, Running);
        }
    }
}
