/*
 * Sends one close request to a window over its own short-lived Xlib connection. RequestClose opens
 * the display, looks up the two atoms the message needs, fills a ClientMessage, sends it and
 * closes the connection. It returns without waiting for the window to close, so a caller must
 * watch for that itself.
 */
using System.Runtime.InteropServices;

namespace Cindrel.Tests.Window;

/// <summary>
/// Asks a window to close the way a window manager's close button does: a WM_DELETE_WINDOW client
/// message. Xvfb runs no window manager, and destroying the window outright is not a close.
/// </summary>
internal static class X11
{
    /// <summary>
    /// Mirrors Xlib's XEvent on 64-bit Linux, where a C long takes 8 bytes: the union is 24 longs,
    /// hence 192 bytes. The offsets include C's padding, so Serial starts at 8 although Type is 4
    /// bytes long.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessage
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public ulong Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public IntPtr Display;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public long Data0;
        [FieldOffset(64)] public long Data1;
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern ulong XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, ulong window, int propagate, long mask, ref ClientMessage e);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    public static void RequestClose(string display, ulong window)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero)
        {
            throw new InvalidOperationException($"cannot open display {display}");
        }
        try
        {
            var e = new ClientMessage
            {
                Type = 33, // ClientMessage
                Display = d,
                Window = window,
                MessageType = XInternAtom(d, "WM_PROTOCOLS", 0),
                Format = 32,
                Data0 = (long)XInternAtom(d, "WM_DELETE_WINDOW", 0),
                Data1 = 0, // CurrentTime
            };
            // With an empty mask and no propagation, the event goes to the client that created the
            // window. Zero means Xlib could not encode the event; any other result does not show
            // that the window acted on it.
            if (XSendEvent(d, window, 0, 0, ref e) == 0)
            {
                throw new InvalidOperationException("the close request could not be sent");
            }
            _ = XFlush(d);
        }
        finally
        {
            _ = XCloseDisplay(d);
        }
    }
}
