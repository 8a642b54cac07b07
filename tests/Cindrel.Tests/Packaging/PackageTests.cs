/*
 * Opens the archives that PackageFixture built once for the class and checks what a user's system
 * would find in them. The Linux tests unpack the tarball, run its install and uninstall scripts in
 * a private home, start the game on a virtual display and run the desktop validators. The Windows
 * and Mac tests read their zips directly, with PeResources and Plist decoding the metadata.
 * DesktopEntry turns the installed menu entry back into a command line, and the two Fact
 * attributes decide when the tests that need outside tools are skipped.
 */
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Cindrel.Tests.Support;
using Cindrel.Tests.Window;

namespace Cindrel.Tests.Packaging;

/// <summary>
/// The three packages tools/package.sh makes, opened as each system opens them: the Linux archive
/// installed into a fresh home and started from its menu entry, the Windows executable's
/// resources, the Mac bundle's property list.
/// </summary>
// Publishing builds the same projects as the other release tests, so all of them take turns.
[Collection(WindowCollection.Name)]
public sealed class PackageTests(XvfbDisplay display, PackageFixture package) : IClassFixture<PackageFixture>, IDisposable
{
    /// <summary>
    /// Serves as the base name of the menu entry, icons, metainfo file and share folder, and as the
    /// Mac bundle identifier, so all of these must change together.
    /// </summary>
    private const string Id = "com.cindrel.riddles";
    private static readonly int[] ThemeSizes = [16, 24, 32, 48, 64, 128, 256, 512];
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own empty
    /// folder, while the built packages are shared through the fixture.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("cindrel-installed-").FullName;

