using Cindrel.Platform;

namespace Cindrel.Game.Scene;

/// <summary>The notebook's inks and papers.</summary>
public static class Palette
{
    public static readonly Color4 Ink = new(0, 0.23f, 0.78f, 1);
    public static readonly Color4 Red = new(0.88f, 0, 0, 1);
    public static readonly Color4 Pencil = new(0.2f, 0.2f, 0.24f, 1);
    public static readonly Color4 Faded = new(0.45f, 0.45f, 0.5f, 1);
    public static readonly Color4 Cream = new(0.98f, 0.93f, 0.8f, 1);
    public static readonly Color4 Gold = new(0.96f, 0.8f, 0.36f, 1);
    public static readonly Color4 Lcd = new(0.13f, 0.2f, 0.16f, 1);
    public static readonly Color4 ShadowClear = new(0, 0, 0, 0);
}
