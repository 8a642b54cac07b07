/*
 * Wins a level in the real game, shares from the win dialog and examines the resulting picture
 * pixel by pixel. A headless host supplies what the test cannot ask of the running game: the
 * answer to type, the point to click and the rectangles where the page, question and label belong.
 * The steps depend on each other: the save is written and released first, the game then plays and
 * shares, and the picture is read only after the game has been disposed.
 */
using Cindrel.Desktop.Host;
using Cindrel.Desktop.Services;
using Cindrel.Desktop.Storage;
using Cindrel.Headless;
using Cindrel.Tests.Faults;
using Microsoft.Data.Sqlite;

namespace Cindrel.Tests.Window;

/// <summary>The picture the win dialog shares, read back from the file the player would send.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShareWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cindrel-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Every channel has to lie less than 60 steps from the wanted one on the 0 to 255 scale. For a
    /// wanted 1.0, which is 255, a byte of 196 passes and 195 does not.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) c, Cindrel.Platform.Color4 want) =>
        Math.Abs(c.R - (want.R * 255)) < 60 && Math.Abs(c.G - (want.G * 255)) < 60 && Math.Abs(c.B - (want.B * 255)) < 60;

    /// <summary>
    /// The host is run on after the press so that rectangles are read from the opened page and not
    /// from the cover.
    /// </summary>
    private static void OnLevelPage(HeadlessHost host)
    {
        host.Step();
        host.Press("Button_start");
        host.Run(3.5f);
    }

    [WindowTheory]
    [InlineData(1)]
    [InlineData(16)]
    public void The_shared_picture_holds_the_whole_puzzle_its_label_and_question_inside_the_page(int level)
    {
        var data = Path.Combine(folder, "data");
        // Level 1 is where a fresh game begins and needs no save. For a later level the state is
        // committed and the store disposed at the end of this block, before the game opens the
        // same folder; seeding Random with the level gives the same sequence on every run.
        if (level > 1)
        {
            using var store = SqliteStore.Open(data, _ => { });
            foreach (var (key, value) in SavedStateRules.PlayedTo(level, new Random(level)))
            {
                store.SetInt(key, value);
            }
            store.Commit();
        }
        // Disposed connections can stay open in the pool; clearing it lets go of the database file
        // before another process uses it.
        SqliteConnection.ClearAllPools();
        var answer = new HeadlessHost().PageManager.AnswerFor(level);
        var shared = Path.Combine(data, "cache", "share", DesktopShareSheet.SharedFileName);

        using (var game = new GameProcess(display.Name, data, null))
        {
            game.WaitForLog("First frame shown");
            var (w, h) = game.Size();
            game.ClickUntilLogged(GameProcess.OnWindow("Button_start", w, h), "Click: Button_start -> startBtnPressed");
            game.Type(answer);
            game.Key("Return");
            game.WaitForLog("Shown: win dialog", 1, 30);
            // Confetti flying over the "#N" label would hide it from the check below.
            game.WaitForLog("Win burst over", 1, 30);
            // This host is fresh and therefore stands at level 1, so it is won with that level's
            // answer whatever level the game is on. Only the share button's place is taken from
            // it.
            var share = GameProcess.OnWindow("Button_winDialog_share", w, h, host =>
            {
                OnLevelPage(host);
                host.Answer(host.PageManager.AnswerFor(1));
                host.Run(2);
            });
            game.ClickUntilLogged(share, "Click: Button_winDialog_share -> button_winDialog_share");
            Assert.True(Wait.Until(() => File.Exists(shared), TimeSpan.FromSeconds(30)), $"nothing was shared. Log:\n{game.Log}");
        }

        var png = Path.Combine(folder, $"shared{level}.png");
        File.Copy(shared, png);
        // The picture comes as three bytes a pixel, row after row. At width 1280, pixel (2, 1)
        // starts at (1280 + 2) * 3 = 3846.
        var (width, height, rgb) = Pixels.Read(png);
        (byte R, byte G, byte B) At(int x, int y) => (rgb[((y * width) + x) * 3], rgb[(((y * width) + x) * 3) + 1], rgb[(((y * width) + x) * 3) + 2]);
        // Counts the pixels near a colour inside a rectangle, edges included. The loops run over
        // the picture and not over the rectangle, so a rectangle reaching past the border cannot
        // index outside the data.
        int Count((float Left, float Top, float Right, float Bottom) r, Cindrel.Platform.Color4 colour)
        {
            var n = 0;
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var within = x >= r.Left && x <= r.Right && y >= r.Top && y <= r.Bottom;
                    if (within && Near(At(x, y), colour))
                    {
                        n++;
                    }
                }
            }
            return n;
        }

        // Laid out for the picture's own width and height, so the rectangles are in the same
        // pixels as the data they are compared with.
        var page = GameProcess.RectOnWindow("BlankPageImage", width, height, OnLevelPage);
        var question = GameProcess.RectOnWindow("QuestionArea", width, height, OnLevelPage);
        var label = GameProcess.RectOnWindow("SlnoText", width, height, OnLevelPage);
        // The window column on which the scene's point (0, 0) falls; the desk check below starts
        // there and leaves what lies to its left unexamined.
        var spine = Letterbox.Fit(width, height).ToWindow(System.Numerics.Vector2.Zero).X;

        Assert.True(Count(label, Cindrel.Game.Scene.Palette.Red) > 30, $"no \"#{level}\" label on the page in {png}");
        Assert.True(Count(question, Cindrel.Game.Scene.Palette.Ink) > 300, $"the puzzle and its question are not in their place in {png}");
        // Right of the spine, ink is only ever on the page: nothing of the puzzle spills onto the desk.
        var onDesk = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = (int)spine; x < width; x++)
            {
                var onPage = x >= page.Left && x <= page.Right && y >= page.Top && y <= page.Bottom;
                if (!onPage && Near(At(x, y), Cindrel.Game.Scene.Palette.Ink))
                {
                    onDesk++;
                }
            }
        }
        Assert.True(onDesk == 0, $"{onDesk} pixels of ink lie off the page in {png} (page {page})");
    }
}
