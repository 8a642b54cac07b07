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
            // The trim threshold stays glibc's to raise: fixing it (about 4 MB less resident) also fixes
            // the mmap threshold at 128 KB, and the GL driver's buffers of every drawn frame then come
            // as fresh mappings: the win dialog's frames took some 40 % longer.
            _ = MallOpt(ArenaMax, 2);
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
