using System.Runtime.InteropServices;

namespace Engine.Tests.Support;

using Engine.Runtime;

/// <summary>
/// Runs file work as the unprivileged "nobody" user. Under root, a thread of its own takes nobody's file identity
/// (setfsuid drops the override of file permissions for that thread only), so permission faults are real.
/// </summary>
internal static class AsNormalUser
{
    public const int Uid = 65534;
    public const int Gid = 65534;

    [DllImport("libc")] private static extern uint geteuid();
    [DllImport("libc")] private static extern int setfsuid(int uid);
    [DllImport("libc")] private static extern int setfsgid(int gid);
    [DllImport("libc", SetLastError = true)] private static extern int chown([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int uid, int gid);

    public static bool IsRoot => OperatingSystem.IsLinux() && geteuid() == 0;

    /// <summary>Why permission tests cannot run here, or null.</summary>
    public static string? SkipReason => !OperatingSystem.IsLinux() ? "Permission tests need Linux file modes." : null;

    /// <summary>Gives a folder (and what is in it) to the user the work runs as, so its modes decide alone.</summary>
    public static void Own(string path)
    {
        if (!IsRoot) return;
        chown(path, Uid, Gid);
        if (Directory.Exists(path))
            foreach (var entry in Directory.EnumerateFileSystemEntries(path, "*", SearchOption.AllDirectories)) chown(entry, Uid, Gid);
    }

    public static void Chmod(string path, UnixFileMode mode)
    {
        if (OperatingSystem.IsWindows()) return;
        File.SetUnixFileMode(path, mode);
    }

    public static T Run<T>(Func<T> work)
    {
        if (!IsRoot) return work();
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            setfsgid(Gid);
            setfsuid(Uid);
            try { result = work(); }
            catch (Exception e) { failure = e; }
            finally
            {
                setfsuid(0);
                setfsgid(0);
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new AggregateException(failure);
        return result;
    }

    public static void Run(Action work) => Run(() => { work(); return 0; });
}

/// <summary>A test of file permissions, run as a user who is not root.</summary>
public sealed class PermissionFactAttribute : FactAttribute
{
    public PermissionFactAttribute() => Skip = AsNormalUser.SkipReason;
}

public sealed class PermissionTheoryAttribute : TheoryAttribute
{
    public PermissionTheoryAttribute() => Skip = AsNormalUser.SkipReason;
}
