/*
 * Checks the painted icon and the ICO, ICNS and themed PNG files built from it. The container
 * tests walk the raw bytes, following the stated offsets and lengths, and hand each embedded image
 * to PngFile.Size to compare its real dimensions with the declared ones. The last test writes the
 * whole set to a temporary folder and checks names, sizes and the number of files.
 */
using System.Buffers.Binary;
using Cindrel.Desktop.Rendering.Art;
using Cindrel.IconTool;
using Cindrel.Tests.Support;

namespace Cindrel.Tests.Packaging;

/// <summary>The icon files the packages carry: each size painted, each container readable as its system reads it.</summary>
public sealed class IconFileTests
{
    public static TheoryData<int> Sizes => [.. GameIconArt.PackageSizes];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_icon_is_a_notebook_on_a_clear_square_at(int size)
    {
        var rgba = GameIconArt.Rgba(size);
        Assert.Equal(size * size * 4, rgba.Length);
        // Pixels are four bytes each, row by row, with alpha as the fourth byte.
        byte Alpha(int x, int y) => rgba[(((y * size) + x) * 4) + 3];
        // Round corners and a margin: the corners show the desktop, the middle is solid book.
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, 0));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        Assert.Equal(255, Alpha(size / 4, size / 2));
        var distinct = Enumerable.Range(0, size * size).Select(i => (rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2])).Distinct().Count();
        // The threshold follows the size: 16 px needs 32 colours, while 24 px and up need 40.
        Assert.True(distinct >= Math.Min(40, size * 2), $"a painted picture, not a flat box ({distinct} colours)");
    }

    [Fact]
    public void The_ico_lists_every_size_as_a_png_that_is_really_that_size()
    {
        var ico = IconFiles.Ico(IconFiles.Png);
        // The header is three little-endian 16-bit values: a reserved 0, type 1 for icons, and the
        // image count.
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconFiles.IcoSizes.Length, count);
        // Image data starts right after the 6-byte header and the 16-byte entries, so seven
        // entries would put the first image at 118.
        var end = 6 + (16 * count);
        for (var i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + (16 * i), 16);
            // The width is a single byte, which can't hold 256, so 0 stands for it.
            var stated = entry[0] == 0 ? 256 : entry[0];
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            // Each image must start where the previous one ended; with the closing length check
            // this rules out gaps, overlaps and trailing bytes.
            Assert.Equal(end, offset);
            end += length;
            Assert.Equal((stated, stated), PngFile.Size(ico.AsSpan(offset, length)));
        }
        Assert.Equal(ico.Length, end);
        Assert.Contains(256, IconFiles.IcoSizes);
    }

    [Fact]
    public void The_icns_elements_add_up_and_hold_pngs_of_their_types_size()
    {
        var icns = IconFiles.Icns(IconFiles.Png);
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        // An element's type code fixes its pixel size; an unlisted type makes the lookup below
        // throw.
        var pixels = new Dictionary<string, int>
        {
            ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024,
            ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256, ["ic14"] = 512,
        };
        var seen = new List<string>();
        for (var at = 8; at < icns.Length;)
        {
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // The length includes the element's own 8-byte header, so a value above 8 means there
            // is data and the loop moves forward.
            Assert.True(length > 8 && at + length <= icns.Length, $"{type} stays inside the file");
            Assert.Equal((pixels[type], pixels[type]), PngFile.Size(icns.AsSpan(at + 8, length - 8)));
            seen.Add(type);
            at += length;
        }
        // Comparing sorted lists, not sets, makes a repeated type fail as well as a missing one.
        Assert.Equal(pixels.Keys.Order(), seen.Order());
    }

    [Fact]
    public void The_tool_writes_the_theme_sizes_and_both_containers()
    {
        using var temp = new TempFolder();
        var written = IconFiles.WriteAll(temp.Path);
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            var png = Path.Combine("hicolor", $"{size}x{size}", "apps", "com.cindrel.riddles.png");
            Assert.Contains(png, written);
            Assert.Equal((size, size), PngFile.Size(File.ReadAllBytes(temp.File(png))));
        }
        Assert.True(File.Exists(temp.File("com.cindrel.riddles.ico")));
        Assert.True(File.Exists(temp.File("com.cindrel.riddles.icns")));
        // Eight theme PNGs plus the two containers.
        Assert.Equal(10, written.Count);
    }
}

/// <summary>Just enough PNG reading to check what an icon container holds.</summary>
internal static class PngFile
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Width and height from the IHDR chunk; fails the test if this is not an RGBA PNG.</summary>
    public static (int W, int H) Size(ReadOnlySpan<byte> png)
    {
        // After the 8-byte signature come the chunk length, the type at 12, width at 16, height at
        // 20 and colour type at 25.
        Assert.True(png[..8].SequenceEqual(Signature), "a PNG signature");
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png.Slice(12, 4)));
        Assert.Equal(6, png[25]); // truecolour with alpha
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }
}
