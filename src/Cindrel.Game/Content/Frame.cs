namespace Cindrel.Game.Content;

/// <summary>
/// Scales a drawn picture, all of it by the same factor, and centres it in the picture frame, so a
/// small figure fills the page instead of its top third. Texts grow with the figure but stay within
/// the sizes the page's handwriting reads well at.
/// </summary>
public static class Frame
{
    public const float MaxText = 64;

    public static IReadOnlyList<Figure> Fit(IReadOnlyList<Figure> pieces)
    {
        if (pieces.Count == 0)
        {
            return pieces;
        }

        var (x0, y0, x1, y1) = Bounds(pieces);
        var (w, h) = (x1 - x0, y1 - y0);
        var scale = MathF.Min((PictureBox.Right - PictureBox.Left) / w, (PictureBox.Top - PictureBox.Bottom) / h);
        var largestText = pieces.OfType<FigureText>().Select(t => t.Size).DefaultIfEmpty(0).Max();
        if (largestText > 0)
        {
            scale = MathF.Min(scale, MathF.Max(1, MaxText / largestText));
        }

        var (cx, cy) = ((x0 + x1) / 2, (y0 + y1) / 2);
        var (tx, ty) = ((PictureBox.Left + PictureBox.Right) / 2, (PictureBox.Bottom + PictureBox.Top) / 2);
        float X(float x) => tx + (x - cx) * scale;
        float Y(float y) => ty + (y - cy) * scale;
        return pieces.Select(piece => piece switch
        {
            _ when Edge.Ends(piece) is var (a, b) => Edge.Between(new(X(a.X), Y(a.Y)), new(X(b.X), Y(b.Y))),
            FigureText t => t with { X = X(t.X), Y = Y(t.Y), Size = MathF.Floor(t.Size * scale) },
            FigureShape s => s with { X = X(s.X), Y = Y(s.Y), Width = s.Width * scale, Height = s.Height * scale },
            _ => piece,
        }).ToArray();
    }

    /// <summary>The box the pieces cover; a text covers its estimated width and its size in height.</summary>
    public static (float X0, float Y0, float X1, float Y1) Bounds(IEnumerable<Figure> pieces)
    {
        var (x0, y0, x1, y1) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (var piece in pieces)
        {
            var (w, h) = Extent(piece);
            x0 = MathF.Min(x0, piece.X - w / 2);
            x1 = MathF.Max(x1, piece.X + w / 2);
            y0 = MathF.Min(y0, piece.Y - h / 2);
            y1 = MathF.Max(y1, piece.Y + h / 2);
        }

        return (x0, y0, x1, y1);
    }

    public static (float W, float H) Extent(Figure piece) => piece switch
    {
        FigureText t => (Rules.Sketch.TextWidth(t.Text, t.Size), t.Size),
        FigureShape s => (s.Width, s.Height),
        _ => (0, 0),
    };
}
