/*
 * Runs ImageMagick's convert on a captured file and parses what it prints, or for whole pictures
 * reads back the raw bytes it writes.
 */
using System.Globalization;

namespace Cindrel.Tests.Window;

/// <summary>Reads a captured PNG through ImageMagick: its colour count, single pixels or all of them.</summary>
internal static class Pixels
{
    public static int DistinctColours(string png) =>
        int.Parse(Tools.Run("", "convert", png, "-format", "%k", "info:").Trim(), CultureInfo.InvariantCulture);

    public static (int R, int G, int B) At(string png, int x, int y)
    {
        // fx gives channels from 0 to 1, hence the 255; the tripled braces leave a literal pair,
        // so x 400 and y 37 become p{400,37}.
        var text = Tools.Run("", "convert", png, "-format", $"%[fx:int(255*p{{{x},{y}}}.r)],%[fx:int(255*p{{{x},{y}}}.g)],%[fx:int(255*p{{{x},{y}}}.b)]", "info:").Trim();
        var parts = text.Split(',').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        return (parts[0], parts[1], parts[2]);
    }

    /// <summary>Every pixel as 8-bit RGB, top row first.</summary>
    public static (int Width, int Height, byte[] Rgb) Read(string png)
    {
        var size = Tools.Run("", "convert", png, "-format", "%w %h", "info:").Trim().Split(' ');
        // Written beside the PNG, three bytes a pixel, and deleted even if parsing or reading
        // fails.
        var raw = png + ".rgb";
        Tools.Run("", "convert", png, "-depth", "8", "rgb:" + raw);
        try
        {
            return (int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture), File.ReadAllBytes(raw));
        }
        finally
        {
            File.Delete(raw);
        }
    }
}
