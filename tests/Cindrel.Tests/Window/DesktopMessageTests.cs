using Cindrel.Desktop.Host;

namespace Cindrel.Tests.Window;

public class DesktopMessageTests
{
    public static TheoryData<string[], string?> Tools => new()
    {
        // tools on the machine, the one that shows the message
        { ["zenity", "kdialog", "xmessage"], "zenity" },
        { ["kdialog", "xmessage"], "kdialog" },
        { ["xmessage"], "xmessage" },
        { ["osascript"], "osascript" },
        { [], null },
    };

    [Theory]
    [MemberData(nameof(Tools))]
    public void The_first_tool_found_shows_the_text_as_one_argument(string[] installed, string? chosen)
    {
        // Quotes, a semicolon and a dollar: nothing in the text may reach a shell or a script.
        const string text = "Cindrel's \"notebook\"; $(rm -rf ~) is open";
        var start = DesktopMessage.Command(text, name => installed.Contains(name) ? "/usr/bin/" + name : null, hasDisplay: true);
        Assert.Equal(chosen is null ? null : "/usr/bin/" + chosen, start?.FileName);
        if (start is not null)
        {
            Assert.False(start.UseShellExecute);
            Assert.Contains(text, start.ArgumentList);
            Assert.DoesNotContain(start.ArgumentList, a => a != text && a.Contains("rm -rf", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Without_a_display_no_box_is_tried() =>
        Assert.Null(DesktopMessage.Command("hello", name => "/usr/bin/" + name, hasDisplay: false));
}
