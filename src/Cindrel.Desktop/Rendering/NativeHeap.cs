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
    private const int TrimThreshold = -1; // glibc's M_TRIM_THRESHOLD

    /// <summary>
    /// glibc raises its trim threshold to twice the largest block it has handed back (a texture's
    /// storage, megabytes), and a worker's arena only shrinks past that threshold, which
    /// <c>malloc_trim</c> does not change: what the start's workers freed stays resident. Fixed at
    /// glibc's own default, which also keeps blocks of 128 KB and more in mappings of their own.
    /// </summary>
    private const int TrimAt = 128 * 1024;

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
            _ = MallOpt(TrimThreshold, TrimAt);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its heap is left as it is.
        }
    }

    /// <summary>
    /// Hands the C heap's free pages back to the system, in every arena: textures unloaded leave
    /// their storage free inside the heap, where glibc would otherwise keep it resident. Runs on a
    /// pool thread, as it walks every arena; a no-op where glibc is not the C library.
    /// </summary>
    public static void TrimSoon()
    {
        if (OperatingSystem.IsLinux())
        {
            ThreadPool.UnsafeQueueUserWorkItem(static _ => Trim(), null);
        }
    }

    private static void Trim()
    {
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: it keeps its heap as it sees fit.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
