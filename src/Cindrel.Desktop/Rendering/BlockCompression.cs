using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Cindrel.Desktop.Rendering;

/// <summary>
/// The GPU's 4 x 4 block compression (the S3TC layouts): a block of sixteen pixels becomes two
/// colours in 5-6-5 bits and a two-bit choice per pixel between them and two blends of them,
/// with, for pictures that have alpha, two alpha levels and a three-bit choice per pixel among
/// eight. The software driver samples these blocks as they are, so a big coloured picture takes a
/// quarter (with alpha) or an eighth (opaque) of its four bytes a pixel in memory. It is lossy:
/// <see cref="Error"/> measures what a picture would lose, and one that would lose too much stays RGBA.
/// </summary>
[SkipLocalsInit]
internal static class BlockCompression
{
    public const int Dxt1BlockBytes = 8;
    public const int Dxt5BlockBytes = 16;

    public const int RedBlockBytes = 8;

    /// <summary>How many 4 x 4 blocks a picture takes: a part block at the right or bottom edge counts whole.</summary>
    public static int Count(int width, int height) => ((width + 3) / 4) * ((height + 3) / 4);

    /// <summary>
    /// Compresses straight RGBA pixels into blocks: with alpha (16 bytes a block) or, for a picture
    /// whose every pixel is opaque, without (8 bytes). <paramref name="blocks"/> holds exactly that.
    /// </summary>
    public static void Encode(ReadOnlySpan<byte> rgba, int width, int height, bool withAlpha, Span<byte> blocks)
    {
        Span<Vector3> colours = stackalloc Vector3[16];
        Span<float> weights = stackalloc float[16];
        Span<byte> alphas = stackalloc byte[16];
        var blockBytes = withAlpha ? Dxt5BlockBytes : Dxt1BlockBytes;
        var across = (width + 3) / 4;
        for (var by = 0; by < (height + 3) / 4; by++)
        {
            for (var bx = 0; bx < across; bx++)
            {
                for (var i = 0; i < 16; i++)
                {
                    // A part block at an edge repeats the edge's pixels; the GPU never samples the rest.
                    var x = Math.Min((bx * 4) + (i & 3), width - 1);
                    var y = Math.Min((by * 4) + (i >> 2), height - 1);
                    var p = ((y * width) + x) * 4;
                    colours[i] = new Vector3(rgba[p], rgba[p + 1], rgba[p + 2]);
                    alphas[i] = rgba[p + 3];
                    // A pixel's colour shows as far as the alpha around it reaches: bilinear filtering
                    // blends a transparent pixel's colour into its opaque neighbour's.
                    weights[i] = withAlpha ? (NeighbourAlpha(rgba, width, height, x, y) + 1) / 256f : 1f;
                }
                var block = blocks.Slice(((by * across) + bx) * blockBytes, blockBytes);
                if (withAlpha)
                {
                    EncodeAlpha(alphas, block[..8]);
                    EncodeColour(colours, weights, block[8..]);
                }
                else
                {
                    EncodeColour(colours, weights, block);
                }
            }
        }
    }

    /// <summary>Spreads blocks back to straight RGBA pixels, as the GPU samples them.</summary>
    public static void Decode(ReadOnlySpan<byte> blocks, int width, int height, bool withAlpha, Span<byte> rgba)
    {
        Span<byte> palette = stackalloc byte[16];
        Span<byte> alphaPalette = stackalloc byte[8];
        var blockBytes = withAlpha ? Dxt5BlockBytes : Dxt1BlockBytes;
        var across = (width + 3) / 4;
        for (var by = 0; by < (height + 3) / 4; by++)
        {
            for (var bx = 0; bx < across; bx++)
            {
                var block = blocks.Slice(((by * across) + bx) * blockBytes, blockBytes);
                ulong alphaBits = 0;
                if (withAlpha)
                {
                    AlphaPalette(block[0], block[1], alphaPalette);
                    alphaBits = BinaryPrimitives.ReadUInt64LittleEndian(block) >> 16;
                    block = block[8..];
                }
                ColourPalette(BinaryPrimitives.ReadUInt16LittleEndian(block), BinaryPrimitives.ReadUInt16LittleEndian(block[2..]), palette);
                var bits = BinaryPrimitives.ReadUInt32LittleEndian(block[4..]);
                for (var i = 0; i < 16; i++)
                {
                    int x = (bx * 4) + (i & 3), y = (by * 4) + (i >> 2);
                    if (x >= width || y >= height)
                    {
                        continue;
                    }
                    var p = ((y * width) + x) * 4;
                    var c = (int)((bits >> (i * 2)) & 3) * 4;
                    rgba[p] = palette[c];
                    rgba[p + 1] = palette[c + 1];
                    rgba[p + 2] = palette[c + 2];
                    rgba[p + 3] = withAlpha ? alphaPalette[(int)((alphaBits >> (i * 3)) & 7)] : (byte)255;
                }
            }
        }
    }

