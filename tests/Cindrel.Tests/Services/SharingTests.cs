/*
 * Checks sharing and outgoing links at two levels. SharingTests presses the game's own buttons on
 * a headless host and reads what the host recorded: files written, shares, opened addresses and
 * log lines. A share there takes two moves, since the press only asks for it and the next Step
 * draws the frame and captures it. DesktopShareSheetTests calls the desktop share step directly,
 * with real files in a temp folder and a RecordingStarter in place of the OS launcher. The test
 * framework builds a new instance for each case, so folders and recorded lists start empty.
 */
using System.Buffers.Binary;
using System.Numerics;
using Cindrel.Desktop.Services;
using Cindrel.Game.Flow;
using Cindrel.Headless;
using Cindrel.Tests.Support;

namespace Cindrel.Tests.Services;

/// <summary>The screenshot share, the rating link, the social page and the focus handler.</summary>
public class SharingTests : IDisposable
{
    /// <summary>
    /// Home is where the question block must stand in each check. ForScreenshot is 480 units lower
    /// and serves only as a displaced position that the game has to undo.
    /// </summary>
    private static readonly Vector3 Home = new(324.25f, 130, 0);
    private static readonly Vector3 ForScreenshot = new(324.25f, -350, 0);

    private readonly TempFolder cache = new();

    public void Dispose()
    {
        cache.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The store begins with these saved values, and cacheFolder sends the screenshot to the temp
    /// folder, where ShotPath looks for it.
    /// </summary>
    private HeadlessHost Host(int unlocked = 1) =>
        new(MemoryStore.With(("UnlockedLevel", unlocked), ("isSoundOn", 1), ("isMusicOn", 0)), cacheFolder: cache.Path);

    /// <summary>
    /// Reads the fixed start of a PNG: 8 signature bytes, a 4-byte length, the chunk type at 12,
    /// then big-endian width at 16 and height at 20, bit depth at 24 and colour type at 25. A 200
    /// by 120 screenshot gives (200, 120, 8, 2), where type 2 is RGB without alpha, so 3 channels
    /// of 8 bits make 24.
    /// </summary>
    private static (int Width, int Height, byte Depth, byte Colour) PngHeader(byte[] png)
    {
        Assert.Equal([137, 80, 78, 71, 13, 10, 26, 10], png[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)), png[24], png[25]);
    }

    private string ShotPath => Path.Combine(cache.Path, "shared img.png");

    [Fact]
    public void The_cover_share_captures_after_the_frame_is_drawn_writes_a_24_bit_png_of_the_screen_and_shares_it()
    {
        var host = Host();
        host.Screen.Width = 200;
        host.Screen.Height = 120;
        host.Press("Button_share");
        // The press must not read the screen yet, as the frame to be pictured has not been drawn.
        Assert.Equal(0, host.Screen.Reads);
        Assert.Empty(host.Share.Shares);

        host.Step();
        Assert.Equal(1, host.Screen.Reads);
        Assert.Equal((200, 120, (byte)8, (byte)2), PngHeader(File.ReadAllBytes(ShotPath)));
        var share = Assert.Single(host.Share.Shares);
        Assert.Equal((ShotPath, "My Cindrel Result", "Can you beat this! Get it on Google Play Store " + host.Settings.storeWebLink), share);
        Assert.Equal(Home, host.Position("QuestionBlock"));
    }

    [Fact]
    public void A_second_share_overwrites_the_first_file_with_the_new_screen_size()
    {
        var host = Host();
        host.Press("Button_share");
        host.Step();
        // The size changes between the shares, so a header of 64 by 48 can only come from the
        // second one.
        host.Screen.Width = 64;
        host.Screen.Height = 48;
        host.Press("Button_share");
        host.Step();
        Assert.Equal((64, 48, (byte)8, (byte)2), PngHeader(File.ReadAllBytes(ShotPath)));
        // Two writes are recorded but one file remains, which shows an overwrite and not a second
        // name.
        Assert.Equal([ShotPath, ShotPath], host.App.WrittenFiles);
        Assert.Single(Directory.GetFiles(cache.Path));
        Assert.Equal(2, host.Share.Shares.Count);
    }

