/*
 * Drives DebugLog with a temporary folder and a StringWriter as the terminal, then searches
 * cindrel.log and the writer's text to see which of them each line reached.
 */
using Cindrel.Desktop.Logging;
using Cindrel.Tests.Support;

namespace Cindrel.Tests.Window;

public class DebugLogTests
{
    [Fact]
    public void Quiet_lines_reach_the_file_and_not_the_terminal()
    {
        using var folder = new TempFolder();
        var terminal = new StringWriter();
        // The inner block disposes the log before the file is read, so the check does not depend
        // on lines still buffered or on sharing an open file.
        using (var log = new DebugLog(folder.Path, terminal))
        {
            log.Write("Scene started");
            log.WriteQuietly("raylib info: TEXTURE: loaded");
        }
        var file = File.ReadAllText(Path.Combine(folder.Path, "cindrel.log"));
        Assert.Contains("Scene started", file, StringComparison.Ordinal);
        Assert.Contains("raylib info", file, StringComparison.Ordinal);
        Assert.Contains("Scene started", terminal.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("raylib info", terminal.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_log_file_quiet_lines_still_reach_the_terminal()
    {
        var terminal = new StringWriter();
        using var log = new DebugLog(null, terminal);
        log.WriteQuietly("raylib info: TEXTURE: loaded");
        Assert.Contains("raylib info", terminal.ToString(), StringComparison.Ordinal);
    }
}
