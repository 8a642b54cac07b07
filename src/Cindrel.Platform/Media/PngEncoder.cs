/*
 * Turns raw pixel rows into a complete PNG in memory. Both public methods feed one private
 * encoder, which writes the signature, then the header, compressed pixel and end chunks in that
 * order. WriteChunk frames each chunk and adds a checksum from a table built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Cindrel.Platform;

/// <summary>Encodes images as PNG (8-bit truecolour, with or without alpha), with no native help.</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static byte[] Encode(RgbImage image) => Encode(image.Width, image.Height, image.Pixels, colourType: 2, channels: 3);

    /// <summary>Straight (not premultiplied) RGBA bytes, top row first, as a PNG with alpha.</summary>
    public static byte[] EncodeRgba(int width, int height, byte[] rgba)
    {
        // A 2 by 3 image needs exactly 24 bytes; any other length throws before output begins.
        ArgumentOutOfRangeException.ThrowIfNotEqual(rgba.Length, width * height * 4);
        return Encode(width, height, rgba, colourType: 6, channels: 4);
    }

    /// <summary>
    /// The colour type and channel count must agree: 2 goes with 3 channels, 6 with 4.
    /// </summary>
    private static byte[] Encode(int width, int height, byte[] pixels, byte colourType, int channels)
    {
        using var output = new MemoryStream();
        output.Write(Signature);
        // The last three bytes stay zero: standard compression, standard filtering and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = colourType;
        WriteChunk(output, "IHDR", header);

        using var raw = new MemoryStream();
        // Must be disposed before raw is read, since that flushes the final block and checksum;
        // leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var stride = width * channels;
            for (var y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(pixels, y * stride, stride);
            }
        }
        WriteChunk(output, "IDAT", raw.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data but not the
    /// length.
    /// </summary>
    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>
    /// Takes and returns the running value, so calls can be chained; the caller does the initial
    /// and final inversion.
    /// </summary>
    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // For n = 128, seven plain shifts leave 1 and the eighth yields 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
