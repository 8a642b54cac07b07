using System.Numerics;
using Cindrel.Desktop.Rendering;
using Cindrel.Game.Scene;
using Cindrel.Platform;
using Raylib_cs;

namespace Cindrel.Desktop.Services;

/// <summary>Draws the overlays in the notebook's inks: cream paper, blue ink, red pencil, ruled lines.</summary>
public readonly struct OverlayPainter(OverlayFrame frame, Font font)
{
    /// <summary>A colour of the game's palette as the window draws it.</summary>
    public static Color Of(Color4 colour) => SceneRenderer.Tint(colour);

    // The overlays' inks, drawn from the game's palette.
    public static Color Dim => Of(Palette.Dim);
    public static Color Paper => Of(Palette.CardPaper);
    public static Color Rule => Of(Palette.Rule);
    public static Color Margin => Of(Palette.Margin);
    public static Color Ink => Of(Palette.Ink);
    public static Color Red => Of(Palette.Red);
    public static Color Pencil => Of(Palette.Pencil);
    public static Color Faded => Of(Palette.Faded);
    public static Color Gold => Of(Palette.Gold);

    public OverlayFrame Frame => frame;

    public void Card(Box card)
    {
        var w = frame.ToWindow(card);
        var s = frame.Scale;
        Raylib.DrawRectangleRounded(new Rectangle(w.X + (10 * s), w.Y + (12 * s), w.W, w.H), 0.04f, 8, new Color(0, 0, 0, 90));
        Raylib.DrawRectangleRounded(w.ToRectangle(), 0.04f, 8, Paper);
        for (var y = card.Y + 70; y < card.Y + card.H - 10; y += 38)
        {
            var a = frame.ToWindow(new Vector2(card.X + 12, y));
            var b = frame.ToWindow(new Vector2(card.X + card.W - 12, y));
            Raylib.DrawLineEx(a, b, MathF.Max(1, s), Rule);
        }
        var m1 = frame.ToWindow(new Vector2(card.X + 70, card.Y + 8));
        var m2 = frame.ToWindow(new Vector2(card.X + 70, card.Y + card.H - 8));
        Raylib.DrawLineEx(m1, m2, MathF.Max(1, 2 * s), Margin);
    }

    /// <summary>Text centred on (x, y) of the card space.</summary>
    public void Text(string text, float x, float y, float size, Color colour)
    {
        var px = size * frame.Scale;
        var spacing = px / 12;
        var measured = Raylib.MeasureTextEx(font, text, px, spacing);
        var at = frame.ToWindow(new Vector2(x, y)) - (measured / 2);
        Raylib.DrawTextEx(font, text, at, px, spacing, colour);
    }

    /// <summary>
    /// Text centred on the ruled part of a card, right of its red margin, and made smaller where
    /// it would not fit there, so a long line never runs across the margin.
    /// </summary>
    public void TextRightOfMargin(string text, Box card, float y, float size, Color colour)
    {
        var left = card.X + 70 + 16;
        var right = card.X + card.W - 16;
        var px = size * frame.Scale;
        var width = Raylib.MeasureTextEx(font, text, px, px / 12).X / frame.Scale;
        var fit = width > right - left ? size * (right - left) / width : size;
        Text(text, (left + right) / 2, y, fit, colour);
    }

    /// <summary>Text from its left edge at x, centred vertically on y.</summary>
    public void TextLeft(string text, float x, float y, float size, Color colour)
    {
        var px = size * frame.Scale;
        var spacing = px / 12;
        var measured = Raylib.MeasureTextEx(font, text, px, spacing);
        var at = frame.ToWindow(new Vector2(x, y)) - new Vector2(0, measured.Y / 2);
        Raylib.DrawTextEx(font, text, at, px, spacing, colour);
    }

    public void Bar(Box card, float fraction, Color fill)
    {
        var w = frame.ToWindow(card);
        Raylib.DrawRectangleRounded(w.ToRectangle(), 0.5f, 8, new Color(0, 0, 0, 40));
        var f = Math.Clamp(fraction, 0, 1);
        if (f > 0)
        {
            Raylib.DrawRectangleRounded(new Rectangle(w.X, w.Y, w.W * f, w.H), 0.5f, 8, fill);
        }
    }

    public void Button(OverlayButton b)
    {
        var w = frame.ToWindow(b.Area);
        var face = b.Enabled ? (b.Primary ? Gold : new Color(255, 250, 235, 255)) : new Color(225, 220, 205, 255);
        Raylib.DrawRectangleRounded(w.ToRectangle(), 0.45f, 8, face);
        Raylib.DrawRectangleRoundedLinesEx(w.ToRectangle(), 0.45f, 8, MathF.Max(1, 2 * frame.Scale), b.Enabled ? Pencil : Faded);
        var c = b.Area.Centre;
        Text(b.Caption, c.X, c.Y, 30, b.Enabled ? (b.Primary ? Ink : Pencil) : Faded);
    }

    public static void Strip(Box window, Color fill) => Raylib.DrawRectangleRec(window.ToRectangle(), fill);

    /// <summary>Text centred on a point given in window pixels, sized in window pixels.</summary>
    public void WindowText(string text, Vector2 centre, float px, Color colour)
    {
        var spacing = px / 12;
        var measured = Raylib.MeasureTextEx(font, text, px, spacing);
        Raylib.DrawTextEx(font, text, centre - (measured / 2), px, spacing, colour);
    }
}
