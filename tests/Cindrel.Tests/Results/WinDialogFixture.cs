using Cindrel.Game.Play;
using Cindrel.Headless;

namespace Cindrel.Tests.Results;

/// <summary>Ways into the win dialog through the real buttons.</summary>
internal static class WinDialogFixture
{
    public static readonly string[] Answers = AnswerTable.Create();

    /// <summary>Starts the waiting level from the cover's start button (the saved "UnlockedLevel").</summary>
    public static HeadlessHost StartWaitingLevel(params (string Key, int Value)[] store)
    {
        var host = new HeadlessHost(MemoryStore.With(store));
        host.Press("Button_start");
        host.Step();
        return host;
    }

    /// <summary>Opens a level from the level page and waits until its page turn has brought the calculator in.</summary>
    public static void ChooseLevel(HeadlessHost host, int level)
    {
        host.Press("Button_levels");
        host.Step();
        host.Press("LevelButton" + level);
        host.StepUntil(() => host.Text("CurrentPuzzle") == level.ToString(System.Globalization.CultureInfo.InvariantCulture), maxFrames: 100);
        host.Step();
    }

    /// <summary>Solves the level on the page and steps the first frame of the win dialog.</summary>
    public static void Solve(HeadlessHost host)
    {
        host.Answer(Answers[int.Parse(host.Text("CurrentPuzzle"), System.Globalization.CultureInfo.InvariantCulture) - 1]);
        host.Step();
    }

    public static string Total(HeadlessHost host) => host.DigitsShown("ScoreDig1", "ScoreDig2", "ScoreDig3", "ScoreDig4", "ScoreDig5");
    public static string Time(HeadlessHost host) => host.DigitsShown("TimeDig1", "TimeDig2", "TimeDig3", "TimeDig4");
    public static string Level(HeadlessHost host) => host.DigitsShown("WinDialog_numImage1", "WinDialog_numImage2");
    public static string Attempts(HeadlessHost host) => host.DigitsShown("attemptDig1", "attemptDig2");
}
