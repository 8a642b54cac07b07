namespace Cindrel.Desktop.Services;

/// <summary>One line of a list card: a label on the left, a value on the right, an optional progress bar.</summary>
public sealed record ListRow(string Label, string Value, float? Progress = null);

/// <summary>The leaderboard and achievement screens: a titled list on a notebook card, closed by its button or the back key.</summary>
public sealed class ListScreen : OverlayScreen
{
    public const int MaxRows = 7;

    public ListScreen(string title, string subtitle, IReadOnlyList<ListRow> rows)
    {
        Title = title;
        Subtitle = subtitle;
        Rows = rows;
        AddButton("Close", new Box(540, 540, 200, 66), Close).Primary = true;
    }

    public string Title { get; }
    public string Subtitle { get; }
    public IReadOnlyList<ListRow> Rows { get; }

    protected override void DrawContent(OverlayPainter painter)
    {
        painter.Text(Title, 640, 135, 52, OverlayPainter.Red);
        painter.Text(Subtitle, 640, 185, 26, OverlayPainter.Faded);
        if (Rows.Count == 0)
        {
            painter.Text("Nothing here yet.", 640, 330, 32, OverlayPainter.Pencil);
            return;
        }
        var y = 236f;
        foreach (var row in Rows.Take(MaxRows))
        {
            painter.TextLeft(row.Label, 300, y, 30, OverlayPainter.Ink);
            if (row.Progress is { } progress)
            {
                painter.Bar(new Box(700, y - 9, 200, 18), progress, OverlayPainter.Gold);
                painter.TextLeft(row.Value, 915, y, 26, OverlayPainter.Pencil);
            }
            else
            {
                painter.TextLeft(row.Value, 820, y, 30, OverlayPainter.Pencil);
            }
            y += 42;
        }
    }
}
