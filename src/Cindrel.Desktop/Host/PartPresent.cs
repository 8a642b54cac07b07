using System.Runtime.InteropServices;

namespace Cindrel.Desktop.Host;

/// <summary>
/// Puts only the window pixels that changed from the back buffer onto the window, where the GL
/// driver draws in software on X and has GLX_MESA_copy_sub_buffer. There a swap is a copy of the
/// whole window through the X server, and the kept picture must be copied onto the back buffer
/// whole before it, so a frame that changed a corner paid for the whole window twice. The copy
/// leaves the back buffer as it is, and these drivers keep it over a swap too (it is their own
/// memory, put to the window), so a frame shown in part builds on the frame before. Null on a
/// GPU, whose swap is cheap and paced by the display, and off X.
/// </summary>
internal sealed unsafe class PartPresent
{
    private readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copySubBuffer;

    private PartPresent(delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copySubBuffer) => this.copySubBuffer = copySubBuffer;

    /// <summary>Call with the window's GL context current; says in the log which way frames are shown.</summary>
    public static PartPresent? Open(Action<string> log)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        try
        {
            var display = glXGetCurrentDisplay();
            if (display == IntPtr.Zero || glXGetCurrentDrawable() == IntPtr.Zero)
            {
                return null;
            }
            var renderer = Marshal.PtrToStringAnsi(glGetString(GlRenderer)) ?? "";
            if (!IsSoftware(renderer))
            {
                return null;
            }
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!HasExtension(extensions, "GLX_MESA_copy_sub_buffer"))
            {
                log($"Frames shown whole: {renderer} has no GLX_MESA_copy_sub_buffer");
                return null;
            }
            var copy = glXGetProcAddressARB("glXCopySubBufferMESA");
            if (copy == IntPtr.Zero)
            {
                return null;
            }
            log($"Frames shown in part: only the changed pixels go to the window ({renderer})");
            return new PartPresent((delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Mesa's software drivers, which draw every pixel on the processor and swap through the X
    /// server. Not GL over Vulkan (zink), even on a software Vulkan: its swap goes through Vulkan.
    /// </summary>
    public static bool IsSoftware(string renderer) =>
        !renderer.StartsWith("zink", StringComparison.OrdinalIgnoreCase)
        && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase));

    /// <summary>Whole names only: one extension's name can begin another's.</summary>
    public static bool HasExtension(string extensions, string name) =>
        extensions.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains(name, StringComparer.Ordinal);

    /// <summary>Shows [X0, X1) x [Y0, Y1) of the back buffer, in window pixels from the top left; flushes what was drawn first.</summary>
    public void Show(PixelBox part, int windowHeight)
    {
        if (part.Empty)
        {
            return;
        }
        // Asked for each time: the current drawable is the window's, and the query is a load.
        copySubBuffer(glXGetCurrentDisplay(), glXGetCurrentDrawable(), part.X0, windowHeight - part.Y1, part.X1 - part.X0, part.Y1 - part.Y0);
    }

    private const int GlRenderer = 0x1F01;

    /// <summary>The X connection of the current GL context.</summary>
    [DllImport("libGL.so.1")]
    internal static extern IntPtr glXGetCurrentDisplay();

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXGetCurrentDrawable();

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [DllImport("libGL.so.1", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr glXGetProcAddressARB([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport("libGL.so.1")]
    private static extern IntPtr glGetString(int name);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(IntPtr display);
}

/// <summary>Window pixels [X0, X1) x [Y0, Y1), from the top left.</summary>
internal readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
{
    public bool Empty => X1 <= X0 || Y1 <= Y0;

    public PixelBox Intersect(PixelBox o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));

    public PixelBox Within(int width, int height) => Intersect(new PixelBox(0, 0, width, height));
}
