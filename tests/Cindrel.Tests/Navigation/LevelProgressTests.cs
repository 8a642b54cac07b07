using Cindrel.Headless;

namespace Cindrel.Tests.Navigation;

/// <summary>The level page's header: levels solved out of 99 and whole stars out of 297.</summary>
public class LevelProgressTests
{
    public static TheoryData<(string Key, int Value)[], string, string> Cases => new()
    {
        { [("UnlockedLevel", 1)], "Solved 0 of 99", "Stars 0 of 297" },
        // 27 rating steps are three stars, 26 only two; a slow solve (0) still counts as solved.
        { [("UnlockedLevel", 4), ("levelRating1", 27), ("levelRating2", 26), ("levelRating3", 0)], "Solved 3 of 99", "Stars 5 of 297" },
        // A hand-edited rating outside 0 to 27 counts as the nearest.
        { [("UnlockedLevel", 3), ("levelRating1", 500), ("levelRating2", -4)], "Solved 2 of 99", "Stars 3 of 297" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_header_counts_what_the_saves_hold(
        (string Key, int Value)[] saved, string solved, string stars)
    {
        var host = new HeadlessHost(MemoryStore.With(saved));
        host.Press("Button_levels");
        host.Step();
        Assert.Equal(solved, host.Text("LevelProgressSolved"));
        Assert.Equal(stars, host.Text("LevelProgressStars"));
    }

    [Fact]
    public void Every_level_solved_with_three_stars_fills_the_header()
    {
        var saved = new List<(string, int)> { ("UnlockedLevel", 99) };
        for (var n = 1; n <= 99; n++)
        {
            saved.Add(("levelRating" + n, 27));
        }
        var host = new HeadlessHost(MemoryStore.With([.. saved]));
        host.Press("Button_levels");
        host.Step();
        Assert.Equal("Solved 99 of 99", host.Text("LevelProgressSolved"));
        Assert.Equal("Stars 297 of 297", host.Text("LevelProgressStars"));
    }
}
