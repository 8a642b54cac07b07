using System.Numerics;
using Raylib_cs;

namespace Cindrel.Desktop.Services;

/// <summary>
/// A line across the top of the window while progress cannot be saved, saying why. It is drawn
/// after the share step's read-back, so it never appears in a shared picture.
/// </summary>
public static class SaveNotice
{
    public static string? Text(string? problem) =>
        problem is null ? null : $"Progress cannot be saved: {problem}. The game keeps trying.";

    public static void Draw(OverlayFrame frame, Font font, string text)
    {
        var h = MathF.Max(26, 34 * frame.Scale);
        var area = new Box(0, 0, frame.WindowWidth, h);
        var painter = new OverlayPainter(frame, font);
        OverlayPainter.Strip(area, new Color(250, 240, 210, 235));
        Raylib.DrawLineEx(new Vector2(0, h), new Vector2(frame.WindowWidth, h), MathF.Max(1, 2 * frame.Scale), OverlayPainter.Margin);
        var px = h * 0.55f;
        // Shrunk to fit a narrow window rather than cut off.
        var width = Raylib.MeasureTextEx(font, text, px, px / 12).X;
        if (width > frame.WindowWidth * 0.96f)
        {
            px *= frame.WindowWidth * 0.96f / width;
        }
        painter.WindowText(text, area.Centre, px, OverlayPainter.Red);
    }
}
