namespace Cindrel.Tests.Content;

public class PuzzleReportTests
{
    [Fact]
    public void The_committed_puzzle_report_matches_the_level_sheet()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Cindrel.slnx")))
        {
            root = root.Parent;
        }
        Assert.NotNull(root);
        var committed = File.ReadAllText(Path.Combine(root.FullName, "docs", "puzzles.md")).ReplaceLineEndings("\n");
        Assert.True(committed == Cindrel.PuzzleReport.Report.Render().ReplaceLineEndings("\n"),
            "docs/puzzles.md is stale: run `dotnet run --project tools/Cindrel.PuzzleReport`");
    }
}