    /// <summary>Compresses one byte a pixel (a mask's alpha) into blocks of eight levels, 8 bytes a block.</summary>
    public static void EncodeRed(ReadOnlySpan<byte> alpha, int width, int height, Span<byte> blocks)
    {
        Span<byte> levels = stackalloc byte[16];
        var across = (width + 3) / 4;
        for (var by = 0; by < (height + 3) / 4; by++)
        {
            for (var bx = 0; bx < across; bx++)
            {
                for (var i = 0; i < 16; i++)
                {
                    var x = Math.Min((bx * 4) + (i & 3), width - 1);
                    var y = Math.Min((by * 4) + (i >> 2), height - 1);
                    levels[i] = alpha[(y * width) + x];
                }
                EncodeAlpha(levels, blocks.Slice(((by * across) + bx) * RedBlockBytes, RedBlockBytes));
            }
        }
    }

    /// <summary>Spreads one-channel blocks back to one byte a pixel.</summary>
    public static void DecodeRed(ReadOnlySpan<byte> blocks, int width, int height, Span<byte> alpha)
    {
        Span<byte> palette = stackalloc byte[8];
        var across = (width + 3) / 4;
        for (var by = 0; by < (height + 3) / 4; by++)
        {
            for (var bx = 0; bx < across; bx++)
            {
                var block = blocks.Slice(((by * across) + bx) * RedBlockBytes, RedBlockBytes);
                AlphaPalette(block[0], block[1], palette);
                var bits = BinaryPrimitives.ReadUInt64LittleEndian(block) >> 16;
                for (var i = 0; i < 16; i++)
                {
                    int x = (bx * 4) + (i & 3), y = (by * 4) + (i >> 2);
                    if (x < width && y < height)
                    {
                        alpha[(y * width) + x] = palette[(int)((bits >> (i * 3)) & 7)];
                    }
                }
            }
        }
    }

    /// <summary>What compressing a mask loses: the peak signal-to-noise ratio of its alpha in decibels and the largest difference.</summary>
    public static (double Psnr, int Worst) ErrorRed(ReadOnlySpan<byte> original, ReadOnlySpan<byte> decoded)
    {
        double sum = 0;
        var worst = 0;
        for (var i = 0; i < original.Length; i++)
        {
            var d = Math.Abs(original[i] - decoded[i]);
            sum += d * d;
            worst = Math.Max(worst, d);
        }
        var mse = sum / original.Length;
        return (mse == 0 ? double.PositiveInfinity : 10 * Math.Log10(255.0 * 255.0 / mse), worst);
    }