    [Theory]
    [InlineData("io")]
    [InlineData("denied")]
    [InlineData("bad path")]
    public void A_screenshot_that_cannot_be_written_is_not_shared_and_the_game_goes_on(string fault)
    {
        var host = Host();
        // Each word stands for a different exception type out of the write, so a handler that
        // caught only IOException would fail two of the three cases.
        host.App.WriteFault = (_, _) => fault switch
        {
            "io" => new IOException("disk full"),
            "denied" => new UnauthorizedAccessException("read-only"),
            _ => new ArgumentException("illegal characters in path"),
        };
        host.Press("Button_share");
        host.Step();
        Assert.Empty(host.Share.Shares);
        Assert.Single(host.App.Lines, l => l.StartsWith("Screenshot not written: ", StringComparison.Ordinal));
        // One more step gives the share routine time to end. A count of zero then shows that the
        // failed write left no routine waiting.
        host.Step();
        Assert.Equal(0, host.Scene.PendingRoutines);
    }

    /// <summary>A block lowered by an earlier share, or by nothing: the picture always has the puzzle in its place.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_win_dialog_share_pictures_the_whole_puzzle_page_beside_the_result_and_puts_the_dialog_back(bool blockMovedBefore)
    {
        var host = Host();
        host.Press("Button_start");
        host.Run(3);
        host.Answer(host.PageManager.AnswerFor(1));
        host.Run(2);
        // Guards the setup: without an open win dialog the checks below would mean nothing.
        Assert.True(host.IsActive("WinDialogPage"));
        if (blockMovedBefore)
        {
            host.Obj("QuestionBlock").LocalPosition = ForScreenshot;
        }
        var dialogAt = host.Position("WinDialogPage");
        var dialogScale = host.Obj("WinDialogPage").LocalScale;

        Assert.True(host.Obj("WinDialogPage").FindChild("ModalBlocker")!.ActiveSelf);
        (Vector3 Block, Vector3 Dialog, Vector3 Scale, bool Shown, bool Dimmed)? captured = null;
        // The host asks this callback for pixel colours while the screen is being read, so it sees
        // the scene at the moment of capture. The ??= keeps the state seen at the first pixel, and
        // the returned colour does not matter.
        host.Screen.Frame = (x, y) =>
        {
            captured ??= (host.Position("QuestionBlock"), host.Position("WinDialogPage"), host.Obj("WinDialogPage").LocalScale, host.IsActive("WinDialogPage"),
                host.Obj("WinDialogPage").FindChild("ModalBlocker")!.ActiveSelf);
            return (1, 2, 3);
        };
        host.Press("Button_winDialog_share");
        host.Step();
        Assert.Single(host.Share.Shares);

        // In the picture the dialog sits on the left page, wholly on it, and the puzzle page keeps its block at home.
        // Nothing lies over the page in the picture, so it is not dimmed either.
        var (block, dialog, scale, shown, dimmed) = captured!.Value;
        Assert.Equal(Home, block);
        Assert.True(shown);
        Assert.False(dimmed);
        // The dialog counts as 640 by 610 units around its centre, and the left page as X from
        // -600 to 0. At a scale of 0.9, for example, half the width is 288, so with the extra 8 on
        // the right X must lie between -312 and -296. Half the height is then 274.5, which with
        // the extra 10 leaves Y at most 35.5 from the middle.
        var halfWidth = 640 / 2 * scale.X;
        var halfHeight = 610 / 2 * scale.Y;
        Assert.InRange(dialog.X - halfWidth, -600, 0);
        Assert.InRange(dialog.X + halfWidth + 8, -600, 0);
        Assert.InRange(halfHeight + MathF.Abs(dialog.Y) + 10, 0, 320);

        // Put back as soon as it is taken: the player never sees the dialog move.
        Assert.Equal(dialogAt, host.Position("WinDialogPage"));
        Assert.Equal(dialogScale, host.Obj("WinDialogPage").LocalScale);
        Assert.True(host.Obj("WinDialogPage").FindChild("ModalBlocker")!.ActiveSelf);
        Assert.Equal(Home, host.Position("QuestionBlock"));
    }

