/*
 * Walks PuzzleBook.Levels once for the question area and once for the hint page, creating one text
 * object per level each time. AddPieces then turns the puzzle's figures into labels and pictures
 * under the parent it is given. Questions are stacked at one place while hints start off to the
 * side, and neither method chooses which one shows.
 */
using System.Numerics;
using Cindrel.Game.Content;
using Cindrel.Platform;

namespace Cindrel.Game.Scene;

/// <summary>
/// Turns the puzzle book into scene objects "Q1".."Q99" and "H1".."H99". Every piece of a picture
/// is a direct child, so the page turn's recolouring reaches all of it.
/// </summary>
internal static class PuzzleLayout
{
    private static readonly Vector3 PutAway = new(-1000, 0, 0);

    public static void BuildQuestions(SceneKit kit, SceneObject area)
    {
        foreach (var puzzle in PuzzleBook.Levels)
        {
            var q = kit.Obj(Flow.SaveKeys.QuestionName(puzzle.Level), area, 0, -PictureBox.Drop, PictureBox.TextWidth, PictureBox.Height);
            SceneKit.Text(q, puzzle.Prompt, 28, Palette.Ink, vertical: VerticalAlign.Bottom);
            AddPieces(kit, q, puzzle.Picture);
        }
    }

    public static void BuildHints(SceneKit kit, SceneObject page)
    {
        foreach (var puzzle in PuzzleBook.Levels)
        {
            var h = kit.Obj(Flow.SaveKeys.HintObjectName(puzzle.Level), page, 0, 0, PictureBox.TextWidth, 400);
            h.LocalPosition = PutAway;
            SceneKit.Text(h, puzzle.Hint, 34, Palette.Red, vertical: VerticalAlign.Top);
            // The hint page covers the question, so the puzzle comes along, smaller, under the hint.
            var pieces = puzzle.HintPicture.Count > 0 ? puzzle.HintPicture : puzzle.Picture;
            // The pieces hang under this extra object so that one scale shrinks their positions
            // and sizes together: a piece at x = 100 lands 66 from the centre, while the hint text
            // on h keeps its full size.
            var copy = kit.Obj("HintPicture", h, 0, -70, PictureBox.Width, PictureBox.Height);
            copy.LocalScale = new Vector3(0.66f, 0.66f, 1);
            AddPieces(kit, copy, pieces);
        }
    }

    private static void AddPieces(SceneKit kit, SceneObject parent, IReadOnlyList<Figure> pieces, float yOffset = 0)
    {
        for (var i = 0; i < pieces.Count; i++)
        {
            var name = "Piece" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            switch (pieces[i])
            {
                case FigureText t:
                    // Allows 0.62 of the font size per character, but at least one full size: at
                    // size 40, a single digit gets 40 rather than 24.8, and three digits get 74.4.
                    var width = MathF.Max(t.Size, t.Size * 0.62f * t.Text.Length);
                    kit.Label(name, parent, t.Text, t.X, t.Y + yOffset, width, t.Size * 1.25f, t.Size, Palette.Ink);
                    break;
                case FigureShape s:
                    kit.Picture(name, parent, new Sprite(s.Sprite), s.X, s.Y + yOffset, s.Width, s.Height, Palette.Ink, blocksClicks: false);
                    break;
                default:
                    // A new kind of Figure needs its own case above, or building the scene stops
                    // here.
                    throw new InvalidOperationException($"Unknown picture piece {pieces[i].GetType().Name}");
            }
        }
    }
}