    /// <summary>
    /// What compressing loses, as it shows: each pixel's colour difference scaled by the alpha
    /// around it (a transparent pixel's colour shows only through its neighbours' filtering) and
    /// its alpha difference; returns the peak signal-to-noise ratio over all of them in decibels
    /// and the largest single difference, both out of 255.
    /// </summary>
    public static (double Psnr, int Worst) Error(ReadOnlySpan<byte> original, ReadOnlySpan<byte> decoded, int width, int height)
    {
        double sum = 0;
        var worst = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = ((y * width) + x) * 4;
                var reach = NeighbourAlpha(original, width, height, x, y);
                for (var c = 0; c < 4; c++)
                {
                    var d = Math.Abs(original[p + c] - decoded[p + c]);
                    if (c < 3)
                    {
                        d = ((d * reach) + 127) / 255;
                    }
                    sum += d * d;
                    worst = Math.Max(worst, d);
                }
            }
        }
        var mse = sum / ((double)width * height * 4);
        return (mse == 0 ? double.PositiveInfinity : 10 * Math.Log10(255.0 * 255.0 / mse), worst);
    }

    private static int NeighbourAlpha(ReadOnlySpan<byte> rgba, int width, int height, int x, int y)
    {
        var most = 0;
        for (var dy = Math.Max(0, y - 1); dy <= Math.Min(height - 1, y + 1); dy++)
        {
            for (var dx = Math.Max(0, x - 1); dx <= Math.Min(width - 1, x + 1); dx++)
            {
                most = Math.Max(most, rgba[(((dy * width) + dx) * 4) + 3]);
            }
        }
        return most;
    }

    private static void EncodeAlpha(ReadOnlySpan<byte> alphas, Span<byte> block)
    {
        byte lo = 255, hi = 0;
        byte innerLo = 255, innerHi = 0;
        foreach (var a in alphas)
        {
            lo = Math.Min(lo, a);
            hi = Math.Max(hi, a);
            if (a is not (0 or 255))
            {
                innerLo = Math.Min(innerLo, a);
                innerHi = Math.Max(innerHi, a);
            }
        }
        Span<byte> palette = stackalloc byte[8];
        // Eight levels between the block's extremes, which keeps them exact (an opaque part stays
        // opaque); or, where a soft edge meets full and empty, six between its inner levels and 0 and 255 exactly.
        var best = AlphaIndices(hi, lo, alphas, palette, out var bits);
        if (innerLo <= innerHi && (lo == 0 || hi == 255) && innerLo != innerHi)
        {
            var six = AlphaIndices(innerLo, innerHi, alphas, palette, out var sixBits);
            if (six < best)
            {
                BinaryPrimitives.WriteUInt64LittleEndian(block, innerLo | ((ulong)innerHi << 8) | (sixBits << 16));
                return;
            }
        }
        BinaryPrimitives.WriteUInt64LittleEndian(block, hi | ((ulong)lo << 8) | (bits << 16));
    }

    private static int AlphaIndices(byte a0, byte a1, ReadOnlySpan<byte> alphas, Span<byte> palette, out ulong bits)
    {
        AlphaPalette(a0, a1, palette);
        bits = 0;
        var error = 0;
        for (var i = 0; i < 16; i++)
        {
            int bestIndex = 0, bestError = int.MaxValue;
            for (var k = 0; k < 8; k++)
            {
                var d = Math.Abs(palette[k] - alphas[i]);
                if (d < bestError)
                {
                    (bestIndex, bestError) = (k, d);
                }
            }
            bits |= (ulong)bestIndex << (i * 3);
            error += bestError * bestError;
        }
        return error;
    }

    private static void AlphaPalette(byte a0, byte a1, Span<byte> palette)
    {
        palette[0] = a0;
        palette[1] = a1;
        if (a0 > a1)
        {
            for (var k = 1; k <= 6; k++)
            {
                palette[k + 1] = (byte)((((7 - k) * a0) + (k * a1)) / 7);
            }
        }
        else
        {
            for (var k = 1; k <= 4; k++)
            {
                palette[k + 1] = (byte)((((5 - k) * a0) + (k * a1)) / 5);
            }
            palette[6] = 0;
            palette[7] = 255;
        }
    }

    /// <summary>The four colours of a block, red, green, blue and a spare byte each; always the four-colour mode.</summary>
    private static void ColourPalette(ushort c0, ushort c1, Span<byte> palette)
    {
        Expand(c0, palette);
        Expand(c1, palette[4..]);
        for (var c = 0; c < 3; c++)
        {
            palette[8 + c] = (byte)(((2 * palette[c]) + palette[4 + c]) / 3);
            palette[12 + c] = (byte)((palette[c] + (2 * palette[4 + c])) / 3);
        }
    }

    private static void Expand(ushort c, Span<byte> rgb)
    {
        int r = (c >> 11) & 31, g = (c >> 5) & 63, b = c & 31;
        rgb[0] = (byte)((r << 3) | (r >> 2));
        rgb[1] = (byte)((g << 2) | (g >> 4));
        rgb[2] = (byte)((b << 3) | (b >> 2));
    }

    private static ushort Pack(Vector3 c)
    {
        c = Vector3.Clamp(c, Vector3.Zero, new Vector3(255));
        var r = (int)MathF.Round(c.X * 31 / 255);
        var g = (int)MathF.Round(c.Y * 63 / 255);
        var b = (int)MathF.Round(c.Z * 31 / 255);
        return (ushort)((r << 11) | (g << 5) | b);
    }

    private static void EncodeColour(ReadOnlySpan<Vector3> colours, ReadOnlySpan<float> weights, Span<byte> block)
    {
        // The line through the block's colours that they lie closest to (the weighted principal
        // axis), its two ends packed, then the ends fitted again to the choices a few times.
        var total = 0f;
        var mean = Vector3.Zero;
        for (var i = 0; i < 16; i++)
        {
            mean += colours[i] * weights[i];
            total += weights[i];
        }
        mean /= total;
        float xx = 0, xy = 0, xz = 0, yy = 0, yz = 0, zz = 0;
        for (var i = 0; i < 16; i++)
        {
            var d = colours[i] - mean;
            var w = weights[i];
            xx += w * d.X * d.X;
            xy += w * d.X * d.Y;
            xz += w * d.X * d.Z;
            yy += w * d.Y * d.Y;
            yz += w * d.Y * d.Z;
            zz += w * d.Z * d.Z;
        }
        var axis = new Vector3(xx + xy + xz, xy + yy + yz, xz + yz + zz);
        for (var k = 0; k < 4 && axis.LengthSquared() > 1e-12f; k++)
        {
            axis = Vector3.Normalize(axis);
            axis = new Vector3((xx * axis.X) + (xy * axis.Y) + (xz * axis.Z), (xy * axis.X) + (yy * axis.Y) + (yz * axis.Z), (xz * axis.X) + (yz * axis.Y) + (zz * axis.Z));
        }
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.Normalize(Vector3.One);
        float lo = float.MaxValue, hi = float.MinValue;
        for (var i = 0; i < 16; i++)
        {
            if (weights[i] <= 1f / 256f)
            {
                continue;
            }
            var t = Vector3.Dot(colours[i] - mean, axis);
            lo = MathF.Min(lo, t);
            hi = MathF.Max(hi, t);
        }
        if (lo > hi)
        {
            lo = hi = 0;
        }
        Span<byte> palette = stackalloc byte[16];
        var c0 = Pack(mean + (axis * hi));
        var c1 = Pack(mean + (axis * lo));
        var error = Indices(c0, c1, colours, weights, palette, out var bits);
        for (var pass = 0; pass < 2 && error > 0; pass++)
        {
            if (!Refit(colours, weights, bits, out var f0, out var f1))
            {
                break;
            }
            var n0 = Pack(f0);
            var n1 = Pack(f1);
            if (n0 == c0 && n1 == c1)
            {
                break;
            }
            var refitted = Indices(n0, n1, colours, weights, palette, out var refitBits);
            if (refitted >= error)
            {
                break;
            }
            (c0, c1, bits, error) = (n0, n1, refitBits, refitted);
        }
        // The four-colour mode needs the first colour the greater; swapping them swaps the choices.
        if (c0 < c1)
        {
            (c0, c1) = (c1, c0);
            bits ^= 0x55555555;
        }
        else if (c0 == c1)
        {
            bits = 0;
        }
        BinaryPrimitives.WriteUInt16LittleEndian(block, c0);
        BinaryPrimitives.WriteUInt16LittleEndian(block[2..], c1);
        BinaryPrimitives.WriteUInt32LittleEndian(block[4..], bits);
    }

    private static float Indices(ushort c0, ushort c1, ReadOnlySpan<Vector3> colours, ReadOnlySpan<float> weights, Span<byte> palette, out uint bits)
    {
        ColourPalette(c0, c1, palette);
        bits = 0;
        var error = 0f;
        for (var i = 0; i < 16; i++)
        {
            int r = (int)colours[i].X, g = (int)colours[i].Y, b = (int)colours[i].Z;
            var bestIndex = 0;
            var bestError = int.MaxValue;
            for (var k = 0; k < 4; k++)
            {
                int dr = palette[k * 4] - r, dg = palette[(k * 4) + 1] - g, db = palette[(k * 4) + 2] - b;
                var d = (dr * dr) + (dg * dg) + (db * db);
                if (d < bestError)
                {
                    (bestIndex, bestError) = (k, d);
                }
            }
            bits |= (uint)bestIndex << (i * 2);
            error += bestError * weights[i];
        }
        return error;
    }

    /// <summary>The two ends that fit the chosen blends best (weighted least squares); false where the choices do not fix them.</summary>
    private static bool Refit(ReadOnlySpan<Vector3> colours, ReadOnlySpan<float> weights, uint bits, out Vector3 e0, out Vector3 e1)
    {
        // Choice k stands for the blend s * e0 + (1 - s) * e1.
        ReadOnlySpan<float> share = [1f, 0f, 2f / 3f, 1f / 3f];
        float aa = 0, ab = 0, bb = 0;
        Vector3 ax = Vector3.Zero, bx = Vector3.Zero;
        for (var i = 0; i < 16; i++)
        {
            var s = share[(int)((bits >> (i * 2)) & 3)];
            var w = weights[i];
            aa += w * s * s;
            ab += w * s * (1 - s);
            bb += w * (1 - s) * (1 - s);
            ax += colours[i] * (w * s);
            bx += colours[i] * (w * (1 - s));
        }
        var det = (aa * bb) - (ab * ab);
        if (MathF.Abs(det) < 1e-6f)
        {
            e0 = e1 = Vector3.Zero;
            return false;
        }
        e0 = ((ax * bb) - (bx * ab)) / det;
        e1 = ((bx * aa) - (ax * ab)) / det;
        return true;
    }
}
