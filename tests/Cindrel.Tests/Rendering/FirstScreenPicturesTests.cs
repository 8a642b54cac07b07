using Cindrel.Desktop.Rendering;
using Cindrel.Game.Flow;
using Cindrel.Headless;

namespace Cindrel.Tests.Rendering;

/// <summary>
/// The cover's pictures are begun before the scene exists, from a list: it must be what the
/// started scene's first screen shows, or the first frame waits for pictures made after the scene.
/// </summary>
public class FirstScreenPicturesTests
{
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(false, 2f)]
    [InlineData(true, 1f)]
    public void The_pictures_begun_early_are_those_the_started_cover_shows(bool savedGame, float detail)
    {
        var store = new MemoryStore();
        if (savedGame)
        {
            // Every level open and rated, the hint of the last paid for.
            FirstRun.InitialiseIfNew(store);
            store.SetInt(SaveKeys.UnlockedLevel, PageManager.Levels);
            for (var n = 1; n <= PageManager.Levels; n++)
            {
                store.SetInt(SaveKeys.LevelRating(n), n % 28);
            }
        }
        var host = new HeadlessHost(store);

        var (now, _) = Prewarm.Plan(host.Scene, detail);

        Assert.Equal(now.OrderBy(k => k.ToString()), Prewarm.CoverAt(detail).OrderBy(k => k.ToString()));
    }
}
