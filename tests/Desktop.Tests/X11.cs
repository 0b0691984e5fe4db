using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>What a window manager would do to our window: close requests (WM_DELETE_WINDOW) and focus changes.</summary>
internal static unsafe class X11
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, IntPtr mask, byte* ev);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSetInputFocus(IntPtr display, IntPtr window, int revertTo, IntPtr time);

    [DllImport("libX11.so.6")] private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport("libX11.so.6")] private static extern int XDestroyImage(IntPtr image);
    [DllImport("libX11.so.6")] private static extern int XGetWindowAttributes(IntPtr display, IntPtr window, byte* attributes);

    /// <summary>Another program's window as the X server holds it (24-bit depth), top row first, and saved as a PNG.</summary>
    public static Engine.RaylibBackend.ScreenImage Capture(long window, string path)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            // XWindowAttributes starts with x, y, width, height.
            var attributes = stackalloc byte[256];
            Assert.NotEqual(0, XGetWindowAttributes(display, (IntPtr)window, attributes));
            int w = *(int*)(attributes + 8), h = *(int*)(attributes + 12);
            var image = XGetImage(display, (IntPtr)window, 0, 0, (uint)w, (uint)h, ulong.MaxValue, 2);
            Assert.NotEqual(IntPtr.Zero, image);
            // XImage: data at 16, bytes_per_line at 44; pixels as B, G, R, unused.
            var data = *(byte**)((byte*)image + 16);
            var stride = *(int*)((byte*)image + 44);
            var pixels = new Engine.Color[w * h];
            var png = Raylib_cs.Raylib.GenImageColor(w, h, Raylib_cs.Color.Black);
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var p = data + y * stride + x * 4;
                    // the image is kept bottom row first, as the window's own screenshots are
                    pixels[(h - 1 - y) * w + x] = new Engine.Color(p[2] / 255f, p[1] / 255f, p[0] / 255f, 1f);
                    Raylib_cs.Raylib.ImageDrawPixel(ref png, x, y, new Raylib_cs.Color(p[2], p[1], p[0], (byte)255));
                }
            XDestroyImage(image);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            Raylib_cs.Raylib.ExportImage(png, path);
            Raylib_cs.Raylib.UnloadImage(png);
            return new Engine.RaylibBackend.ScreenImage(w, h, pixels);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>Gives the keyboard focus to the root window, so every application window loses it.</summary>
    public static void FocusRoot()
    {
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            XSetInputFocus(display, XDefaultRootWindow(display), 1, IntPtr.Zero);
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    public static void RequestClose(long window)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            // XClientMessageEvent inside the 192-byte XEvent: type, serial, send_event, display, window,
            // message_type, format, then data.l[5].
            var ev = stackalloc byte[192];
            new Span<byte>(ev, 192).Clear();
            *(int*)ev = 33; // ClientMessage
            *(int*)(ev + 16) = 1;
            *(IntPtr*)(ev + 24) = display;
            *(long*)(ev + 32) = window;
            *(IntPtr*)(ev + 40) = XInternAtom(display, "WM_PROTOCOLS", false);
            *(int*)(ev + 48) = 32;
            *(IntPtr*)(ev + 56) = XInternAtom(display, "WM_DELETE_WINDOW", false);
            XSendEvent(display, (IntPtr)window, false, IntPtr.Zero, ev);
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}
