using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>Sends a window manager's close request (WM_DELETE_WINDOW) to a window, as the title bar's close button does.</summary>
internal static unsafe class X11
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, IntPtr mask, byte* ev);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);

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
