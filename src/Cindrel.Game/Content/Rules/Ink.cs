namespace Cindrel.Game.Content.Rules;

/// <summary>How a riddle's operator mark looks on the page.</summary>
public static class Ink
{
    /// <summary>A mark that is not a school operator, so the player knows the rule is to be found.</summary>
    public static ShapeToken Mark(string sprite) => Sketch.S(sprite, 36);

    public static string Operator(char op) => op switch
    {
        '*' => "x",
        _ => op.ToString(),
    };
}
