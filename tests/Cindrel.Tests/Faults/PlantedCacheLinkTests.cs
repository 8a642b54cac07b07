/*
 * Puts a symbolic link where the cache folder belongs and shares a picture, then checks that the
 * link was replaced by a real private folder and its target left alone. The first test takes the
 * game's full route, in which DesktopApplication writes the screenshot and DesktopShareSheet
 * passes it on. The second uses the share sheet by itself, so the sheet has to deal with the link
 * without help. Both return early on Windows, as they depend on Unix links and modes.
 */
using Cindrel.Desktop.Host;
using Cindrel.Desktop.Logging;
using Cindrel.Desktop.Services;
using Cindrel.Tests.Support;

namespace Cindrel.Tests.Faults;

/// <summary>
/// A link planted where the cache folder goes, pointing at a folder of someone else's: the share
/// step makes the cache folder ours without changing the mode of that folder or writing into it.
/// </summary>
public sealed class PlantedCacheLinkTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly TempFolder elsewhere = new();

    public void Dispose()
    {
        folder.Dispose();
        elsewhere.Dispose();
    }

    /// <summary>
    /// UnixFileMode uses the ordinary Unix permission bits, so the octal text converts directly.
    /// Neither mode equals the owner-only 700 expected of the cache, so a mode change that followed
    /// the link would be visible on the target.
    /// </summary>
    public static TheoryData<string, UnixFileMode> Targets => new()
    {
        { "a shared folder like /tmp", (UnixFileMode)Convert.ToInt32("1777", 8) },
        { "another user's folder", (UnixFileMode)Convert.ToInt32("755", 8) },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_share_step_replaces_a_linked_cache_folder_and_leaves_its_target_as_it_was(string what, UnixFileMode mode)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var target = Directory.CreateDirectory(elsewhere.File("target")).FullName;
        // Set explicitly, because the mode of a newly created directory depends on the process's
        // umask.
        File.SetUnixFileMode(target, mode);
        var cache = folder.File("cache");
        File.CreateSymbolicLink(cache, target);

        // As the game shares: the screenshot is written to the temporary cache path, then handed on.
        using var log = new DebugLog(null, TextWriter.Null);
        var app = new DesktopApplication(log, cache);
        var shot = Path.Combine(app.TemporaryCachePath, "shot.png");
        app.WriteAllBytes(shot, [1, 2, 3]);
        var logLines = new List<string>();
        var sheet = new DesktopShareSheet(Path.Combine(cache, DesktopServices.ShareFolderName), new LinkOpener(new Cindrel.Tests.Services.RecordingStarter(), _ => { }, LauncherOs.Linux), _ => { }, logLines.Add) { CacheFolder = cache };
        sheet.Share(shot, "subject", "text");

        Assert.Equal(mode, File.GetUnixFileMode(target));
        Assert.Empty(Directory.EnumerateFileSystemEntries(target));
        // A null LinkTarget means the path is now a real directory, so the mode read next is that
        // of the cache itself and not of something it points to.
        Assert.Null(new DirectoryInfo(cache).LinkTarget);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(cache));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(cache, DesktopServices.ShareFolderName, DesktopShareSheet.SharedFileName)));
        Assert.True(what.Length > 0);
    }

    [Fact]
    public void The_share_sheet_alone_never_writes_into_a_linked_cache_folder()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var target = Directory.CreateDirectory(elsewhere.File("target")).FullName;
        var cache = folder.File("cache");
        File.CreateSymbolicLink(cache, target);
        var picture = folder.File("picture.png");
        File.WriteAllBytes(picture, [9]);
        // No DesktopApplication is built here, so the link is still in place when Share is called.
        var sheet = new DesktopShareSheet(Path.Combine(cache, DesktopServices.ShareFolderName), new LinkOpener(new Cindrel.Tests.Services.RecordingStarter(), _ => { }, LauncherOs.Linux), _ => { }, _ => { }) { CacheFolder = cache };
        sheet.Share(picture, "subject", "text");
        Assert.Empty(Directory.EnumerateFileSystemEntries(target));
        // The picture is found under the cache path while the target stays empty, so the path no
        // longer leads there.
        Assert.Equal([9], File.ReadAllBytes(Path.Combine(cache, DesktopServices.ShareFolderName, DesktopShareSheet.SharedFileName)));
    }
}
