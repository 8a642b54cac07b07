using System.Numerics;

namespace Cindrel.Desktop.Rendering.Art;

/// <summary>
/// How the art painters mix colours. The colours themselves are the game's palette
/// (<see cref="Cindrel.Game.Scene.Palette"/>), which every painter imports beside this.
/// </summary>
internal static class ColourMath
{
    public static Vector4 Rgb(float r, float g, float b, float a = 1) => new(r, g, b, a);

    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    public static Vector4 Shade(Vector4 c, float by) => new(Math.Clamp(c.X * by, 0, 1), Math.Clamp(c.Y * by, 0, 1), Math.Clamp(c.Z * by, 0, 1), c.W);

    public static Vector4 WithAlpha(Vector4 c, float a) => c with { W = a };
}