    /// <summary>A first start's log when the package's art folder was found whole.</summary>
    private const string BuiltArtLine = "First screen's pictures: 0 from the cache, 31 from the game's art folder, 0 painted";

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [InstalledGameFact]
    public void The_linux_archive_installs_starts_from_its_menu_entry_and_uninstalls_leaving_nothing()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // The order matters from here on: run the unpacked game, install, run the installed game,
        // uninstall, then look at what is left.
        var unpacked = Unpack();
        // A home whose name needs quoting in the menu entry's Exec line.
        var home = Path.Combine(folder, "home of a \"player\" $USER 100%");
        Directory.CreateDirectory(home);
        // Null entries make RunIn remove an inherited variable, so the scripts can't pick up the
        // developer's own XDG folders. DOTNET_ROOT points to a folder that is never created, so no
        // runtime can be found through it.
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = home,
            ["PATH"] = "/usr/bin:/bin",
            ["DOTNET_ROOT"] = Path.Combine(folder, "no-dotnet"),
            // Mesa and fontconfig keep caches of their own; they are not the game's to remove.
            ["XDG_CACHE_HOME"] = Path.Combine(folder, "system-cache"),
            ["XDG_DATA_HOME"] = null,
            ["XDG_STATE_HOME"] = null,
            ["XDG_CONFIG_HOME"] = null,
            ["DOTNET_BUNDLE_EXTRACT_BASE_DIR"] = null,
        };

        // GameProcess gets a dictionary without nulls, so the removals are dropped here and
        // XDG_DATA_HOME is instead set outright to the share folder under the test home.
        var gameEnv = env.Where(kv => kv.Value is not null).ToDictionary(kv => kv.Key, kv => kv.Value!);
        gameEnv["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share");
        // Unpacked and started as it is, on a new data folder: the cover and the first level's figure come from its art folder.
        var firstRun = Path.Combine(folder, "first data");
        // The block disposes of this game before the installer runs, and its data folder lies
        // outside the home, so it adds nothing to the leftovers counted at the end.
        using (var game = new GameProcess(Path.Combine(unpacked, "Cindrel"), display.Name!, firstRun, gameEnv))
        {
            game.WaitForLog("First frame shown");
            Assert.Contains(BuiltArtLine, game.Log, StringComparison.Ordinal);
            game.RequestClose();
            Assert.True(game.WaitForExit(30), "the unpacked game quits when its window is closed");
        }

        var (code, said) = PackageFixture.RunIn("/bin/sh", unpacked, env, Path.Combine(unpacked, "install.sh"));
        Assert.True(code == 0, said);
        var share = Path.Combine(home, ".local", "share");
        var binary = Path.Combine(home, ".local", "bin", "cindrel");
        Assert.True(File.GetUnixFileMode(binary).HasFlag(UnixFileMode.UserExecute), "the game is executable");
        foreach (var size in ThemeSizes)
        {
            Assert.True(File.Exists(Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", Id + ".png")), $"the {size} px icon is installed");
        }
        Assert.True(File.Exists(Path.Combine(share, "metainfo", Id + ".metainfo.xml")));
        var entry = Path.Combine(share, "applications", Id + ".desktop");
        Validate("desktop-file-validate", "desktop-file-utils", entry);

        var exec = DesktopEntry.Exec(File.ReadAllText(entry));
        // The home's quotes, dollar sign, spaces and percent sign must all survive the entry's
        // escaping, and the command must be the binary alone with no arguments.
        Assert.Equal([binary], exec);
        // A second new data folder keeps the first run's cache out of reach, so the same count of
        // 0 from the cache is expected again.
        var data = Path.Combine(folder, "fresh data");
        using (var game = new GameProcess(exec[0], display.Name!, data, gameEnv, [.. exec.Skip(1)]))
        {
            game.WaitForLog("First frame shown");
            Assert.Contains($"Cindrel {PackageFixture.Version} starting", game.Log, StringComparison.Ordinal);
            // Installed, it finds the same art beside its uninstaller.
            Assert.Contains(BuiltArtLine, game.Log, StringComparison.Ordinal);
            Assert.True(Pixels.DistinctColours(game.Capture(Path.Combine(folder, "installed.png"))) > 500, "the cover is drawn");
            game.RequestClose();
            Assert.True(game.WaitForExit(30), "the game quits when its window is closed");
            Assert.Equal(0, game.ExitCode);
        }

        (code, said) = PackageFixture.RunIn("/bin/sh", folder, env, Path.Combine(share, Id, "uninstall.sh"));
        Assert.True(code == 0, said);
        // Directories are listed as well as files, so even an empty .local folder fails the check.
        // The home itself was made by the test and isn't counted.
        var left = Directory.EnumerateFileSystemEntries(home, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(home, p)).ToList();
        Assert.True(left.Count == 0, "uninstall.sh left behind:\n" + string.Join('\n', left));
        // The saves were written outside the home, so this shows that the uninstaller did not
        // reach into a data folder elsewhere.
        Assert.True(File.Exists(Path.Combine(data, "cindrel.db")), "the saves are the player's: never removed");
    }

    [ValidatorsFact]
    public void The_linux_menu_entry_and_software_centre_metadata_pass_their_validators()
    {
        var unpacked = Unpack();
        var entry = Path.Combine(unpacked, Id + ".desktop");
        Validate("desktop-file-validate", "desktop-file-utils", entry);
        Assert.Contains("Categories=Game;LogicGame;\n", File.ReadAllText(entry), StringComparison.Ordinal);
        var metainfo = Path.Combine(unpacked, Id + ".metainfo.xml");
        // With --no-net the validator doesn't fetch the URLs in the metadata, so the result
        // doesn't depend on a connection.
        Validate("appstreamcli", "appstream", "validate", "--no-net", metainfo);

        var component = XDocument.Load(metainfo).Root!;
        Assert.Equal(Id, component.Element("id")!.Value);
        Assert.Equal(Id + ".desktop", component.Element("launchable")!.Value);
        // Element returns the first match in document order, so the version being packaged must be
        // the first release listed.
        Assert.Equal(PackageFixture.Version, component.Element("releases")!.Element("release")!.Attribute("version")!.Value);
        var shots = component.Descendants("image").Select(i => i.Value).ToList();
        Assert.NotEmpty(shots);
        foreach (var shot in shots)
        {
            Assert.StartsWith("https://", shot, StringComparison.Ordinal);
            // Only the last part of the URL path is compared: one ending in /cover.png needs a
            // docs/cover.png in the repository.
            Assert.True(File.Exists(Path.Combine(Repository.Root, "docs", Path.GetFileName(new Uri(shot).LocalPath))), $"{shot} is one of docs/");
        }
        foreach (var size in ThemeSizes)
        {
            var png = File.ReadAllBytes(Path.Combine(unpacked, "icons", "hicolor", $"{size}x{size}", "apps", Id + ".png"));
            Assert.Equal((size, size), PngFile.Size(png));
        }
    }

    [Fact]
    public void The_windows_executable_carries_the_icon_and_the_version()
    {
        Assert.True(package.Problem is null, package.Problem);
        var exe = Path.Combine(folder, "Cindrel.exe");
        using (var zip = ZipFile.OpenRead(package.Archive("win-x64")))
        {
            // Everything in the zip sits under a folder named after the version and platform. The
            // executable is extracted because PeResources.Read takes a file path.
            zip.GetEntry($"cindrel-{PackageFixture.Version}-win-x64/Cindrel.exe")!.ExtractToFile(exe);
        }
        var resources = PeResources.Read(exe);
        // Exactly one icon group is allowed; its entries hold only sizes and ids, and the loop
        // below follows each id to the image itself.
        var group = PeResources.Group(Assert.Single(resources, r => r.Type == PeResources.GroupIcon).Data);
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], group.Select(g => g.Size).Order());
        foreach (var (size, iconId) in group)
        {
            var icon = Assert.Single(resources, r => r.Type == PeResources.Icon && r.Id == iconId);
            Assert.Equal((size, size), PngFile.Size(icon.Data));
        }
        var version = Assert.Single(resources, r => r.Type == PeResources.Version).Data;
        // The fixed version has four numbers, so 9.8.7 is stamped as 9.8.7.0.
        Assert.Equal(new Version(PackageFixture.Version + ".0"), PeResources.FixedFileVersion(version));
        // The strings in the resource are UTF-16, so the whole block is decoded at once and
        // searched, binary parts included.
        var strings = Encoding.Unicode.GetString(version);
        // Each string value follows its name after the padding to a four-byte boundary.
        Assert.Matches("ProductName\0+Cindrel\0", strings);
        // Escape makes the dots literal, and the closing null means that a longer value such as
        // 9.8.7-beta would not match.
        Assert.Matches($"ProductVersion\0+{Regex.Escape(PackageFixture.Version)}\0", strings);
    }

    [Fact]
    public void The_mac_bundle_names_its_executable_icon_identity_and_version()
    {
        Assert.True(package.Problem is null, package.Problem);
        using var zip = ZipFile.OpenRead(package.Archive("osx-arm64"));
        // The executable and icon are looked up below by the names given in this list, so a name
        // that doesn't match a bundled file fails the test.
        var plist = Plist(zip.GetEntry("Cindrel.app/Contents/Info.plist")!);
        Assert.Equal(Id, plist["CFBundleIdentifier"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal(PackageFixture.Version, plist["CFBundleShortVersionString"]);
        Assert.Equal(PackageFixture.Version, plist["CFBundleVersion"]);

        var program = zip.GetEntry("Cindrel.app/Contents/MacOS/" + plist["CFBundleExecutable"])!;
        // The upper 16 bits of the attributes hold the Unix mode, and the mask is octal 111: mode
        // 755 leaves bits set, while 644 gives 0.
        Assert.True(((program.ExternalAttributes >> 16) & 0b001_001_001) != 0, "the executable keeps its execute bits in the zip");
        using (var head = program.Open())
        {
            var magic = new byte[4];
            head.ReadExactly(magic);
            Assert.Equal([0xCF, 0xFA, 0xED, 0xFE], magic); // 64-bit Mach-O
        }
        var icon = zip.GetEntry("Cindrel.app/Contents/Resources/" + plist["CFBundleIconFile"]);
        Assert.True(icon is not null, $"the icon {plist["CFBundleIconFile"]} is in Resources");
        using var icns = icon.Open();
        var type = new byte[4];
        icns.ReadExactly(type);
        Assert.Equal("icns", Encoding.ASCII.GetString(type));
    }

    /// <summary>
    /// Unpacks the Linux archive into this test's folder and returns its versioned top folder. A
    /// failed package build stops here, with the script's output as the message.
    /// </summary>
    private string Unpack()
    {
        Assert.True(package.Problem is null, package.Problem);
        var into = Path.Combine(folder, "unpacked");
        Directory.CreateDirectory(into);
        // Tar extracts into its working directory, which is why the target folder is created first
        // and passed to RunIn.
        var (code, said) = PackageFixture.RunIn("tar", into, null, "-xzf", package.Archive("linux-x64"));
        Assert.True(code == 0, said);
        return Path.Combine(into, $"cindrel-{PackageFixture.Version}-linux-x64");
    }

    /// <summary>
    /// Finds the tool, runs it and requires exit code 0, showing the tool's own output on failure.
    /// A missing tool fails the test here rather than skipping it.
    /// </summary>
    private static void Validate(string tool, string debianPackage, params string[] args)
    {
        var path = Tools.Find(tool);
        Assert.True(path is not null, $"{tool} is needed (Debian package {debianPackage})");
        var (code, said) = PackageFixture.Run(path, args);
        Assert.True(code == 0, $"{tool} {string.Join(' ', args)}:\n{said}");
    }

    /// <summary>The top dictionary of an XML property list, string values only.</summary>
    private static Dictionary<string, string> Plist(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        // Property lists usually carry a DOCTYPE, which the reader's default settings reject with
        // an exception; Ignore skips over it.
        using var reader = System.Xml.XmlReader.Create(stream, new System.Xml.XmlReaderSettings { DtdProcessing = System.Xml.DtdProcessing.Ignore });
        var dict = XDocument.Load(reader).Root!.Element("dict")!.Elements().ToList();
        var values = new Dictionary<string, string>();
        // Keys and values alternate as siblings, so the loop moves two at a time: elements 0 and 1
        // form the first pair, 2 and 3 the next. The key assertion catches any slip in that
        // pairing.
        for (var i = 0; i + 1 < dict.Count; i += 2)
        {
            Assert.Equal("key", dict[i].Name.LocalName);
            values[dict[i].Value] = dict[i + 1].Value;
        }
        return values;
    }
}

/// <summary>
/// Runs where desktop-file-validate and appstreamcli are installed; without them it skips, saying
/// which Debian packages bring them, except under CI, where it runs and fails.
/// </summary>
public sealed class ValidatorsFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit runs the test when Skip is null and otherwise reports the text as the reason.
    /// </summary>
    public ValidatorsFactAttribute() => Skip = WhyNot();

    internal static string? WhyNot()
    {
        // Any non-empty value counts, even "false", and then the tools aren't looked for at all.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
        {
            return null;
        }
        var missing = new[] { ("desktop-file-validate", "desktop-file-utils"), ("appstreamcli", "appstream") }
            .Where(t => Tools.Find(t.Item1) is null).ToList();
        return missing.Count == 0
            ? null
            : $"{string.Join(", ", missing.Select(t => t.Item1))} not installed (apt-get install {string.Join(' ', missing.Select(t => t.Item2))}): package validation skipped";
    }
}

