using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Copies one framebuffer's pixels into another of the same size (0 is the window's own).</summary>
internal static class FramebufferCopy
{
    public const int Color = 0x4000;
    public const int Depth = 0x100;
    private const uint ReadTarget = 0x8CA8;
    private const uint DrawTarget = 0x8CA9;

    public static void Copy(uint from, uint to, int width, int height, int mask) => Copy(from, to, 0, 0, width, height, mask);

    /// <summary>Copies the rectangle at (<paramref name="x"/>, <paramref name="y"/>) from the bottom left.</summary>
    public static void Copy(uint from, uint to, int x, int y, int width, int height, int mask)
    {
        Rlgl.BindFramebuffer(ReadTarget, from);
        Rlgl.BindFramebuffer(DrawTarget, to);
        Blit(x, y, x + width, y + height, x, y, x + width, y + height, mask);
        Rlgl.BindFramebuffer(ReadTarget, to);
    }

    // The binding of this call takes no arguments; the library's own takes nine, corners rather than sizes.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void Blit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
}