    [Fact]
    public void A_failed_capture_still_puts_the_win_dialog_back_and_focus_brings_the_block_home()
    {
        var host = Host();
        host.Press("Button_start");
        host.Run(3);
        host.Answer(host.PageManager.AnswerFor(1));
        host.Run(2);
        // Makes the pixel read itself fail, after the dialog may already have been moved for the
        // picture.
        host.Screen.Faults = new CallFaults { FailAt = "Screen.ReadPixels" };
        host.Press("Button_winDialog_share");
        host.Step();
        Assert.Empty(host.Share.Shares);
        // Zero position and a scale of one are the dialog's resting state.
        Assert.Equal(Vector3.Zero, host.Position("WinDialogPage"));
        Assert.Equal(Vector3.One, host.Obj("WinDialogPage").LocalScale);

        host.Obj("QuestionBlock").LocalPosition = ForScreenshot;
        host.Scene.NotifyFocus(false);
        Assert.Equal(Home, host.Position("QuestionBlock"));
        // The block is moved away again so that gaining focus is tested by itself and cannot pass
        // on the work done when focus was lost.
        host.Obj("QuestionBlock").LocalPosition = ForScreenshot;
        host.Scene.NotifyFocus(true);
        Assert.Equal(Home, host.Position("QuestionBlock"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rating_closes_the_box_and_counts_as_done_only_when_the_store_page_opened(bool launcherFails)
    {
        var host = Host();
        var starter = new RecordingStarter { Fails = launcherFails };
        var log = new List<string>();
        var notes = new List<string>();
        var clipboard = new List<string>();
        var links = new LinkOpener(starter, log.Add, LauncherOs.Linux) { Note = notes.Add, Clipboard = clipboard.Add };
        // Joins the game's request to the real LinkOpener, while the starter only records, so no
        // browser opens.
        host.App.OpenUrlHandler = url => links.Open(url);
        host.Press("Button_rate");
        host.Run(0.5f);
        host.Press("Dialog_rateYes");
        // The rating is saved only after the launcher has accepted the page. A failure leaves it
        // at 0, though the box closes either way.
        Assert.Equal(launcherFails ? 0 : 1, host.Saved("isRated"));
        Assert.False(host.Get<Cindrel.Game.Pages.DialogPageScript>().dialogBoxToAppear);
        Assert.Equal(NavigationState.InGamePage, host.PageManager.whereIam);
        Assert.Equal(["market://details?id=com.cindrel.riddles"], host.App.OpenedUrls);
        // The game asks for the market address, and the opener hands the web page of the same
        // package to xdg-open. The list is the same in both cases because RecordingStarter records
        // the call before it throws.
        Assert.Equal([["xdg-open", "https://play.google.com/store/apps/details?id=com.cindrel.riddles"]], starter.Started);
        // Without a browser the player is told, and the page's address waits on the clipboard.
        Assert.Equal(launcherFails ? [LinkOpener.NoBrowserNote] : [], notes);
        Assert.Equal(launcherFails ? ["https://play.google.com/store/apps/details?id=com.cindrel.riddles"] : [], clipboard);
        Assert.Equal(launcherFails ? 1 : 0, log.Count);
    }

    /// <summary>
    /// The second and third rows hold near misses: longer names that begin with the right one,
    /// another letter case and a leading space. A prefix, case-blind or trimmed comparison would
    /// open the app link for them.
    /// </summary>
    public static TheoryData<string[], string> SocialCases => new()
    {
        { [], "https://www.facebook.com/cindrelgame" },
        { ["com.android.chrome", "com.facebook.katana.lite", "com.facebook.katanax"], "https://www.facebook.com/cindrelgame" },
        { ["com.facebook.KATANA", " com.facebook.katana"], "https://www.facebook.com/cindrelgame" },
        { ["com.android.chrome", "com.facebook.katana"], "fb://page/1092837465019283" },
    };

    [Theory]
    [MemberData(nameof(SocialCases))]
    public void The_social_page_opens_in_its_app_only_when_that_exact_package_is_installed(string[] installed, string link)
    {
        var host = Host();
        host.Android.Packages.AddRange(installed);
        host.Press("Button_facebook");
        Assert.Equal([link], host.App.OpenedUrls);
    }

    [Fact]
    public void The_desktop_bridge_lists_no_package_unless_given_some()
    {
        // With no packages given the bridge still returns a list, of size 0, so a caller can loop
        // over it.
        Assert.Equal(0, new DesktopAndroidBridge().CurrentActivity.getPackageManager().getInstalledPackages(0).size());
        var list = new DesktopAndroidBridge(["com.facebook.katana"]).CurrentActivity.getPackageManager().getInstalledPackages(0);
        Assert.Equal("com.facebook.katana", list.get(0).packageName);
    }
}

/// <summary>The desktop share step: its own copy of the picture, the viewer and the clipboard.</summary>
public class DesktopShareSheetTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly RecordingStarter starter = new();
    private readonly List<string> clipboard = [];
    private readonly List<string> log = [];

    public void Dispose()
    {
        folder.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Only the path is given here. Unless a test makes the folder or a link at this path, the
    /// sheet has to create it.
    /// </summary>
    private string ShareFolder => folder.File("share");

    /// <summary>
    /// The opener and the sheet write to the same log, so an empty log means that neither reported
    /// a problem.
    /// </summary>
    private DesktopShareSheet Sheet() => new(ShareFolder, new LinkOpener(starter, log.Add, LauncherOs.Linux), clipboard.Add, log.Add);

    /// <summary>
    /// Each call writes the same path, so a second Shot replaces the source picture. The three
    /// equal bytes are no real image; they only let a test tell which picture was copied.
    /// </summary>
    private string Shot(byte fill)
    {
        var path = folder.File("shared img.png");
        File.WriteAllBytes(path, [fill, fill, fill]);
        return path;
    }

    [Fact]
    public void The_picture_is_copied_opened_in_the_viewer_and_the_words_go_on_the_clipboard()
    {
        Sheet().Share(Shot(7), "My Cindrel Result", "Can you beat this!");
        var copy = Path.Combine(ShareFolder, DesktopShareSheet.SharedFileName);
        Assert.Equal([7, 7, 7], File.ReadAllBytes(copy));
        // The viewer is given the copy in the share folder, not the game's own screenshot, which
        // the next share overwrites.
        Assert.Equal([["xdg-open", copy]], starter.Started);
        Assert.Equal(["My Cindrel Result\nCan you beat this!"], clipboard);
        Assert.Empty(log);
        if (!OperatingSystem.IsWindows())
        {
            // Read, write and enter for the owner and nothing for group or others, which is mode
            // 700.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(ShareFolder));
        }
    }

    [Fact]
    public void A_link_planted_at_the_shared_file_is_replaced_and_its_target_left_untouched()
    {
        var victim = folder.File("victim.txt");
        File.WriteAllText(victim, "keep me");
        Directory.CreateDirectory(ShareFolder);
        var planted = Path.Combine(ShareFolder, DesktopShareSheet.SharedFileName);
        File.CreateSymbolicLink(planted, victim);

        Sheet().Share(Shot(9), "s", "t");
        Assert.Equal("keep me", File.ReadAllText(victim));
        // A null LinkTarget shows that the name now holds a file of its own. Writing through the
        // link would have changed the victim and left the link in place.
        Assert.Null(new FileInfo(planted).LinkTarget);
        Assert.Equal([9, 9, 9], File.ReadAllBytes(planted));
        // A single entry also shows that no temporary file stays behind.
        Assert.Single(Directory.GetFileSystemEntries(ShareFolder));
    }

    [Fact]
    public void A_link_planted_in_place_of_the_share_folder_is_removed_and_a_real_folder_made()
    {
        var elsewhere = folder.File("elsewhere");
        Directory.CreateDirectory(elsewhere);
        Directory.CreateSymbolicLink(ShareFolder, elsewhere);

        Sheet().Share(Shot(3), "s", "t");
        Assert.Null(new DirectoryInfo(ShareFolder).LinkTarget);
        // Had the sheet followed the link, the picture would have landed here.
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
        Assert.True(File.Exists(Path.Combine(ShareFolder, DesktopShareSheet.SharedFileName)));
    }

    [Fact]
    public void A_second_share_replaces_the_first_copy()
    {
        var sheet = Sheet();
        sheet.Share(Shot(1), "s", "t");
        sheet.Share(Shot(2), "s", "t");
        Assert.Equal([2, 2, 2], File.ReadAllBytes(Path.Combine(ShareFolder, DesktopShareSheet.SharedFileName)));
        Assert.Single(Directory.GetFileSystemEntries(ShareFolder));
        // Replacing the copy does not suppress the viewer: each share opens it anew.
        Assert.Equal(2, starter.Started.Count);
    }

    [Fact]
    public void A_missing_picture_opens_nothing_and_says_why()
    {
        // This path was never written. Share must return without throwing, and leave the clipboard
        // alone as well as the viewer.
        Sheet().Share(folder.File("nothing.png"), "s", "t");
        Assert.Empty(starter.Started);
        Assert.Empty(clipboard);
        Assert.Single(log);
    }
}
