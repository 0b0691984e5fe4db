using System.Collections.Concurrent;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Engine.RaylibBackend;

using Engine.UI;

/// <summary>
/// The sprite pictures decoded (the right way up, with their mipmap levels) on a thread of the pool while the program
/// starts, so their first upload only sends them. A picture that fails the file check is left to the ordinary load,
/// which reports it; what the start did not use is dropped when it ends.
/// </summary>
internal static unsafe class PreparedPictures
{
    private static readonly ConcurrentDictionary<string, Picture> Pictures = new(StringComparer.Ordinal);

    public static void Start(string folder)
    {
        if (!Directory.Exists(folder)) return;
        // Raylib tells of every file it decodes unless told to keep to errors, as the window does once it opens.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var files = Directory.GetFiles(folder, "*.png");
        Array.Sort(files, StringComparer.Ordinal);
        var queue = new ConcurrentQueue<Picture>();
        foreach (var file in files)
        {
            var picture = new Picture(file);
            if (Pictures.TryAdd(file, picture)) queue.Enqueue(picture);
        }
        ThreadPool.UnsafeQueueUserWorkItem(static q =>
        {
            while (q.TryDequeue(out var picture)) picture.TryRun();
        }, queue, preferLocal: false);
    }

    /// <summary>
    /// The decoded picture of a file (the caller owns it) when the worker has finished it; false otherwise, and the
    /// ordinary load decodes it here rather than waiting for the worker.
    /// </summary>
    public static bool TryTake(string path, out RlImage image)
    {
        image = default;
        if (Pictures.IsEmpty || !Pictures.TryRemove(path, out var picture) || !picture.Drop()) return false;
        image = picture.Image;
        return true;
    }

    /// <summary>Drops the pictures nobody took; one still being decoded is freed by the worker when it ends.</summary>
    public static void Forget()
    {
        foreach (var path in Pictures.Keys)
            if (Pictures.TryRemove(path, out var picture) && picture.Drop()) Raylib.UnloadImage(picture.Image);
    }

    private sealed class Picture
    {
        private const int Waiting = 0, Running = 1, Done = 2, Dropped = 3;
        private readonly string _path;
        private int _state;
        private bool _usable;

        public Picture(string path) => _path = path;

        public RlImage Image { get; private set; }

        public void TryRun()
        {
            if (Interlocked.CompareExchange(ref _state, Running, Waiting) == Waiting) Run();
        }

        /// <summary>Stops it being decoded or taken; true when a decoded picture is left for the caller to own.</summary>
        public bool Drop() => Interlocked.Exchange(ref _state, Dropped) == Done && _usable;

        private void Run()
        {
            try
            {
                // The decoder trusts the file: a damaged one is never handed to it.
                if (PngFileCheck.Problem(_path) is null)
                {
                    var image = Raylib.LoadImage(_path);
                    if (image.Data != null)
                    {
                        Raylib.ImageFlipVertical(ref image);
                        MipChain.TryBuild(ref image);
                        Image = image;
                        _usable = true;
                    }
                }
            }
            catch (Exception)
            {
                // The ordinary load meets it again and deals with it.
                _usable = false;
            }
            // Dropped while it was being decoded: nobody will take it, so it is freed here.
            if (Interlocked.CompareExchange(ref _state, Done, Running) != Running && _usable) Raylib.UnloadImage(Image);
        }
    }
}
