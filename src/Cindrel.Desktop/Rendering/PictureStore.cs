using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Cindrel.Desktop.Logging;

namespace Cindrel.Desktop.Rendering;

/// <summary>
/// Painted pictures kept in the cache folder, so that only the first start paints them: a full
/// window picture loads in a few milliseconds where painting it takes a hundred. Each file names
/// the build of the painting code that made it; a file from another build, cut short, damaged or
/// not ours at all is ignored and painted again. Files are written under a fresh name and moved
/// into place, so a reader never sees half a picture and nothing planted at the name is written through.
/// A picture not yet in the cache is looked for in the art folder painted at build time next to the
/// game's files, checked the same way, and only read: nothing is ever written there.
/// </summary>
internal sealed class PictureStore
{
    // "CDRELPX2": the second layout names the picture's pixel format (4 x 4 blocks among them);
    // files of the first, all four bytes a pixel, are painted again rather than read in a format they do not hold.
    private const ulong Magic = 0x32_58_50_4C_45_52_44_43;
    private const int HeaderBytes = 8 + 16 + (4 * 8) + 4;

    /// <summary>
    /// The painting code's own build: the module id changes whenever the assembly holding the art
    /// changes, so a changed painter never shows yesterday's picture.
    /// </summary>
    public static readonly Guid ArtVersion = typeof(PictureStore).Assembly.ManifestModule.ModuleVersionId;

    private readonly string? folder;
    private readonly string? built;
    private readonly DebugLog log;
    private int writeFailures;
    private int fromCache, fromBuilt, missed;

    /// <summary>A store keeping pictures in <paramref name="cacheFolder"/>'s art folder, reading those it lacks from <paramref name="builtFolder"/>.</summary>
    public PictureStore(string? cacheFolder, DebugLog log, string? builtFolder = null)
        : this(cacheFolder is null ? null : Path.Combine(cacheFolder, "art"), builtFolder, log)
    {
    }

    private PictureStore(string? folder, string? builtFolder, DebugLog log)
    {
        this.folder = folder;
        built = builtFolder is not null && Directory.Exists(builtFolder) ? builtFolder : null;
        this.log = log;
    }

    /// <summary>A store keeping pictures in exactly <paramref name="folder"/>: what the build paints its art folder with.</summary>
    public static PictureStore At(string folder, DebugLog log) => new(folder, null, log);

