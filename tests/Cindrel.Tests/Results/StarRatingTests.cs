/*
 * Saves a rating, opens the level page and reads back which star sprites the level's button shows.
 * One test covers ratings read from the store; the other calls the page manager's display method
 * directly on stars that are already filled.
 */
using Cindrel.Game.Scene;
using Cindrel.Headless;

namespace Cindrel.Tests.Results;

/// <summary>Three stars on a level button, filling one after another.</summary>
public class StarRatingTests
{
    private static readonly int[] StarNumbers = [1, 2, 3];

    private static string Stars(HeadlessHost host, int level) =>
        string.Join(" ", StarNumbers.Select(i => host.Scene.Find($"LevelButton{level}/Star{i}")!.GetComponent<Cindrel.Platform.Image>()!.Sprite?.Name ?? "none"));

    /// <summary>
    /// Each star takes up to 9 of the rating before the next begins: 17 is 9 + 8 + 0. Outside 0 to
    /// 27 no sprite is set at all, which the helper reads as "none".
    /// </summary>
    [Theory]
    [InlineData(0, "star/0 star/0 star/0")]
    [InlineData(1, "star/1 star/0 star/0")]
    [InlineData(9, "star/9 star/0 star/0")]
    [InlineData(10, "star/9 star/1 star/0")]
    [InlineData(17, "star/9 star/8 star/0")]
    [InlineData(18, "star/9 star/9 star/0")]
    [InlineData(19, "star/9 star/9 star/1")]
    [InlineData(26, "star/9 star/9 star/8")]
    [InlineData(27, "star/9 star/9 star/9")]
    [InlineData(28, "none none none")]
    [InlineData(-1, "none none none")]
    public void A_saved_rating_fills_the_stars_of_its_level_button(int rating, string stars)
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", 2), ("levelRating2", rating)));
        host.Press("Button_levels");
        Assert.Equal(stars, Stars(host, 2));
        // Level 1 has no saved rating, which counts as 0.
        Assert.Equal("star/0 star/0 star/0", Stars(host, 1));
    }

    [Theory]
    [InlineData(28)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_rating_outside_0_to_27_leaves_the_stars_as_they_were(int rating)
    {
        // 14 fills the stars as 9, 5 and 0, so any change made by the call below would show.
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", 1), ("levelRating1", 14)));
        host.Press("Button_levels");
        var images = StarNumbers.Select(i => host.Scene.Find($"LevelButton1/Star{i}")!.GetComponent<Cindrel.Platform.Image>()!).ToArray();
        host.PageManager.levelRatingDisplay(images[0], images[1], images[2], rating);
        Assert.Equal("star/9 star/5 star/0", Stars(host, 1));
        Assert.Same(Art.Star(9), images[0].Sprite);
    }
}
