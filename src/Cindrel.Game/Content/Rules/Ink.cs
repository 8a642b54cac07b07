namespace Cindrel.Game.Content.Rules;

/// <summary>How a riddle's operator mark looks on the page.</summary>
public static class Ink
{
    /// <summary>A mark that is not a school operator, so the player knows the rule is to be found.</summary>
    public static ShapeToken Mark(string sprite) => Sketch.S(sprite, 36);

    /// <summary>The degree sign as a character, written straight after its number like "90°".</summary>
    public const string DegreeSign = "\u00B0";

    public static string Operator(char op) => op switch
    {
        '*' => "x",
        _ => op.ToString(),
    };
}
