using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

using Engine.Runtime;

/// <summary>Keeps freed heap in the process: the software GL driver frees and takes back megabytes of binning memory every frame.</summary>
internal static class HeapTrim
{
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    private static extern int Mallopt(int param, int value);

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { Mallopt(TrimThreshold, 256 << 20); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }
}
