using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cindrel.Desktop.Host;

/// <summary>
/// A check for frames shown in part, on only when CINDREL_CHECK_SHOWN is 1: after each frame the
/// window's pixels are read back from the X server and compared with the kept picture they were
/// copied from, outside the banner's strip, which is drawn over them. Every hundred frames the log
/// says how many were compared and how many differed, and each differing frame says where. It needs a
/// display that keeps a window's pixels while nothing covers it (a test's Xvfb).
/// </summary>
internal sealed unsafe class ShownCheck
{
    private readonly Action<string> log;
    private byte[] window = [];
    private int compared;
    private int inPart;
    private int differed;
    private int differedInPart;

    private ShownCheck(Action<string> log) => this.log = log;

    public static ShownCheck? Open(Action<string> log) =>
        Environment.GetEnvironmentVariable("CINDREL_CHECK_SHOWN") == "1" ? new ShownCheck(log) : null;

    /// <summary>Compares the window with <paramref name="shown"/>; <paramref name="tolerance"/> levels apart in a channel count as the same.</summary>
    public void Compare(RenderTexture2D shown, bool whole, PixelBox? skip, int tolerance)
    {
        var (w, h) = (shown.Texture.Width, shown.Texture.Height);
        if (!ReadWindow(w, h))
        {
            return;
        }
        var image = Raylib.LoadImageFromTexture(shown.Texture);
        var picture = (byte*)image.Data;
        long wrong = 0;
        int x0 = w, y0 = h, x1 = 0, y1 = 0;
        var top = skip is { } s && !s.Empty ? s.Y0 : h;
        for (var y = 0; y < top; y++)
        {
            // A render texture reads back bottom-up.
            var row = (h - 1 - y) * w * 4;
            for (var x = 0; x < w; x++)
            {
                var a = row + (x * 4);
                var b = ((y * w) + x) * 4;
                if (Math.Abs(picture[a] - window[b]) > tolerance || Math.Abs(picture[a + 1] - window[b + 1]) > tolerance || Math.Abs(picture[a + 2] - window[b + 2]) > tolerance)
                {
                    wrong++;
                    (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x + 1), Math.Max(y1, y + 1));
                }
            }
        }
        Raylib.UnloadImage(image);
        compared++;
        inPart += whole ? 0 : 1;
        if (wrong > 0)
        {
            differed++;
            differedInPart += whole ? 0 : 1;
            log($"Shown check: frame {compared} ({(whole ? "whole" : "in part")}) differs in {wrong} pixels within {x0},{y0}-{x1},{y1}");
        }
        if (compared % 100 == 0)
        {
            log($"Shown check: {compared} frames compared, {inPart} shown in part; {differed} differed, {differedInPart} of them shown in part");
        }
    }

    /// <summary>The window's pixels as the X server holds them, RGBX rows from the top.</summary>
    private bool ReadWindow(int w, int h)
    {
        var display = PartPresent.glXGetCurrentDisplay();
        if (xWindow == IntPtr.Zero)
        {
            xWindow = FindWindow(display, w, h);
        }
        var image = xWindow == IntPtr.Zero ? IntPtr.Zero : XGetImage(display, xWindow, 0, 0, (uint)w, (uint)h, ulong.MaxValue, ZPixmap);
        if (image == IntPtr.Zero)
        {
            log("Shown check: the window could not be read");
            return false;
        }
        var x = (XImageHead*)image;
        if (window.Length != w * h * 4)
        {
            window = new byte[w * h * 4];
        }
        for (var y = 0; y < h; y++)
        {
            var from = x->Data + (y * x->BytesPerLine);
            for (var i = 0; i < w; i++)
            {
                // 32 bits a pixel, blue first.
                var o = ((y * w) + i) * 4;
                window[o] = from[(i * 4) + 2];
                window[o + 1] = from[(i * 4) + 1];
                window[o + 2] = from[i * 4];
            }
        }
        _ = XDestroyImage(image);
        return true;
    }

    private IntPtr xWindow;

    /// <summary>The top-level window of this size: the GL drawable is a GLX window, which the X server will not read.</summary>
    private static IntPtr FindWindow(IntPtr display, int w, int h)
    {
        if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count) == 0)
        {
            return IntPtr.Zero;
        }
        var found = IntPtr.Zero;
        for (var i = 0; i < count && found == IntPtr.Zero; i++)
        {
            var child = ((IntPtr*)children)[i];
            if (XGetGeometry(display, child, out _, out _, out _, out var cw, out var ch, out _, out _) != 0 && cw == w && ch == h)
            {
                found = child;
            }
        }
        _ = XFree(children);
        return found;
    }

    private const int ZPixmap = 2;

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);

    [DllImport("libX11.so.6")]
    private static extern int XGetGeometry(IntPtr display, IntPtr drawable, out IntPtr root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [StructLayout(LayoutKind.Sequential)]
    private struct XImageHead
    {
        public int Width, Height, XOffset, Format;
        public byte* Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planes, int format);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyImage(IntPtr image);
}
