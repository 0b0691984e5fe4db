namespace Engine.Persistence;

/// <summary>
/// Keeps a second copy of the game off the same data folder: an exclusive lock on a file there, which the OS
/// releases when the process ends, however it ends.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "running.lock";

    private readonly FileStream? _file;

    private InstanceLock(FileStream? file) => _file = file;

    /// <summary>
    /// The lock, or null when another copy holds it. A folder that cannot hold a lock file gives an empty lock:
    /// the store then reports its own trouble and the game plays on.
    /// </summary>
    public static InstanceLock? TryAcquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            return new InstanceLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1));
        }
        catch (UnauthorizedAccessException)
        {
            return new InstanceLock(null);
        }
        catch (IOException) when (File.Exists(path))
        {
            // The file is there and readable by us, so the clash is the other copy's lock.
            return null;
        }
        catch (IOException)
        {
            return new InstanceLock(null);
        }
    }

    public bool IsHeld => _file is not null;

    public void Dispose() => _file?.Dispose();
}
