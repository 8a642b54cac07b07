using System.Runtime.InteropServices;

namespace Cindrel.Desktop.Input;

/// <summary>
/// The X server's own record of key presses and left-button presses and releases, in the order
/// they happened, read on a connection of our own. The window library polls the button once a
/// frame, so a click inside one long frame never shows there; this stream still has it. Raw events
/// go to every client that asks on the root window and change nothing for the window's own
/// connection. Null where there is no X display or no XInput 2.
/// </summary>
internal sealed class X11RawStream : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawKeyPress = 13;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr eventBuffer = Marshal.AllocHGlobal(192);
    private readonly List<RawInput> drained = [];

    private X11RawStream(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    public static X11RawStream? Open(Action<string> log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                return null;
            }
            // From 2.1 on the server sends raw events whatever grab is active, the window's own press included.
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0
                || (major == 2 && minor < 1))
            {
                _ = XCloseDisplay(display);
                log("Input: no XInput 2.1, so clicks are read once a frame");
                return null;
            }
            var mask = new byte[4];
            foreach (var bit in new[] { XIRawKeyPress, XIRawButtonPress, XIRawButtonRelease })
            {
                mask[bit >> 3] |= (byte)(1 << (bit & 7));
            }
            var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
            int selected;
            try
            {
                var eventMask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = mask.Length, Mask = handle.AddrOfPinnedObject() };
                selected = XISelectEvents(display, XDefaultRootWindow(display), ref eventMask, 1);
            }
            finally
            {
                handle.Free();
            }
            if (selected != 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }
            _ = XFlush(display);
            return new X11RawStream(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log("Input: " + e.Message + "; clicks are read once a frame");
            return null;
        }
    }

    /// <summary>Everything the server has reported since the last call, oldest first.</summary>
    public IReadOnlyList<RawInput> Drain()
    {
        drained.Clear();
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, eventBuffer);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48.
            if (Marshal.ReadInt32(eventBuffer, 0) != GenericEvent || Marshal.ReadInt32(eventBuffer, 32) != opcode || XGetEventData(display, eventBuffer) == 0)
            {
                continue;
            }
            try
            {
                var kind = Marshal.ReadInt32(eventBuffer, 36);
                // XIRawEvent: detail (the key code or button) at 56.
                var detail = Marshal.ReadInt32(Marshal.ReadIntPtr(eventBuffer, 48), 56);
                switch (kind)
                {
                    case XIRawKeyPress:
                        drained.Add(RawInput.Key);
                        break;
                    case XIRawButtonPress when detail == LeftButton:
                        drained.Add(RawInput.ButtonDown);
                        break;
                    case XIRawButtonRelease when detail == LeftButton:
                        drained.Add(RawInput.ButtonUp);
                        break;
                }
            }
            finally
            {
                XFreeEventData(display, eventBuffer);
            }
        }
        return drained;
    }

    public void Dispose()
    {
        _ = XCloseDisplay(display);
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XPending(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(IntPtr display, IntPtr eventReturn);

    [DllImport("libX11.so.6")]
    private static extern int XGetEventData(IntPtr display, IntPtr cookie);

    [DllImport("libX11.so.6")]
    private static extern void XFreeEventData(IntPtr display, IntPtr cookie);

    [DllImport("libXi.so.6")]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport("libXi.so.6")]
    private static extern int XISelectEvents(IntPtr display, ulong window, ref XIEventMask masks, int count);
}
