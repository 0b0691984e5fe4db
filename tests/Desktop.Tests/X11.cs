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
