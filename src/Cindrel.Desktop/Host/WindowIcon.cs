using Cindrel.Desktop.Logging;
using Cindrel.Desktop.Rendering.Art;
using Raylib_cs;

namespace Cindrel.Desktop.Host;

/// <summary>
/// Gives the window the game's notebook icon, painted here at a few sizes so the window manager
/// can pick a sharp one for the title bar and the task switcher. macOS takes its icon from the
/// app bundle instead, and GLFW ignores this there.
/// </summary>
internal static class WindowIcon
{
    public static void Set(DebugLog log) => Set(log, Paint());

    /// <summary>The icon's pixels at each size; needs no window, so a worker paints them while it opens.</summary>
    public static byte[][] Paint() => [.. GameIconArt.WindowSizes.Select(GameIconArt.Rgba)];

    public static unsafe void Set(DebugLog log, byte[][] pixels)
    {
        var sizes = GameIconArt.WindowSizes;
        var handles = pixels.Select(p => System.Runtime.InteropServices.GCHandle.Alloc(p, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var images = stackalloc Image[sizes.Length];
            for (var i = 0; i < sizes.Length; i++)
            {
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = sizes[i],
                    Height = sizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // GLFW copies the pixels, so they may go as soon as the call returns.
            Raylib.SetWindowIcons(images, sizes.Length);
            log.Write($"Window icon set ({string.Join(", ", sizes.Select(s => $"{s}x{s}"))})");
        }
        finally
        {
            foreach (var h in handles)
            {
                h.Free();
            }
        }
    }
}
