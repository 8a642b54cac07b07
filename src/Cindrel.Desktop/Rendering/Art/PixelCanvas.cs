using System.Numerics;

namespace Cindrel.Desktop.Rendering.Art;

/// <summary>
/// A small software canvas that our art is painted on once, before it becomes a texture. Shapes
/// are given as signed distance functions in pixels, so every edge comes out anti-aliased. Colours
/// are straight (not premultiplied) RGBA in 0..1; transparent pixels keep a colour so that
/// bilinear filtering never bleeds black into white line art. Rows are painted in parallel,
/// which is safe because a shape only ever writes the pixel it is looking at.
/// </summary>
internal sealed class PixelCanvas
{
    private readonly Vector4[] pixels;

    public PixelCanvas(int width, int height, Vector4 clear)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        pixels = new Vector4[Width * Height];
        Array.Fill(pixels, clear);
    }

    public int Width { get; }
    public int Height { get; }

    public Vector4 this[int x, int y] => pixels[(y * Width) + x];

    /// <summary>Blends <paramref name="colour"/> over the pixel with the given coverage.</summary>
    public void Blend(int x, int y, Vector4 colour, float coverage)
    {
        var sa = colour.W * coverage;
        if (sa <= 0f || (uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }
        ref var d = ref pixels[(y * Width) + x];
        var outA = sa + (d.W * (1 - sa));
        var rgb = ((new Vector3(colour.X, colour.Y, colour.Z) * sa) + (new Vector3(d.X, d.Y, d.Z) * d.W * (1 - sa))) / outA;
        d = new Vector4(rgb, MathF.Min(1f, outA));
    }

    /// <summary>Multiplies alpha only, for cut-outs and soft fades.</summary>
    public void MultiplyAlpha(int x, int y, float factor)
    {
        ref var d = ref pixels[(y * Width) + x];
        d.W *= Math.Clamp(factor, 0f, 1f);
    }

    /// <summary>Paints every pixel with a colour chosen per pixel centre (gradients, grain).</summary>
    public void Paint(Func<float, float, Vector4> shader, float coverage = 1f)
    {
        Parallel.For(0, Height, y =>
        {
            for (var x = 0; x < Width; x++)
            {
                Blend(x, y, shader(x + 0.5f, y + 0.5f), coverage);
            }
        });
    }

    /// <summary>Fills the inside of a shape (distance below zero), anti-aliased over one pixel.</summary>
    public void Fill(Sdf shape, Vector4 colour) => Fill(shape, (_, _) => colour);

    public void Fill(Sdf shape, Func<float, float, Vector4> shader)
    {
        var (x0, y0, x1, y1) = Clip(shape.Bounds, 1);
        Parallel.For(y0, Math.Max(y0, y1), y =>
        {
            for (var x = x0; x < x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                var cov = Math.Clamp(0.5f - shape.Distance(px, py), 0f, 1f);
                if (cov > 0f)
                {
                    Blend(x, y, shader(px, py), cov);
                }
            }
        });
    }

    /// <summary>Strokes a shape's outline with a line of the given width centred on the edge.</summary>
    public void Stroke(Sdf shape, float width, Vector4 colour)
    {
        var half = width / 2;
        var (x0, y0, x1, y1) = Clip(shape.Bounds, half + 1);
        Parallel.For(y0, Math.Max(y0, y1), y =>
        {
            for (var x = x0; x < x1; x++)
            {
                var d = MathF.Abs(shape.Distance(x + 0.5f, y + 0.5f)) - half;
                var cov = Math.Clamp(0.5f - d, 0f, 1f);
                if (cov > 0f)
                {
                    Blend(x, y, colour, cov);
                }
            }
        });
    }

    /// <summary>A soft shadow or glow: full inside, fading to nothing over <paramref name="softness"/> pixels outside.</summary>
    public void Glow(Sdf shape, float softness, Vector4 colour)
    {
        var (x0, y0, x1, y1) = Clip(shape.Bounds, softness + 1);
        Parallel.For(y0, Math.Max(y0, y1), y =>
        {
            for (var x = x0; x < x1; x++)
            {
                var d = shape.Distance(x + 0.5f, y + 0.5f);
                var t = Math.Clamp(1f - (d / softness), 0f, 1f);
                if (t > 0f)
                {
                    Blend(x, y, colour, t * t * (3 - (2 * t)));
                }
            }
        });
    }

    /// <summary>Straight RGBA bytes, top row first, as textures want them.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[pixels.Length * 4];
        ToRgba8(bytes);
        return bytes;
    }

    /// <summary>Writes the pixels as straight RGBA bytes into <paramref name="bytes"/>, four a pixel.</summary>
    public void ToRgba8(Span<byte> bytes)
    {
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = Vector4.Clamp(pixels[i], Vector4.Zero, Vector4.One) * 255f;
            bytes[(i * 4) + 0] = (byte)(p.X + 0.5f);
            bytes[(i * 4) + 1] = (byte)(p.Y + 0.5f);
            bytes[(i * 4) + 2] = (byte)(p.Z + 0.5f);
            bytes[(i * 4) + 3] = (byte)(p.W + 0.5f);
        }
    }

    private (int X0, int Y0, int X1, int Y1) Clip(RectF b, float grow) =>
        (Math.Max(0, (int)MathF.Floor(b.X0 - grow)), Math.Max(0, (int)MathF.Floor(b.Y0 - grow)),
         Math.Min(Width, (int)MathF.Ceiling(b.X1 + grow)), Math.Min(Height, (int)MathF.Ceiling(b.Y1 + grow)));
}

/// <summary>An axis-aligned box in canvas pixels.</summary>
internal readonly record struct RectF(float X0, float Y0, float X1, float Y1)
{
    public static readonly RectF Everything = new(-1e6f, -1e6f, 1e6f, 1e6f);

    public RectF Grow(float by) => new(X0 - by, Y0 - by, X1 + by, Y1 + by);

    public RectF Union(RectF o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
}
