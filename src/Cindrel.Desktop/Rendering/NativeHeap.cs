using System.Runtime.InteropServices;

namespace Cindrel.Desktop.Rendering;

/// <summary>
/// The C heap that pictures, fonts, SQLite and the GL driver allocate from. glibc gives each new
/// thread that allocates its own arena, up to eight per core, and an arena keeps the pages its
/// freed blocks used: after the start's workers have each loaded, painted or opened something,
/// ten megabytes and more stay resident in arenas nobody allocates from again. Two arenas serve
/// a game whose threads seldom allocate at the same moment.
/// </summary>
internal static partial class NativeHeap
{
    private const int ArenaMax = -8; // glibc's M_ARENA_MAX

    /// <summary>Call first thing at start, before the workers allocate; a no-op where glibc is not the C library.</summary>
    public static void LimitArenas()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = MallOpt(ArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its heap is left as it is.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
