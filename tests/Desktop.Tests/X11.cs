using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>What a window manager would do to our window (close requests, focus changes), and quick mouse moves.</summary>
internal static unsafe class X11
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, IntPtr mask, byte* ev);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSetInputFocus(IntPtr display, IntPtr window, int revertTo, IntPtr time);
    [DllImport("libX11.so.6")] private static extern int XWarpPointer(IntPtr display, IntPtr source, IntPtr destination, int sourceX, int sourceY, uint sourceWidth, uint sourceHeight, int x, int y);

    private static IntPtr _pointerDisplay;

    /// <summary>
    /// Moves the mouse to window pixels from the top left, as xdotool's mousemove does, without a process each time
    /// (a walk moves it every frame). One connection serves every move of the run.
    /// </summary>
    public static void MovePointer(long window, int x, int y)
    {
        if (_pointerDisplay == IntPtr.Zero) _pointerDisplay = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, _pointerDisplay);
        XWarpPointer(_pointerDisplay, IntPtr.Zero, (IntPtr)window, 0, 0, 0, 0, x, y);
        XFlush(_pointerDisplay);
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport("libX11.so.6")] private static extern int XDestroyImage(IntPtr image);
    [DllImport("libX11.so.6")] private static extern int XGetWindowAttributes(IntPtr display, IntPtr window, byte* attributes);
    [DllImport("libX11.so.6")] private static extern IntPtr XSetErrorHandler(ErrorHandler handler);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);

    private delegate int ErrorHandler(IntPtr display, IntPtr error);

    // Xlib's own handler ends the process on any protocol error, such as reading a window that another program
    // unmaps at that moment; this one only counts it, so the capture can look again.
    private static readonly ErrorHandler CountErrors = static (_, _) =>
    {
        Interlocked.Increment(ref _errors);
        return 0;
    };
    private static int _errors;
    private const int IsViewable = 2;

    /// <summary>
    /// Another program's window as the X server holds it (24-bit depth), top row first, and saved as a PNG; waits until
    /// the window is shown, and looks again when it was unmapped while being read, as long as its program runs.
    /// </summary>
    public static Engine.RaylibBackend.ScreenImage Capture(long window, string path, Func<bool> stillRunning)
    {
        XSetErrorHandler(CountErrors);
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            while (true)
            {
                var shot = TryCapture(display, window, path);
                if (shot is not null) return shot;
                Assert.True(stillRunning(), $"window {window} was never shown long enough to be read");
                Thread.Sleep(20);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private static Engine.RaylibBackend.ScreenImage? TryCapture(IntPtr display, long window, string path)
    {
        // XWindowAttributes starts with x, y, width, height; map_state sits at byte 92.
        var attributes = stackalloc byte[256];
        var errors = _errors;
        if (XGetWindowAttributes(display, (IntPtr)window, attributes) == 0 || *(int*)(attributes + 92) != IsViewable) return null;
        int w = *(int*)(attributes + 8), h = *(int*)(attributes + 12);
        var image = XGetImage(display, (IntPtr)window, 0, 0, (uint)w, (uint)h, ulong.MaxValue, 2);
        XSync(display, false);
        if (image == IntPtr.Zero || _errors != errors)
        {
            if (image != IntPtr.Zero) XDestroyImage(image);
            return null;
        }
        // XImage: data at 16, bytes_per_line at 44; pixels as B, G, R, unused.
        var data = *(byte**)((byte*)image + 16);
        var stride = *(int*)((byte*)image + 44);
        var pixels = new Engine.Core.Color[w * h];
        var png = Raylib_cs.Raylib.GenImageColor(w, h, Raylib_cs.Color.Black);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var p = data + y * stride + x * 4;
                // the image is kept bottom row first, as the window's own screenshots are
                pixels[(h - 1 - y) * w + x] = new Engine.Core.Color(p[2] / 255f, p[1] / 255f, p[0] / 255f, 1f);
                Raylib_cs.Raylib.ImageDrawPixel(ref png, x, y, new Raylib_cs.Color(p[2], p[1], p[0], (byte)255));
            }
        XDestroyImage(image);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Raylib_cs.Raylib.ExportImage(png, path);
        Raylib_cs.Raylib.UnloadImage(png);
        return new Engine.RaylibBackend.ScreenImage(w, h, pixels);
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
