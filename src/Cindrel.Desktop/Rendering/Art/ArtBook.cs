/*
 * Turns a sprite name and a pixel size into a painted canvas. Paint clamps the size, looks the
 * whole name up in a table, then tries the icon, star and digit prefixes, and hands whatever is
 * left to FigureArt, whose null for a foreign name becomes the answer. No canvas is kept here
 * between calls.
 */
using System.Globalization;
using static Cindrel.Desktop.Rendering.Art.ColourMath;
using static Cindrel.Game.Scene.Palette;

namespace Cindrel.Desktop.Rendering.Art;

/// <summary>Every sprite name the scene may use, painted at the pixel size it will be drawn at.</summary>
internal static class ArtBook
{
    /// <summary>
    /// Names match whole and case-sensitively, and an entry here wins over the prefix rules in
    /// Paint. The keys go through lambdas because their shared painter takes a colour besides the
    /// size.
    /// </summary>
    private static readonly Dictionary<string, Func<int, int, PixelCanvas>> Fixed = new(StringComparer.Ordinal)
    {
        ["desk"] = SurfaceArt.Desk,
        ["paper/left"] = SurfaceArt.SquaredPage,
        ["paper/ruled"] = SurfaceArt.RuledPage,
        ["cover"] = SurfaceArt.Cover,
        ["shadow"] = SurfaceArt.Shadow,
        ["panel"] = WidgetArt.Panel,
        ["strip"] = WidgetArt.Strip,
        ["button/pill"] = WidgetArt.Pill,
        ["button/round"] = WidgetArt.Round,
        ["calculator"] = WidgetArt.Calculator,
        ["display"] = WidgetArt.Display,
        ["key"] = (w, h) => WidgetArt.Key(w, h, Rgb(0.9f, 0.88f, 0.84f)),
        ["key/enter"] = (w, h) => WidgetArt.Key(w, h, Rgb(0.42f, 0.76f, 0.4f)),
        ["key/cancel"] = (w, h) => WidgetArt.Key(w, h, Rgb(0.94f, 0.45f, 0.32f)),
        ["clock"] = WidgetArt.Clock,
        ["level/box"] = WidgetArt.LevelBox,
        ["level/locked"] = WidgetArt.LevelLocked,
        ["win/first-attempt"] = WidgetArt.FirstAttempt,
        ["win/strip"] = WidgetArt.WinStrip,
        ["win/stars"] = WidgetArt.WinStars,
        ["help/arrow"] = WidgetArt.HelpArrow,
    };

    /// <summary>Paints <paramref name="name"/> at w x h pixels, or returns null for a name we do not draw.</summary>
    public static PixelCanvas? Paint(string name, int w, int h)
    {
        // A zero or negative side becomes one pixel, and a huge one stops at 4096 before any
        // canvas is made.
        w = Math.Clamp(w, 1, 4096);
        h = Math.Clamp(h, 1, 4096);
        if (Fixed.TryGetValue(name, out var painter))
        {
            return painter(w, h);
        }
        if (name.StartsWith("icon/", StringComparison.Ordinal))
        {
            return IconArt.Draw(name[5..], w, h);
        }
        if (TryStep(name, "star/", out var star))
        {
            return RatingArt.Star(w, h, star);
        }
        if (TryStep(name, "digit/", out var digit))
        {
            return RatingArt.Digit(w, h, (char)('0' + digit));
        }
        // A star or digit name with a refused number, such as star/12, also ends here and gets
        // null, as it lacks the fig/ prefix.
        return FigureArt.Draw(name, w, h);
    }

    /// <summary>A loud magenta box with a cross, so a missing picture is seen rather than silently blank.</summary>
    public static PixelCanvas Placeholder(int w, int h)
    {
        // With two pixels or more a side, the frame inset by one pixel below cannot turn inside
        // out.
        var c = new PixelCanvas(Math.Max(2, w), Math.Max(2, h), Clear);
        var pink = Rgb(1f, 0.2f, 0.7f, 0.85f);
        c.Fill(Sdf.Rect(0, 0, c.Width, c.Height), Rgb(1f, 0.2f, 0.7f, 0.25f));
        c.Stroke(Sdf.Rect(1, 1, c.Width - 1, c.Height - 1), 2, pink);
        c.Stroke(Sdf.Polyline([new(0, 0), new(c.Width, c.Height)], 1), 2, pink);
        c.Stroke(Sdf.Polyline([new(c.Width, 0), new(0, c.Height)], 1), 2, pink);
        return c;
    }

    /// <summary>
    /// NumberStyles.None refuses signs and spaces, so star/7 gives 7 while star/-1, star/12 and a
    /// bare star/ fail. Use step only when the result is true.
    /// </summary>
    private static bool TryStep(string name, string prefix, out int step)
    {
        step = -1;
        return name.StartsWith(prefix, StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out step)
            && step is >= 0 and <= 9;
    }
}