    /// <summary>
    /// The art folder the build paints next to the game's files (another one for tests that name it).
    /// A game installed by the Linux archive's install.sh has none beside it in ~/.local/bin: its art
    /// lies in the data home's com.cindrel.riddles folder, beside the uninstaller.
    /// </summary>
    public static string BuiltFolder()
    {
        if (Environment.GetEnvironmentVariable("CINDREL_ART_DIR") is { Length: > 0 } named)
        {
            return named;
        }
        var beside = Path.Combine(AppContext.BaseDirectory, "art");
        if (Directory.Exists(beside) || !OperatingSystem.IsLinux())
        {
            return beside;
        }
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "com.cindrel.riddles", "art");
    }

    /// <summary>A store that keeps nothing: every picture is painted.</summary>
    public static PictureStore None(DebugLog log) => new(null, null, log);

    public string? Folder => folder;

    /// <summary>Where the pictures asked for so far came from, for the log.</summary>
    public string Sources => $"{Volatile.Read(ref fromCache)} from the cache, {Volatile.Read(ref fromBuilt)} from the game's art folder, {Volatile.Read(ref missed)} painted";

    /// <summary>The picture painted earlier at this size by this build, from the cache or the game's art folder, or null.</summary>
    public Picture? TryLoad(string name, int width, int height)
    {
        if (folder is null)
        {
            return null;
        }
        if (Read(PathOf(folder, name, width, height), name, width, height) is { } kept)
        {
            Interlocked.Increment(ref fromCache);
            return kept;
        }
        if (built is not null && Read(PathOf(built, name, width, height), name, width, height) is { } shipped)
        {
            Interlocked.Increment(ref fromBuilt);
            return shipped;
        }
        Interlocked.Increment(ref missed);
        return null;
    }

    /// <summary>
    /// Whether a picture of this size by this build is kept, in the cache or the game's art folder,
    /// judged by its header and length alone: a file damaged inside is found when it is loaded, and painted again then.
    /// </summary>
    public bool IsKept(string name, int width, int height) =>
        folder is not null && (HeaderFits(PathOf(folder, name, width, height), name, width, height)
            || (built is not null && HeaderFits(PathOf(built, name, width, height), name, width, height)));

    private static bool HeaderFits(string path, string name, int width, int height)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            Span<byte> header = stackalloc byte[HeaderBytes];
            return file.Length >= HeaderBytes && file.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) == HeaderBytes
                && Fits(header, name, width, height) is { } format && file.Length == HeaderBytes + (long)Picture.LengthOf(width, height, format);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The pixel format a header names when it is this build's picture of that name and size, else null.</summary>
    private static PictureFormat? Fits(ReadOnlySpan<byte> header, string name, int width, int height) =>
        BinaryPrimitives.ReadUInt64LittleEndian(header) != Magic || new Guid(header.Slice(8, 16)) != ArtVersion
            || Int(header, 0) != width || Int(header, 1) != height || Int(header, 6) != NameHash(name)
            || Int(header, 7) is not ((int)PictureFormat.Rgba or (int)PictureFormat.GrayAlpha or (int)PictureFormat.Alpha
                or (int)PictureFormat.Blocks or (int)PictureFormat.AlphaBlocks or (int)PictureFormat.MaskBlocks)
            ? null : (PictureFormat)Int(header, 7);

    private static Picture? Read(string path, string name, int width, int height)
    {
        Picture? picture = null;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (file.Length < HeaderBytes)
            {
                return null;
            }
            Span<byte> header = stackalloc byte[HeaderBytes];
            file.ReadExactly(header);
            if (Fits(header, name, width, height) is not { } format || file.Length != HeaderBytes + (long)Picture.LengthOf(width, height, format))
            {
                return null;
            }
            picture = new Picture(width, height, format)
            {
                Opaque = new OpaqueTexels(Int(header, 2), Int(header, 3), Int(header, 4), Int(header, 5)),
            };
            file.ReadExactly(picture.Bytes);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[(HeaderBytes - 4)..]) != Checksum(picture.Bytes))
            {
                picture.Dispose();
                return null;
            }
            var loaded = picture;
            picture = null;
            return loaded;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            picture?.Dispose();
        }
    }

    /// <summary>Keeps a freshly painted picture for the next start; a folder that cannot be written only logs once.</summary>
    public void Save(string name, Picture picture)
    {
        if (folder is null)
        {
            return;
        }
        var path = PathOf(folder, name, picture.Width, picture.Height);
        var temporary = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(folder);
            Span<byte> header = stackalloc byte[HeaderBytes];
            BinaryPrimitives.WriteUInt64LittleEndian(header, Magic);
            ArtVersion.TryWriteBytes(header.Slice(8, 16));
            var o = picture.Opaque;
            Span<int> fields = [picture.Width, picture.Height, o.X0, o.Y0, o.X1, o.Y1, NameHash(name), (int)picture.Format];
            for (var i = 0; i < fields.Length; i++)
            {
                SetInt(header, i, fields[i]);
            }
            BinaryPrimitives.WriteUInt32LittleEndian(header[(HeaderBytes - 4)..], Checksum(picture.Bytes));
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                file.Write(header);
                file.Write(picture.Bytes);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            if (Interlocked.Increment(ref writeFailures) == 1)
            {
                log.Write($"Cannot keep painted pictures in {folder}: {e.Message}; they are painted at each start");
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The file name a picture is kept under, in any folder.</summary>
    public static string FileName(string name, int width, int height) => Path.GetFileName(PathOf("", name, width, height));

    private static string PathOf(string folder, string name, int width, int height)
    {
        // Sprite names come from our own code, but a file name only ever holds letters, digits and dashes.
        var safe = new StringBuilder(name.Length);
        foreach (var c in name)
        {
            safe.Append(char.IsAsciiLetterOrDigit(c) ? c : '-');
        }
        return Path.Combine(folder, $"{safe}-{(uint)NameHash(name):x8}-{width}x{height}.px");
    }

    private static int Int(ReadOnlySpan<byte> header, int i) => BinaryPrimitives.ReadInt32LittleEndian(header.Slice(24 + (i * 4), 4));

    private static void SetInt(Span<byte> header, int i, int value) => BinaryPrimitives.WriteInt32LittleEndian(header.Slice(24 + (i * 4), 4), value);

    /// <summary>FNV-1a over the name: stable from run to run, unlike string hash codes.</summary>
    private static int NameHash(string name)
    {
        var h = 2166136261u;
        foreach (var c in name)
        {
            h = (h ^ c) * 16777619u;
        }
        return (int)h;
    }

    /// <summary>A fast checksum over eight bytes at a time; it finds damage, it guards against nothing deliberate.</summary>
    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        ulong a = 0x9E3779B97F4A7C15, b = 0xC2B2AE3D27D4EB4F;
        for (var i = 0; i < words.Length; i++)
        {
            a = ulong.RotateLeft(a ^ words[i], 29) * 0xBF58476D1CE4E5B9;
            b += words[i] ^ (a >> 17);
        }
        for (var i = words.Length * 8; i < bytes.Length; i++)
        {
            b = (b * 31) + bytes[i];
        }
        var h = a ^ b ^ (ulong)bytes.Length;
        return (uint)(h ^ (h >> 32));
    }
}
