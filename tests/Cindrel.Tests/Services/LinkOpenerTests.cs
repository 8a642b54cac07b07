/*
 * Checks which links and files LinkOpener hands to the operating system, and in what form. A
 * recording starter takes the place of real processes and keeps each launch as a list, program
 * first and arguments after, so the tests can compare it exactly. Accepted links end up as one web
 * address in one argument, while refused ones start nothing and leave a single log line with the
 * reason.
 */
using Cindrel.Desktop.Services;

namespace Cindrel.Tests.Services;

/// <summary>What reaches the OS launcher, argument by argument, and what never does.</summary>
public class LinkOpenerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the starter and the log
    /// begin empty every time.
    /// </summary>
    private readonly RecordingStarter starter = new();
    private readonly List<string> log = [];

    private LinkOpener Opener(LauncherOs os = LauncherOs.Linux) => new(starter, log.Add, os);

    /// <summary>
    /// Store and social app links are rewritten to their web pages. In the others, spaces, double
    /// quotes, backticks, pipes and "&gt;" are percent-encoded, while characters such as ";", "$"
    /// and "&amp;" pass unchanged within the single argument.
    /// </summary>
    public static TheoryData<string, string> Passed => new()
    {
        { "market://details?id=com.cindrel.riddles", "https://play.google.com/store/apps/details?id=com.cindrel.riddles" },
        { "fb://page/1092837465019283", "https://www.facebook.com/1092837465019283" },
        { "https://www.facebook.com/cindrelgame", "https://www.facebook.com/cindrelgame" },
        { "http://example.com/a?b=c#d", "http://example.com/a?b=c#d" },
        // Nothing in a link can reach a shell: it is escaped or stays one inert argument.
        { "https://example.com/a b\"c'd", "https://example.com/a%20b%22c'd" },
        { "https://example.com/x;rm -rf ~", "https://example.com/x;rm%20-rf%20~" },
        { "https://example.com/$(reboot)`id`", "https://example.com/$(reboot)%60id%60" },
        { "https://example.com/?q=a&&b|c>d", "https://example.com/?q=a&&b%7Cc%3Ed" },
    };

    [Theory]
    [MemberData(nameof(Passed))]
    public void A_link_goes_to_xdg_open_as_one_argument(string link, string web)
    {
        Assert.True(Opener().Open(link));
        Assert.Equal([["xdg-open", web]], starter.Started);
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(LauncherOs.Linux, new[] { "xdg-open", "https://example.com/a%20b" })]
    [InlineData(LauncherOs.MacOS, new[] { "open", "https://example.com/a%20b" })]
    [InlineData(LauncherOs.Windows, new[] { "rundll32", "url.dll,FileProtocolHandler", "https://example.com/a%20b" })]
    public void Each_system_has_its_own_launcher(LauncherOs os, string[] vector)
    {
        Opener(os).Open("https://example.com/a b");
        Assert.Equal([vector], starter.Started);
    }

    [Theory]
    [InlineData(LauncherOs.Linux, "xdg-open")]
    [InlineData(LauncherOs.MacOS, "open")]
    [InlineData(LauncherOs.Windows, "explorer")]
    public void A_shared_picture_opens_in_the_default_viewer_by_its_path_alone(LauncherOs os, string program)
    {
        // The folder and file names contain spaces, yet the path must arrive whole and unescaped.
        // The test does not create the picture, so OpenFile may not depend on its being there.
        var path = Path.Combine(Path.GetTempPath(), "share dir", "Cindrel result.png");
        Assert.True(Opener(os).OpenFile(path));
        Assert.Equal([[program, path]], starter.Started);
    }

    /// <summary>
    /// The text is the reason expected in the log. A rooted path such as /usr/bin/xcalc is reported
    /// as the file scheme, which fits how .NET's Uri reads such paths on Unix, while "example.com"
    /// has no scheme at all.
    /// </summary>
    public static TheoryData<string?, string> Refused => new()
    {
        { null, "empty" },
        { "", "empty" },
        { "javascript:alert(1)", "the javascript scheme is not opened" },
        { "file:///etc/passwd", "the file scheme is not opened" },
        { "ftp://example.com/x", "the ftp scheme is not opened" },
        { "mailto:a@example.com", "the mailto scheme is not opened" },
        { "intent://scan/#Intent;scheme=zxing;end", "the intent scheme is not opened" },
        { "/usr/bin/xcalc", "the file scheme is not opened" },
        { "example.com", "not an absolute URL" },
        { "--help", "not an absolute URL" },
        { "https://example.com/\nrm -rf ~", "control character" },
        { "https://example.com/\u0000", "control character" },
        { "https://example.com/\u007f", "control character" },
        { "market://search?q=cindrel", "a store link other than details?id=" },
        { "market://details?id=com.x;reboot", "a store link other than details?id=" },
        { "market://details?id=", "a store link other than details?id=" },
        { "fb://profile/1092837465019283", "a social link other than page/" },
        { "fb://page/1$(id)", "a social link other than page/" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Anything_else_is_refused_logged_and_never_started(string? link, string reason)
    {
        Assert.False(Opener().Open(link!));
        Assert.Empty(starter.Started);
        // One refusal gives one line, even for the link that contains a line break, so the link
        // must not be written to the log raw.
        var line = Assert.Single(log);
        Assert.StartsWith($"Link refused ({reason}): ", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void A_launcher_that_cannot_start_is_logged_and_reported()
    {
        starter.Fails = true;
        Assert.False(Opener().Open("https://example.com/"));
        // The starter records the attempt even when it fails, so one entry here means the launcher
        // was tried once, with no retry or second program.
        Assert.Single(starter.Started);
        Assert.Equal(["Could not hand https://example.com/ to xdg-open: No such file or directory"], log);
    }

    /// <summary>
    /// An empty path is turned down just like a relative one, before anything is started.
    /// </summary>
    [Theory]
    [InlineData("relative/picture.png")]
    [InlineData("")]
    public void A_file_that_is_not_a_plain_absolute_path_is_not_opened(string path)
    {
        Assert.False(Opener().OpenFile(path));
        Assert.Empty(starter.Started);
    }
}
