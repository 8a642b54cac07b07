/*
 * Tests the command line parser through its two outcomes: options with a null error, or null
 * options with a reason. Accepted input is compared with a complete options value, so a setting
 * that was not asked for shows up as well. Refused input covers unknown names, missing or
 * malformed values and folders that must not hold game data.
 */
using Cindrel.Desktop.Host;

namespace Cindrel.Tests.Window;

public class CommandLineTests
{
    /// <summary>
    /// Columns are the arguments, then the expected folder, width, height and help flag. Values may
    /// follow as a separate argument or after an equals sign, and the size separator may be a small
    /// or capital x.
    /// </summary>
    public static TheoryData<string[], string?, int?, int?, bool> Accepted => new()
    {
        { [], null, null, null, false },
        { ["--help"], null, null, null, true },
        { ["--data-dir", "/tmp/x"], "/tmp/x", null, null, false },
        { ["--data-dir=/tmp/y"], "/tmp/y", null, null, false },
        { ["--windowed", "800x600"], null, 800, 600, false },
        { ["--windowed=1920X1080", "--data-dir", "d"], "d", 1920, 1080, false },
        { ["--data-dir", "/tmp/cindrel-saves"], "/tmp/cindrel-saves", null, null, false },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Accepts_the_known_options(string[] args, string? dataDir, int? w, int? h, bool help)
    {
        var options = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        // Options left out of this constructor call must keep their defaults for the comparison to
        // hold.
        Assert.Equal(new LaunchOptions(dataDir, w, h, help), options);
    }

    [Fact]
    public void Takes_full_screen_beside_a_size()
    {
        var options = CommandLine.Parse(["--fullscreen", "--windowed", "800x600"], out var error);
        Assert.Null(error);
        Assert.Equal(new LaunchOptions(null, 800, 600, false, FullScreen: true), options);
    }

    [Fact]
    public void Takes_a_finite_hold_in_seconds() =>
        Assert.Equal(2.5, CommandLine.Parse(["--bench-hold", "2.5"], out _)!.BenchHold);

    [Fact]
    public void Takes_a_frame_count_for_a_run_without_window() =>
        Assert.Equal(10, CommandLine.Parse(["--headless-frames", "10"], out _)!.HeadlessFrames);

    /// <summary>
    /// Switches such as --offline refuse a value, even an empty one. The hold must be finite, and
    /// 1e400 is too large for a double. Folder checks have to see through spelling: a doubled or
    /// trailing slash changes nothing, and /tmp/.. resolves to the root.
    /// </summary>
    [Theory]
    [InlineData("--full")]
    [InlineData("-x")]
    [InlineData("level7")]
    [InlineData("--data-dir")]
    [InlineData("--windowed", "800")]
    [InlineData("--windowed", "0x600")]
    [InlineData("--windowed", "-800x600")]
    [InlineData("--windowed", "800x600x2")]
    [InlineData("--windowed")]
    [InlineData("--headless-frames", "many")]
    [InlineData("--offline=no")]
    [InlineData("--offline=")]
    [InlineData("--demo=1")]
    [InlineData("--help=me")]
    [InlineData("--bench-hold", "NaN")]
    [InlineData("--bench-hold", "Infinity")]
    [InlineData("--bench-hold=∞")]
    [InlineData("--bench-hold", "1e400")]
    [InlineData("--data-dir", "/")]
    [InlineData("--data-dir=/")]
    [InlineData("--data-dir", "//")]
    [InlineData("--data-dir", "/usr/")]
    [InlineData("--data-dir", "/etc")]
    [InlineData("--data-dir", "/tmp/..")]
    public void Refuses_anything_else_with_a_reason(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        // The reason must contain visible text; its wording is left open.
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
