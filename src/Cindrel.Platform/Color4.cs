using System.Numerics;

namespace Cindrel.Platform;

/// <summary>A colour as red, green, blue and alpha in 0 to 1. Alpha may leave that range: below 0 draws nothing, above 1 draws opaque.</summary>
public readonly record struct Color4(float R, float G, float B, float A)
{
    public static readonly Color4 White = new(1, 1, 1, 1);
    public static readonly Color4 Black = new(0, 0, 0, 1);

    public Color4 WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>The same colour as the four floats the art painters mix.</summary>
    public static implicit operator Vector4(Color4 c) => new(c.R, c.G, c.B, c.A);
}
