/*
 * Renders the puzzle report afresh and fails when docs/puzzles.md differs, after normalising line
 * endings so that a checkout's own convention makes no difference.
 */
namespace Cindrel.Tests.Content;

public class PuzzleReportTests
{
    [Fact]
    public void The_committed_puzzle_report_matches_the_level_sheet()
    {
        var committed = File.ReadAllText(Path.Combine(Support.Repository.Root, "docs", "puzzles.md")).ReplaceLineEndings("\n");
        Assert.True(committed == Cindrel.PuzzleReport.Report.Render().ReplaceLineEndings("\n"),
            "docs/puzzles.md is stale: run `dotnet run --project tools/Cindrel.PuzzleReport`");
    }
}
