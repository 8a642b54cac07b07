using Cindrel.Platform;

namespace Cindrel.Game.Scene;

/// <summary>
/// Every named colour of the game, in one place: the notebook's inks on the pages, the overlay
/// cards the desktop draws, and the colours the generated art is painted in.
/// </summary>
public static class Palette
{
    // The pages' inks and papers.
    public static readonly Color4 Ink = new(0, 0.23f, 0.78f, 1);
    public static readonly Color4 Red = new(0.88f, 0, 0, 1);
    public static readonly Color4 Pencil = new(0.2f, 0.2f, 0.24f, 1);
    public static readonly Color4 Faded = new(0.45f, 0.45f, 0.5f, 1);
    public static readonly Color4 Cream = new(0.98f, 0.93f, 0.8f, 1);
    public static readonly Color4 Gold = new(0.96f, 0.8f, 0.36f, 1);
    public static readonly Color4 Lcd = new(0.13f, 0.2f, 0.16f, 1);
    public static readonly Color4 ShadowClear = new(0, 0, 0, 0);
    public static readonly Color4 Board = new(0.36f, 0.22f, 0.16f, 1);
    public static readonly Color4 HelpBubble = new(1, 0.98f, 0.86f, 0.96f);

    public static readonly Color4 White = Color4.White;

    /// <summary>White with no alpha: a picture switched invisible.</summary>
    public static readonly Color4 Clear = new(1, 1, 1, 0);

    // The overlay cards: a dimmed window behind ruled paper with a red margin.
    public static readonly Color4 Dim = Bytes(20, 22, 34, 200);
    public static readonly Color4 CardPaper = Bytes(250, 240, 210);
    public static readonly Color4 Rule = Bytes(140, 180, 225, 120);
    public static readonly Color4 Margin = Bytes(224, 90, 95, 180);

    // The generated art.
    public static readonly Color4 Paper = new(0.985f, 0.972f, 0.93f, 1);
    public static readonly Color4 PaperShade = new(0.91f, 0.885f, 0.82f, 1);
    public static readonly Color4 GridBlue = new(0.55f, 0.72f, 0.9f, 0.55f);
    public static readonly Color4 RuleBlue = new(0.45f, 0.62f, 0.88f, 0.75f);
    public static readonly Color4 MarginRed = new(0.9f, 0.35f, 0.38f, 0.85f);
    public static readonly Color4 DarkInk = new(0.16f, 0.14f, 0.2f, 1);
    public static readonly Color4 Leather = new(0.52f, 0.2f, 0.15f, 1);
    public static readonly Color4 LeatherDark = new(0.3f, 0.1f, 0.08f, 1);
    public static readonly Color4 Stitch = new(0.96f, 0.86f, 0.62f, 1);
    public static readonly Color4 Brass = new(0.82f, 0.64f, 0.3f, 1);
    public static readonly Color4 Sun = new(1f, 0.78f, 0.22f, 1);
    public static readonly Color4 SunDark = new(0.86f, 0.5f, 0.08f, 1);
    public static readonly Color4 Tomato = new(0.93f, 0.36f, 0.26f, 1);
    public static readonly Color4 Leaf = new(0.36f, 0.7f, 0.38f, 1);
    public static readonly Color4 Slate = new(0.24f, 0.27f, 0.33f, 1);

    private static Color4 Bytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