/// <summary>The installed game needs both a display and the validators its menu entry is checked with.</summary>
public sealed class InstalledGameFactAttribute : FactAttribute
{
    /// <summary>
    /// The display is checked first, and its reason hides any about missing validators; the test
    /// runs only when both return null.
    /// </summary>
    public InstalledGameFactAttribute() => Skip = WindowFactAttribute.WhyNot() ?? ValidatorsFactAttribute.WhyNot();
}

/// <summary>How a menu reads a desktop entry's Exec line (freedesktop Desktop Entry, "The Exec key").</summary>
internal static class DesktopEntry
{
    public static List<string> Exec(string entry)
    {
        // Single throws unless exactly one line starts with Exec=, so an entry with extra actions
        // that have their own Exec lines would fail here.
        var line = entry.Split('\n').Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))[5..];
        // First the string escapes every value has, then the quoting of the arguments.
        var value = new StringBuilder();
        // In this first pass \\$USER becomes \$USER, and the second pass turns that into $USER.
        // Merging the passes would treat the doubled backslash wrongly. An unknown escape just
        // loses its backslash.
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '\\' && i + 1 < line.Length)
            {
                i++;
                value.Append(line[i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => line[i] });
            }
            else
            {
                value.Append(line[i]);
            }
        }
        var args = new List<string>();
        var arg = new StringBuilder();
        var quoted = false;
        var text = value.ToString();
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            // A backslash escapes only inside quotes and only before a quote, backtick, dollar
            // sign or backslash; elsewhere it is kept as an ordinary character.
            if (quoted && ch == '\\' && i + 1 < text.Length && "\"`$\\".Contains(text[i + 1], StringComparison.Ordinal))
            {
                arg.Append(text[++i]);
            }
            else if (ch == '"')
            {
                // The quote only switches the state and isn't copied, so quoted and unquoted
                // pieces that touch join into one argument.
                quoted = !quoted;
            }
            else if (ch == ' ' && !quoted)
            {
                // Runs of spaces give no empty arguments, because only collected text is added.
                if (arg.Length > 0)
                {
                    args.Add(arg.ToString());
                    arg.Clear();
                }
            }
            else if (ch == '%')
            {
                // A doubled percent sign stands for one, inside quotes too, so 100%% gives 100%.
                // Anything else after the sign, such as %f, fails the test.
                Assert.True(i + 1 < text.Length && text[i + 1] == '%', "the entry takes no field codes");
                arg.Append(text[++i]);
            }
            else
            {
                arg.Append(ch);
            }
        }
        Assert.False(quoted, "the Exec line's quotes are closed");
        // No space follows the last argument to trigger the add in the loop, so it is added here.
        args.Add(arg.ToString());
        return args;
    }
}
