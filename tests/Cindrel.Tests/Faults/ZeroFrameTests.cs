/*
 * Solves level one, runs a frame of zero length straight after the answer, and checks that the win
 * dialog still opens and that level two can then be solved and scored.
 */
using Cindrel.Game.Flow;
using Cindrel.Headless;

namespace Cindrel.Tests.Faults;

public class ZeroFrameTests
{
    [Fact]
    public void A_frame_of_no_time_right_after_the_winning_answer_keeps_the_win_dialog_and_the_next_solve_scores()
    {
        var host = new HeadlessHost();
        host.Press("Button_start");
        host.Run(1.5f);
        host.Answer("11");
        host.Step(0);
        Assert.True(host.IsActive("WinDialogPage"), "the win dialog switched itself off before it ever showed");
        Assert.Equal(2, host.Saved(SaveKeys.UnlockedLevel));

        host.Run(0.6f);
        host.Press("Button_winDialog_home");
        host.Run(1);
        host.Press("Button_levels");
        host.Run(1);
        host.Press("LevelButton2");
        host.Run(2);
        host.Answer("21");
        host.Step();
        Assert.Equal(3, host.Saved(SaveKeys.UnlockedLevel));
        // The total is 899 twice, 1798, so a solve that went unscored would show here.
        Assert.Equal(899 * 2, host.Saved(SaveKeys.TotalScore));
    }
}
