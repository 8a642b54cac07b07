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
            // Once more a little later, for what the other threads free after the let-go (about 1.6 MB
            // at 45 s on the level page, which the trim at the let-go came too early for).
            _ = Again.Change(TrimAgainAfterMs, Timeout.Infinite);
        }
    }

    private const int TrimAgainAfterMs = 10_000;
    private static readonly Timer Again = new(static _ => Trim(), null, Timeout.Infinite, Timeout.Infinite);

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

    // Blocks from here up are mapped on their own and handed straight back when freed (glibc's
    // own first mmap threshold, which it then raises past the biggest block it has seen freed).
    private const nuint OwnMappingFrom = 128 * 1024;
    private const nuint Header = 16;
    private const int ProtRead = 1, ProtWrite = 2, MapPrivate = 2, MapAnonymous = 0x20;

    /// <summary>
    /// Pixel buffers that live only until their picture is uploaded. A big one gets a mapping of its
    /// own, unmapped when freed: from the C heap it would stay resident in the arena of the worker
    /// that painted or read it, since glibc gives a worker's arena back only past a trim threshold
    /// it raises to twice the biggest block freed, and never on a trim. Free with <see cref="Free"/>.
    /// </summary>
    public static unsafe byte* Alloc(nuint length)
    {
        byte* block = null;
        nuint mapped = 0;
        if (OperatingSystem.IsLinux() && length >= OwnMappingFrom)
        {
            mapped = PageRound(length + Header);
            block = (byte*)MMap(null, mapped, ProtRead | ProtWrite, MapPrivate | MapAnonymous, -1, 0);
            if (block == (byte*)-1)
            {
                // No mapping to be had: the C heap (which fails loudly when it has none either).
                block = null;
                mapped = 0;
            }
        }
        if (block is null)
        {
            block = (byte*)NativeMemory.Alloc(length + Header);
        }
        *(nuint*)block = mapped;
        return block + Header;
    }

    /// <summary>Keeps the first <paramref name="length"/> bytes of a block from <see cref="Alloc"/>, giving back the rest where it can.</summary>
    public static unsafe byte* Shrink(byte* data, nuint length)
    {
        var block = data - Header;
        var mapped = *(nuint*)block;
        if (mapped == 0)
        {
            var shrunk = (byte*)NativeMemory.Realloc(block, length + Header);
            return shrunk is null ? data : shrunk + Header;
        }
        var keep = PageRound(length + Header);
        if (keep < mapped)
        {
            _ = MUnmap(block + keep, mapped - keep);
            *(nuint*)block = keep;
        }
        return data;
    }

    /// <summary>Frees a block from <see cref="Alloc"/>; null is left alone.</summary>
    public static unsafe void Free(byte* data)
    {
        if (data is null)
        {
            return;
        }
        var block = data - Header;
        var mapped = *(nuint*)block;
        if (mapped == 0)
        {
            NativeMemory.Free(block);
        }
        else
        {
            _ = MUnmap(block, mapped);
        }
    }

    private static nuint PageRound(nuint length)
    {
        var page = (nuint)Environment.SystemPageSize;
        return (length + page - 1) / page * page;
    }

    [LibraryImport("libc", EntryPoint = "mmap")]
    private static unsafe partial void* MMap(void* address, nuint length, int protection, int flags, int fd, nint offset);

    [LibraryImport("libc", EntryPoint = "munmap")]
    private static unsafe partial int MUnmap(void* address, nuint length);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
