/*
 * Holds fixed colours as straight RGBA vectors in 0..1, with alpha in W, and small pure helpers
 * that build a colour or derive one from another without changing their input.
 */
using System.Numerics;

namespace Cindrel.Desktop.Rendering.Art;

/// <summary>The notebook's colours, in one place so the pages, cards and buttons agree.</summary>
internal static class Palette
{
    /// <summary>
    /// White with no alpha, not black, so that filtering between a clear and a white pixel doesn't
    /// turn the edge grey.
    /// </summary>
    public static readonly Vector4 Clear = new(1, 1, 1, 0);
    public static readonly Vector4 White = new(1, 1, 1, 1);
    public static readonly Vector4 Paper = Rgb(0.985f, 0.972f, 0.93f);
    public static readonly Vector4 PaperShade = Rgb(0.91f, 0.885f, 0.82f);
    public static readonly Vector4 GridBlue = Rgb(0.55f, 0.72f, 0.9f, 0.55f);
    public static readonly Vector4 RuleBlue = Rgb(0.45f, 0.62f, 0.88f, 0.75f);
    public static readonly Vector4 MarginRed = Rgb(0.9f, 0.35f, 0.38f, 0.85f);
    public static readonly Vector4 Ink = Rgb(0.16f, 0.14f, 0.2f);
    public static readonly Vector4 Leather = Rgb(0.52f, 0.2f, 0.15f);
    public static readonly Vector4 LeatherDark = Rgb(0.3f, 0.1f, 0.08f);
    public static readonly Vector4 Stitch = Rgb(0.96f, 0.86f, 0.62f);
    public static readonly Vector4 Brass = Rgb(0.82f, 0.64f, 0.3f);
    public static readonly Vector4 Sun = Rgb(1f, 0.78f, 0.22f);
    public static readonly Vector4 SunDark = Rgb(0.86f, 0.5f, 0.08f);
    public static readonly Vector4 Tomato = Rgb(0.93f, 0.36f, 0.26f);
    public static readonly Vector4 Leaf = Rgb(0.36f, 0.7f, 0.38f);
    public static readonly Vector4 Slate = Rgb(0.24f, 0.27f, 0.33f);

    public static Vector4 Rgb(float r, float g, float b, float a = 1) => new(r, g, b, a);

    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// Clamps each channel by itself, so a bright colour can shift in hue as it lightens: Sun by
    /// 1.2 keeps red at 1 while green rises to 0.936. Alpha is left as it was.
    /// </summary>
    public static Vector4 Shade(Vector4 c, float by) => new(Math.Clamp(c.X * by, 0, 1), Math.Clamp(c.Y * by, 0, 1), Math.Clamp(c.Z * by, 0, 1), c.W);

    public static Vector4 WithAlpha(Vector4 c, float a) => c with { W = a };
}
