using System.Globalization;

namespace Cindrel.Tests.Window;

/// <summary>Reads a captured PNG through ImageMagick: its colour count and single pixels.</summary>
internal static class Pixels
{
    public static int DistinctColours(string png) =>
        int.Parse(Tools.Run("", "convert", png, "-format", "%k", "info:").Trim(), CultureInfo.InvariantCulture);

    public static (int R, int G, int B) At(string png, int x, int y)
    {
        var text = Tools.Run("", "convert", png, "-format", $"%[fx:int(255*p{{{x},{y}}}.r)],%[fx:int(255*p{{{x},{y}}}.g)],%[fx:int(255*p{{{x},{y}}}.b)]", "info:").Trim();
        var parts = text.Split(',').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        return (parts[0], parts[1], parts[2]);
    }
}
