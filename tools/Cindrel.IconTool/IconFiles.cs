using System.Buffers.Binary;
using Cindrel.Desktop.Rendering.Art;
using Cindrel.Platform;

namespace Cindrel.IconTool;

/// <summary>The game's icon as the three systems want it on disk, each size painted afresh rather than scaled.</summary>
internal static class IconFiles
{
    /// <summary>The icon's name in the freedesktop theme, the desktop entry and the AppStream id.</summary>
    public const string AppId = "com.cindrel.riddles";

    /// <summary>The freedesktop hicolor theme goes up to 512; the 1024 is only for the Mac.</summary>
    public static readonly int[] HicolorSizes = [.. GameIconArt.PackageSizes.Where(s => s <= 512)];

    /// <summary>Windows shows at most 256 px; PNG entries are taken from Vista on.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The icns element types for PNG data, by pixel size (the @2x types share pixels with the next size up).</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    public static byte[] Png(int size) => PngEncoder.EncodeRgba(size, size, GameIconArt.Rgba(size));

    /// <summary>An .ico: a directory of entries, each a whole PNG file.</summary>
    public static byte[] Ico(Func<int, byte[]> png)
    {
        var images = IcoSizes.Select(png).ToArray();
        using var output = new MemoryStream();
        var header = new byte[6 + (16 * images.Length)];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1); // 1 = icon
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)images.Length);
        var offset = header.Length;
        for (var i = 0; i < images.Length; i++)
        {
            var entry = header.AsSpan(6 + (16 * i), 16);
            // 0 stands for 256 in the one-byte width and height.
            entry[0] = (byte)(IcoSizes[i] & 0xFF);
            entry[1] = (byte)(IcoSizes[i] & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            offset += images[i].Length;
        }
        output.Write(header);
        foreach (var image in images)
        {
            output.Write(image);
        }
        return output.ToArray();
    }

    /// <summary>An .icns: big-endian type-and-length elements after an "icns" header, each holding a PNG.</summary>
    public static byte[] Icns(Func<int, byte[]> png)
    {
        var elements = IcnsEntries.Select(e => (e.Type, Data: png(e.Size))).ToArray();
        using var output = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        System.Text.Encoding.ASCII.GetBytes("icns", head);
        BinaryPrimitives.WriteInt32BigEndian(head[4..], 8 + elements.Sum(e => 8 + e.Data.Length));
        output.Write(head);
        foreach (var (type, data) in elements)
        {
            System.Text.Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteInt32BigEndian(head[4..], 8 + data.Length);
            output.Write(head);
            output.Write(data);
        }
        return output.ToArray();
    }

    /// <summary>
    /// Writes hicolor/NxN/apps/ID.png for every theme size, ID.ico and ID.icns into <paramref name="folder"/>
    /// and returns the files written, relative to it.
    /// </summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        var cache = new Dictionary<int, byte[]>();
        byte[] Cached(int size)
        {
            if (!cache.TryGetValue(size, out var bytes))
            {
                cache[size] = bytes = Png(size);
            }
            return bytes;
        }
        var written = new List<string>();
        void Write(string relative, byte[] bytes)
        {
            var path = Path.Combine(folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            written.Add(relative);
        }
        foreach (var size in HicolorSizes)
        {
            Write(Path.Combine("hicolor", $"{size}x{size}", "apps", AppId + ".png"), Cached(size));
        }
        Write(AppId + ".ico", Ico(Cached));
        Write(AppId + ".icns", Icns(Cached));
        return written;
    }
}
