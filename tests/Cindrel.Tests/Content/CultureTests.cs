using System.Globalization;
using System.Text;
using Cindrel.Game.Content;
using Cindrel.Game.Content.Levels;

namespace Cindrel.Tests.Content;

/// <summary>The riddles read the same on every player's machine, whatever its number conventions.</summary>
public class CultureTests
{
    // Swedish and Persian write minus as U+2212, Turkish has its dotted and dotless i, German groups with dots.
    [Theory]
    [InlineData("sv-SE")]
    [InlineData("tr-TR")]
    [InlineData("fa-IR")]
    [InlineData("de-DE")]
    public void Every_text_the_puzzles_make_is_the_same_under_any_culture(string culture)
    {
        var invariant = Under(CultureInfo.InvariantCulture, Everything);
        var local = Under(CultureInfo.GetCultureInfo(culture), Everything);
        Assert.Equal(invariant, local);
        Assert.DoesNotContain('\u2212', local);
    }

    /// <summary>Builds the sheet afresh inside the culture, so no picture or search was worked out before it.</summary>
    private static string Everything()
    {
        var levels = LevelSheet.Build();
        var text = new StringBuilder(Cindrel.PuzzleReport.Report.Render(levels));
        foreach (var entry in levels)
        {
            var puzzle = entry.ToPuzzle();
            foreach (var piece in puzzle.Picture.Concat(puzzle.HintPicture))
            {
                text.AppendLine(piece switch
                {
                    FigureText t => t.Text,
                    FigureShape s => s.Sprite,
                    _ => piece.GetType().Name,
                });
            }
        }

        return text.ToString();
    }

    private static string Under(CultureInfo culture, Func<string> work)
    {
        var (before, beforeUi) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        try
        {
            CultureInfo.CurrentCulture = culture;
            CultureInfo.CurrentUICulture = culture;
            return work();
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
            CultureInfo.CurrentUICulture = beforeUi;
        }
    }
}
