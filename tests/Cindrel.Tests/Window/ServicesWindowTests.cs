/*
 * Plays the real game with its local ads and sharing, on the virtual display and a data folder of
 * its own. Start returns only after the first frame, ClickUntil then drives buttons by object
 * name, and the outcome is read from the log, from the kv table through Saved, or from the PNG the
 * game wrote. Work that ends on another thread or in another process is polled for with a time
 * limit, as the test has no other way to know when it is done.
 */
using System.Buffers.Binary;
using Cindrel.Headless;
using Microsoft.Data.Sqlite;

namespace Cindrel.Tests.Window;

/// <summary>The local outside services in the real window: a bought hint, a shared picture, and playing offline.</summary>
[Collection(WindowCollection.Name)]
public sealed class ServicesWindowTests(XvfbDisplay display) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts without saves and
    /// none sees what another bought.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("cindrel-services-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Data => Path.Combine(folder, "data");

    private GameProcess Start(params string[] args)
    {
        var game = new GameProcess(display.Name, Data, null, args);
        game.WaitForLog("First frame shown");
        return game;
    }

    /// <summary>
    /// The click point comes from a headless layout at the window's present size; arrange has to
    /// bring that host to the screen the real game is on, or the button is looked up where it does
    /// not stand.
    /// </summary>
    private static void ClickUntil(GameProcess game, string objectName, string logLine, Action<HeadlessHost>? arrange = null)
    {
        var (w, h) = game.Size();
        game.ClickUntilLogged(GameProcess.OnWindow(objectName, w, h, arrange), logLine);
    }

    // The hint offer sits in the dialog box, which grows from zero height: place clicks on it fully open.
    private static void OpenHintOffer(HeadlessHost host)
    {
        // The order follows the player's path: the hint button is pressed on the game page, so
        // Start comes first, and the last Run gives the dialog its time to grow.
        host.Step();
        host.Press("Button_start");
        host.Run(1);
        host.Press("Button_gamePage_hint");
        host.Run(1);
    }

    [WindowFact]
    public void A_hint_bought_through_the_rewarded_video_opens_the_hint_page_and_is_saved()
    {
        using var game = Start();
        game.WaitForLog("Local ads: a rewarded video is ready", 30);
        ClickUntil(game, "Button_start", "Click: Button_start -> startBtnPressed");
        ClickUntil(game, "Button_gamePage_hint", "Click: Button_gamePage_hint -> button_gamePage_hint", host =>
        {
            host.Step();
            host.Press("Button_start");
            host.Run(1);
        });
        ClickUntil(game, "Dialog_hintYes", "Click: Dialog_hintYes -> showAdForHint", OpenHintOffer);
        // Accepting the offer only starts the video. A key with no row also reads as 0, so this
        // holds on a fresh database.
        Assert.Equal(0, Saved("HintUsed1"));

        // The video pays only once it has run to the end; the page manager then opens the hint page.
        game.WaitForLog("Local ads: the rewarded video ran to the end", 40);
        // The log line and the write are separate events, so the value is polled for instead of
        // read once.
        Assert.True(Wait.Until(() => Saved("HintUsed1") == 1, TimeSpan.FromSeconds(10)), "HintUsed1 was saved");
        game.Key("Escape");
        game.RequestClose();
        Assert.True(game.WaitForExit(30));
        // Read again after the exit, the value has outlived the process, and the second hint must
        // not have been marked along with the first.
        Assert.Equal(1, Saved("HintUsed1"));
        Assert.Equal(0, Saved("HintUsed2"));
    }

    [WindowFact]
    public void Sharing_from_the_cover_writes_a_24_bit_png_of_the_whole_window()
    {
        using var game = Start("--offline");
        ClickUntil(game, "Button_share", "Click: Button_share -> button_cover_share");
        var shot = Path.Combine(Data, "cache", "shared img.png");
        // A file that has only just been created is not enough: the length check waits until some
        // of the picture has been written.
        Assert.True(Wait.Until(() => File.Exists(shot) && new FileInfo(shot).Length > 1000, TimeSpan.FromSeconds(20)), "the picture was written");
        var (w, h) = game.Size();
        var png = Retry(() => File.ReadAllBytes(shot));
        // A PNG opens with this 8-byte signature, then the header chunk's length and type at 4
        // bytes each. Its data therefore starts at 16: width at 16, height at 20, bit depth at 24
        // and colour type at 25. Depth 8 with colour type 2, which has no alpha, is three channels
        // of 8 bits, or 24 bits a pixel.
        Assert.Equal([137, 80, 78, 71, 13, 10, 26, 10], png[..8]);
        Assert.Equal(w, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(h, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Equal(8, png[24]);
        Assert.Equal(2, png[25]);
        Assert.True(Pixels.DistinctColours(shot) > 500, "the picture shows the cover, not a blank frame");

        // Taken before the second click, as the check below needs a strictly later write time.
        var first = File.GetLastWriteTimeUtc(shot);
        ClickUntil(game, "Button_share", "Click: Button_share -> button_cover_share");
        Assert.True(Wait.Until(() => File.GetLastWriteTimeUtc(shot) > first, TimeSpan.FromSeconds(20)), "a second share replaces the file");
        // The wildcard would also match a numbered or leftover sibling, so a single hit shows that
        // the second share reused the name.
        Assert.Single(Directory.GetFiles(Path.Combine(Data, "cache"), "shared img*"));
    }

    [WindowFact]
    public void Offline_the_loads_fail_and_retry_while_no_frame_waits_for_them()
    {
        using var game = Start("--offline");
        Assert.True(Wait.Until(() => game.Count("Frame rate:") >= 2, TimeSpan.FromSeconds(40)), "two frame-rate readings");
        Assert.True(game.Count("HandleFailedToReceiveAd event received with message:") >= 2, "failed loads are logged and retried");
        // A load that waited on the game thread would show as a frame as long as the network's
        // timeout; the failures arrive on the services' thread instead. Measured against that
        // timeout, not a frame budget, so a busy machine's slow frames are no failure.
        var timeout = (int)new Cindrel.Desktop.Services.AdNetworkTiming().OfflineTimeout.TotalMilliseconds;
        // Takes the whole number between "longest frame " and the next space: "longest frame 23
        // ms" gives 23.
        var longest = game.Log.Split('\n').Where(l => l.Contains("Frame rate:", StringComparison.Ordinal))
            .Select(l => int.Parse(l.Split("longest frame ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // The first reading is skipped because it takes in the start of the game. Two were awaited
        // above, so at least one is left; over an empty list Assert.All would pass without
        // checking anything.
        Assert.All(longest.Skip(1), ms => Assert.True(ms < timeout, $"a frame took {ms} ms, as long as a failing load, while the ads failed"));
        ClickUntil(game, "Button_start", "Click: Button_start -> startBtnPressed");
    }

    /// <summary>
    /// Opens the database read-only, since the game may be running on it, and unpooled, so that no
    /// handle lingers once the method returns. A missing key makes ExecuteScalar return null, which
    /// counts as 0.
    /// </summary>
    private int Saved(string key)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(Data, "cindrel.db"), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT value FROM kv WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return Convert.ToInt32(cmd.ExecuteScalar() ?? 0, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static T Retry<T>(Func<T> read)
    {
        // Another process may still be writing the file. Failures with i from 0 to 19 are each
        // followed by a 100 ms pause, about two seconds in all; the 21st no longer meets the
        // filter and reaches the caller.
        for (var i = 0; ; i++)
        {
            try
            {
                return read();
            }
            catch (IOException) when (i < 20)
            {
                Thread.Sleep(100);
            }
        }
    }
}
