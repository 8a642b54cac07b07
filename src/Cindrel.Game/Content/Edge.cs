using System.Numerics;

namespace Cindrel.Game.Content;

/// <summary>
/// A straight stroke between two points, drawn as one of the "fig/edge-..." pictures. Its box is the
/// segment's bounding box grown by <see cref="Pad"/> on every side, so strokes that meet at a corner
/// join there instead of stopping short of it. Lattices (grids, cut triangles) are built from these,
/// so every line a player may count along is really on the page.
/// </summary>
public static class Edge
{
    /// <summary>Canvas pixels between the box's border and the segment's ends.</summary>
    public const float Pad = 4;

    public static FigureShape Between(Vector2 a, Vector2 b)
    {
        var (dx, dy) = (b.X - a.X, b.Y - a.Y);
        var sprite = MathF.Abs(dy) < 0.01f ? PuzzleArt.EdgeHorizontal
            : MathF.Abs(dx) < 0.01f ? PuzzleArt.EdgeVertical
            : dx * dy > 0 ? PuzzleArt.EdgeRising
            : PuzzleArt.EdgeFalling;
        var mid = (a + b) / 2;
        return new FigureShape(sprite, mid.X, mid.Y, MathF.Abs(dx) + 2 * Pad, MathF.Abs(dy) + 2 * Pad);
    }

    /// <summary>The two ends of an edge piece (y up), or null for any other piece.</summary>
    public static (Vector2 A, Vector2 B)? Ends(Figure piece)
    {
        if (piece is not FigureShape s)
        {
            return null;
        }

        var (hx, hy) = (s.Width / 2 - Pad, s.Height / 2 - Pad);
        return s.Sprite switch
        {
            PuzzleArt.EdgeHorizontal => (new(s.X - hx, s.Y), new(s.X + hx, s.Y)),
            PuzzleArt.EdgeVertical => (new(s.X, s.Y - hy), new(s.X, s.Y + hy)),
            PuzzleArt.EdgeRising => (new(s.X - hx, s.Y - hy), new(s.X + hx, s.Y + hy)),
            PuzzleArt.EdgeFalling => (new(s.X - hx, s.Y + hy), new(s.X + hx, s.Y - hy)),
            _ => null,
        };
    }
}
