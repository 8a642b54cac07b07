namespace Cindrel.Game.Content;

/// <summary>
/// One drawable piece of a puzzle or hint picture. Coordinates are canvas pixels relative to the
/// centre of the picture box (y up); the box is <see cref="PictureBox.Width"/> by
/// <see cref="PictureBox.Height"/>. Each piece becomes one direct child of its question or hint
/// object, so the page turn's recolouring reaches every piece.
/// </summary>
public abstract record Figure(float X, float Y);

/// <summary>A run of text: digits, operators, a question mark, a short caption.</summary>
public sealed record FigureText(string Text, float X, float Y, float Size) : Figure(X, Y);

/// <summary>
/// A picture drawn by the game's own art code, tinted by the ink colour. <see cref="Sprite"/> is one
/// of the names listed in <see cref="PuzzleArt"/>.
/// </summary>
public sealed record FigureShape(string Sprite, float X, float Y, float Width, float Height) : Figure(X, Y);

/// <summary>The box on the question page that every picture must fit into; the prompt sits along its bottom.</summary>
public static class PictureBox
{
    public const float Width = 540;
    public const float Height = 500;

    /// <summary>How far the box's centre sits below the centre of the page's question area.</summary>
    public const float Drop = 50;

    /// <summary>
    /// Where a picture may draw: clear of the red margin on the left (x = -244) and of the prompt
    /// strip at the bottom. Every picture is scaled to fill this frame.
    /// </summary>
    public const float Left = -222;
    public const float Right = 256;
    public const float Bottom = -Height / 2 + 46;
    public const float Top = Height / 2 - 14;

    /// <summary>The prompt and the hint wrap within this width, centred, so they too keep off the margin.</summary>
    public const float TextWidth = -2 * Left;
}

/// <summary>
/// One level's riddle as the scene builds it: the question object "Q{Level}" carries
/// <see cref="Prompt"/> as its own label and one child per piece of <see cref="Picture"/>; the hint
/// object "H{Level}" carries <see cref="Hint"/> and <see cref="HintPicture"/>.
/// </summary>
public sealed record Puzzle(
    int Level,
    string Kind,
    string Prompt,
    IReadOnlyList<Figure> Picture,
    string Answer,
    string Hint,
    IReadOnlyList<Figure> HintPicture,
    string Explanation);
