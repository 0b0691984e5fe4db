using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// Keeps the C library from handing freed heap back to the kernel at every frame. The software GL
/// driver bins each frame into some megabytes of 64 KB blocks and frees them when the next frame starts;
/// trimmed, the next frame takes them back with dozens of brk calls and page faults.
/// </summary>
internal static class HeapTrim
{
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    private static extern int Mallopt(int param, int value);

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // Fixed thresholds also stop the library from lowering them again on its own.
            Mallopt(MmapThreshold, 32 << 20);
            Mallopt(TrimThreshold, 256 << 20);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }
}
