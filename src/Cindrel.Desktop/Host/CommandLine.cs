/*
 * Turns the command line into a LaunchOptions record, or into one error message when an argument
 * can't be accepted. Parse walks the arguments once from left to right; a value comes either from
 * the same argument after "=" or from the next one through NextValue, which moves the loop's
 * index. Folders are checked by SystemFolder and sizes by TryParseSize, and the first bad argument
 * ends the parse with null. Nothing is printed or carried out here, and no state is kept between
 * calls.
 */
namespace Cindrel.Desktop.Host;

/// <summary>What the player asked for on the command line.</summary>
internal sealed record LaunchOptions(string? DataDir, int? WindowWidth, int? WindowHeight, bool ShowHelp, int? HeadlessFrames = null, int? BenchFrames = null, double BenchHold = 0, bool Offline = false, bool Demo = false, bool ShowVersion = false, string BenchScreen = "level", bool BenchIdle = false, bool FullScreen = false);

/// <summary>Reads the few options the desktop game takes; anything else is refused with the usage text.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Written by hand, apart from the switch in Parse: a new option needs a line here and a case
    /// there, or the default case refuses it.
    /// </summary>
    public static string Usage =>
        $"{GameVersion.Banner}: 99 number riddles in a notebook\n" +
        "Usage: Cindrel [options]\n" +
        "  --data-dir DIR    keep saved progress, logs and cache in DIR\n" +
        "  --windowed WxH    open a window of that size, e.g. --windowed 1280x720\n" +
        "  --fullscreen      open full screen (F11 or Alt+Enter switch at any time)\n" +
        "  --offline         play as if there were no network: advertisements never load\n" +
        "  --demo            open the game-services demo screen instead of the notebook\n" +
        "  --headless-frames N  run N frames without a window (sets up the data folder)\n" +
        "  --bench-frames N  (benchmarks) open the level page, draw N frames uncapped, print the figures\n" +
        "  --bench-hold S    (benchmarks) then stay S seconds more and print the peak memory\n" +
        "  --bench-screen S  (benchmarks) measure the cover, game, win, level or hint screen instead, or\n" +
        "                    play: click Play on the first frame and print when the game page showed it\n" +
        "  --bench-idle      (benchmarks) run at the normal rate and print the CPU used while the screen stands still\n" +
        "  --version         print the version and exit\n" +
        "  --help            show this text and exit\n";

    /// <summary>Parses <paramref name="args"/>; on a bad option returns null and says why in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // The values for options that are not given; null means the player did not ask. A repeated
        // option overwrites its local, so the last one wins.
        string? dataDir = null;
        int? width = null, height = null;
        var help = false;
        int? headless = null;
        int? benchFrames = null;
        double benchHold = 0;
        var offline = false;
        var demo = false;
        var version = false;
        var fullScreen = false;
        // The record's BenchScreen parameter has the same default; keep the two equal, since Parse
        // passes its own value every time.
        var benchScreen = "level";
        var benchIdle = false;
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            // Only the first "=" splits, so "--data-dir=/a=b" gives the name "--data-dir" and the
            // value "/a=b". A short option is not split: "-h=1" stays whole and ends up as
            // unknown.
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // The "or" joins the three patterns, so the test for an inline value covers all of
            // them.
            if (inlineValue is not null && arg is "--help" or "--offline" or "--demo")
            {
                // "--offline=no" reads as a choice, so it must not quietly mean offline.
                error = $"{arg} takes no value, not '{args[i]}'";
                return null;
            }
            switch (arg)
            {
                case "--help":
                case "-h":
                    help = true;
                    break;
                case "--data-dir":
                    // "--data-dir=" leaves an empty inline value, not null, so the next argument
                    // is not taken in its place and the check below refuses it.
                    var dir = inlineValue ?? NextValue(args, ref i);
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }
                    // The text SystemFolder returns completes the sentence "DIR is ...", so it has
                    // to stay a phrase that fits there.
                    if (SystemFolder(dir) is { } system)
                    {
                        error = $"--data-dir {dir} is {system}; give a folder of your own";
                        return null;
                    }
                    // Kept as typed; the full path worked out in SystemFolder serves only the
                    // check.
                    dataDir = dir;
                    break;
                case "--windowed":
                    var size = inlineValue ?? NextValue(args, ref i);
                    if (!TryParseSize(size, out var w, out var h))
                    {
                        error = $"--windowed needs a size like 1280x720, not '{size}'";
                        return null;
                    }
                    width = w;
                    height = h;
                    break;
                case "--headless-frames":
                    var frames = inlineValue ?? NextValue(args, ref i);
                    // NumberStyles.None admits digits alone, so "-5", "+5" and " 5" fail, as does
                    // a number too large for an int. Zero passes and means no frames.
                    if (!int.TryParse(frames, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
                    {
                        error = $"--headless-frames needs a number of frames, not '{frames}'";
                        return null;
                    }
                    headless = n;
                    break;
                case "--version":
                    version = true;
                    break;
                case "--offline":
                    offline = true;
                    break;
                case "--demo":
                    demo = true;
                    break;
                case "--fullscreen":
                    fullScreen = true;
                    break;
                case "--bench-frames":
                    var count = inlineValue ?? NextValue(args, ref i);
                    // Digits only, as for the headless frames, but zero is refused too.
                    if (!int.TryParse(count, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var f) || f < 1)
                    {
                        error = $"--bench-frames needs a number of frames, not '{count}'";
                        return null;
                    }
                    benchFrames = f;
                    break;
                case "--bench-hold":
                    var hold = inlineValue ?? NextValue(args, ref i);
                    // No sign or exponent is allowed, so a negative value fails to parse. NaN and
                    // infinity can still parse by name, and NaN would slip past the upper limit
                    // because comparing it gives false; hence the IsFinite test. Zero and 86400
                    // themselves are accepted.
                    if (!double.TryParse(hold, System.Globalization.NumberStyles.AllowDecimalPoint, System.Globalization.CultureInfo.InvariantCulture, out benchHold)
                        || !double.IsFinite(benchHold) || benchHold > 86_400)
                    {
                        error = $"--bench-hold needs seconds, not '{hold}'";
                        return null;
                    }
                    break;
                case "--bench-screen":
                    var screen = inlineValue ?? NextValue(args, ref i);
                    if (screen is not ("cover" or "game" or "win" or "level" or "hint" or "play"))
                    {
                        error = $"--bench-screen needs cover, game, win, level, hint or play, not '{screen}'";
                        return null;
                    }
                    benchScreen = screen;
                    break;
                case "--bench-idle":
                    benchIdle = true;
                    break;
                default:
                    // The argument as the player typed it, since arg may have lost its "=value"
                    // part.
                    error = $"unknown option '{args[i]}'";
                    return null;
            }
        }
        // Passed by position: neighbours such as offline, demo and version share a type, so a
        // swapped pair would still compile. Keep this order equal to the record's.
        return new LaunchOptions(dataDir, width, height, help, headless, benchFrames, benchHold, offline, demo, version, benchScreen, benchIdle, fullScreen);
    }

    // The top folders of a Unix system: a game's saves, lock and logs have no place in them.
    private static readonly string[] UnixSystemFolders =
        ["/bin", "/boot", "/dev", "/etc", "/home", "/lib", "/lib32", "/lib64", "/libx32", "/media", "/mnt", "/opt", "/proc",
         "/root", "/run", "/sbin", "/srv", "/sys", "/tmp", "/usr", "/var", "/Applications", "/Library", "/System", "/Users", "/Volumes", "/private"];

    /// <summary>What kind of system folder <paramref name="dir"/> is, or null for a folder a player may use.</summary>
    public static string? SystemFolder(string dir)
    {
        string full;
        try
        {
            // Resolves "..", and a relative path against the current directory, so "/usr/../etc"
            // is judged as "/etc".
            full = Path.GetFullPath(dir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "not a usable path";
        }
        // Drops a closing separator so that "/etc/" matches "/etc" in the list; a root such as "/"
        // keeps its own.
        var trimmed = Path.TrimEndingDirectorySeparator(full);
        if (string.Equals(Path.TrimEndingDirectorySeparator(Path.GetPathRoot(full) ?? ""), trimmed, StringComparison.OrdinalIgnoreCase) || trimmed.Length == 0
            || Path.GetPathRoot(full) == full)
        {
            return "the root of a file system";
        }
        if (!OperatingSystem.IsWindows())
        {
            // Only the folder itself is refused, not what lies below it: "/home" is a system
            // folder, "/home/ana/cindrel" is not.
            return UnixSystemFolders.Contains(trimmed, StringComparer.Ordinal) ? "a system folder" : null;
        }
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Windows);
        var programs = Environment.GetFolderPath(Environment.SpecialFolder.ProgramFiles);
        // The same exact match as on Unix, but ignoring case; a folder Windows reports as empty is
        // passed over.
        return new[] { windows, programs }.Any(f => f.Length > 0 && string.Equals(Path.TrimEndingDirectorySeparator(f), trimmed, StringComparison.OrdinalIgnoreCase))
            ? "a system folder" : null;
    }

    /// <summary>
    /// Takes the argument after the current one and leaves i on it, so the loop's own step then
    /// moves past the value. At the end of the list it returns null with i unchanged, and each
    /// caller's check turns that null into its error.
    /// </summary>
    private static string? NextValue(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count)
        {
            return null;
        }
        i++;
        return args[i];
    }

    /// <summary>A window size "WxH" between 160x90 and 16384x16384.</summary>
    public static bool TryParseSize(string? text, out int width, out int height)
    {
        // Set first because the chain below may stop before either parse. After a false result the
        // outputs may still hold numbers: "100x720" leaves 100 and 720, so use them only on true.
        width = height = 0;
        if (text is null)
        {
            return false;
        }
        // Lowercasing lets "1280X720" through. Exactly two parts are needed, so "1280" and
        // "1280x720x2" both fail, and "x720" fails on its empty width.
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out height)
            && width is >= 160 and <= 16384
            && height is >= 90 and <= 16384;
    }
}
