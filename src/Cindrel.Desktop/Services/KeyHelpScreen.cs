using Cindrel.Desktop.Host;

namespace Cindrel.Desktop.Services;

/// <summary>The help page: every key and mouse action on a notebook card, closed by its button, F1 or the back key.</summary>
public sealed class KeyHelpScreen : OverlayScreen
{
    public const string Title = "Keys and mouse";

    public KeyHelpScreen() => AddButton("Close", new Box(540, 552, 200, 60), Close).Primary = true;

    protected override void DrawContent(OverlayPainter painter)
    {
        painter.Text(Title, 640, 128, 48, OverlayPainter.Red);
        var y = 180f;
        foreach (var line in KeyHelp.Lines)
        {
            painter.TextLeft(line.Keys, 290, y, 27, OverlayPainter.Ink);
            painter.TextLeft(line.Action, 560, y, 25, OverlayPainter.Pencil);
            y += 31;
        }
    }
}
