/*
 * Steps the headless host frame by frame to check what the page manager does on its own between
 * presses. Other scripts leave a signal, such as isAdRewarded, blankPageNowZero or an effect
 * standing at its end point, and a later frame reacts to it. That is why tests take one more Step
 * after a signal appears. Effects are compared by exact float position, so their tests use
 * neighbouring float values to pin the edge.
 */
using System.Numerics;
using Cindrel.Game.Flow;
using Cindrel.Game.Pages;
using Cindrel.Game.Play;
using Cindrel.Game.Results;
using Cindrel.Game.Scene;
using Cindrel.Headless;

namespace Cindrel.Tests.Navigation;

/// <summary>The page manager's checks of every frame: a paid hint, an ended page turn and the two returning effects.</summary>
public class FrameCheckTests
{
    /// <summary>
    /// The saved rating is 0 or 20 (1 * 20), and the outcome must be the same for both.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_rewarded_video_paying_out_opens_the_hint_page_in_that_frame_and_marks_the_level(int solvedBefore)
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", 9), ("HintUsed9", 0), ("levelRating9", solvedBefore * 20)));
        host.Press("Button_start");
        host.Run(1);
        // The payout merely raises isAdRewarded; nothing opens until the next frame.
        host.Ads.Video.Reward();
        Assert.True(host.Get<Game.Services.rewardedVideoAds>().isAdRewarded);

        host.Step();
        Assert.True(host.IsActiveSelf("HintPage"));
        Assert.True(host.Get<HintPageScript>().hintDialogToAppear);
        Assert.Equal(1, host.Saved("HintUsed9"));
        // The frame that opens the hint page also clears the flag, so later frames do not open it
        // again for the same payout.
        Assert.False(host.Get<Game.Services.rewardedVideoAds>().isAdRewarded);
        Assert.Equal(NavigationState.InHintPage, host.PageManager.whereIam);
    }

    [Fact]
    public void A_turn_that_ends_after_the_player_went_home_still_brings_the_calculator_and_clock()
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", 9)));
        host.Press("Button_levels");
        host.Step();
        host.Press("LevelButton4");
        host.Step();
        // Home is pressed one frame into the turn, so the turn ends while the state is already
        // InCoverPage.
        host.Press("Button_gamePage_home");
        Assert.Equal(NavigationState.InCoverPage, host.PageManager.whereIam);
        host.StepUntil(() => host.Get<BlankPageScript>().blankPageNowZero, maxFrames: 100);
        // blankPageNowZero tells that the turn has ended; the page manager answers it in this
        // further frame. Checking without the step would be too early.
        host.Step();
        Assert.True(host.IsActiveSelf("CalculatorPage"));
        Assert.True(host.Get<CalculatorScript>().calculatorToAppear);
        Assert.True(host.IsActiveSelf("ClockPage"));
        Assert.True(host.IsActiveSelf("MagicalParticle_Star"));
    }

    [Fact]
    public void Answers_entered_before_a_turn_ends_do_not_count_for_the_puzzle_it_brings()
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", 9)));
        host.Press("Button_start");
        host.Run(1);
        host.Press("Button_gamePage_level");
        host.Step();
        host.Press("LevelButton4");
        host.Step();
        host.Answer("9");
        host.Answer("9");
        // Both answers are counted although the turn to level 4 is under way, so picking a level
        // does not itself clear the count.
        Assert.Equal(2, host.Get<WinDialogScript>().noOfAttempt);
        host.StepUntil(() => host.Get<BlankPageScript>().blankPageNowZero, maxFrames: 100);
        host.Step();
        // The count returns to 0 when the turn ends, so the new puzzle starts without the two
        // earlier entries.
        Assert.Equal(0, host.Get<WinDialogScript>().noOfAttempt);
    }

    [Fact]
    public void The_star_effect_flies_to_its_end_and_is_put_back_home_the_next_frame()
    {
        var host = new HeadlessHost();
        var star = host.Obj("MagicalParticle_Star");
        host.Press("Button_start");
        Vector3 last = default;
        // The position is recorded only while the effect is active. When it goes inactive it has
        // already been moved home, so last still holds where it stood in the frame before.
        host.StepUntil(() =>
        {
            var done = !star.ActiveSelf;
            if (!done)
            {
                last = star.WorldPosition;
            }
            return done;
        }, maxFrames: 600);
        // The flight has to land on these exact floats, because the return check accepts no near
        // miss.
        Assert.Equal(new Vector3(7.93f, 4.1f, 0), last);
        Assert.Equal(new Vector3(-5.02f, -1.49f, 0), star.WorldPosition);
    }

    [Fact]
    public void The_win_effect_flies_to_its_end_and_is_put_back_home_the_next_frame()
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", 1)));
        var win = host.Obj("WinDialogParticle");
        host.Press("Button_start");
        host.Step();
        // This answer solves level 1, which sets off the win effect.
        host.Answer("11");
        Vector3 last = default;
        host.StepUntil(() =>
        {
            var done = !win.ActiveSelf;
            if (!done)
            {
                last = win.WorldPosition;
            }
            return done;
        }, maxFrames: 600);
        Assert.Equal(new Vector3(4.96f, 3.84f, 0), last);
        Assert.Equal(new Vector3(-4.62f, 3.84f, 0), win.WorldPosition);
    }

    /// <summary>
    /// x and y must match the effect's own end exactly, while z is ignored: 3 and -1 still count as
    /// arrived. One float step off in either axis does not, nor does standing at the other effect's
    /// end.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> Arrivals => new()
    {
        // effect, world x, y, z, put back home
        { "MagicalParticle_Star", 7.93f, 4.1f, 0, true },
        { "MagicalParticle_Star", 7.93f, 4.1f, 3, true },
        { "MagicalParticle_Star", MathF.BitIncrement(7.93f), 4.1f, 0, false },
        { "MagicalParticle_Star", 7.93f, MathF.BitDecrement(4.1f), 0, false },
        { "MagicalParticle_Star", 4.96f, 3.84f, 0, false },
        { "WinDialogParticle", 4.96f, 3.84f, 0, true },
        { "WinDialogParticle", 4.96f, 3.84f, -1, true },
        { "WinDialogParticle", MathF.BitDecrement(4.96f), 3.84f, 0, false },
        { "WinDialogParticle", 4.96f, MathF.BitIncrement(3.84f), 0, false },
        { "WinDialogParticle", 7.93f, 4.1f, 0, false },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void Only_an_exact_arrival_returns_an_effect_even_one_already_switched_off(string effect, float x, float y, float z, bool returned)
    {
        var host = new HeadlessHost();
        var obj = host.Obj(effect);
        var at = new Vector3(x, y, z);
        // The effect is inactive when it is placed, so no flight moves it and the position check
        // alone decides the outcome.
        obj.WorldPosition = at;
        Assert.False(obj.ActiveSelf);
        host.Step();
        var home = effect == "MagicalParticle_Star" ? CindrelScene.StarParticleHome : CindrelScene.WinParticleHome;
        // A return replaces the whole vector, z included; otherwise the effect keeps the exact
        // position it was given.
        Assert.Equal(returned ? home : at, obj.WorldPosition);
        Assert.False(obj.ActiveSelf);
    }

    [Theory]
    [InlineData("MagicalParticle_Star")]
    [InlineData("WinDialogParticle")]
    public void An_effect_stopped_a_hair_short_of_its_end_stays_where_it_is_and_stays_on(string effect)
    {
        var host = new HeadlessHost();
        var obj = host.Obj(effect);
        var end = effect == "MagicalParticle_Star" ? CindrelScene.StarParticleEnd : CindrelScene.WinParticleEnd;
        // The nearest float below the end's x, the smallest miss possible. A comparison with any
        // tolerance would treat it as arrived and fail this test.
        var near = end with { X = MathF.BitDecrement(end.X) };
        obj.SetActive(true);
        obj.WorldPosition = near;
        // A frame of no time: the flight cannot move it, so only the page manager's check acts.
        host.Step(0);
        Assert.Equal(near, obj.WorldPosition);
        Assert.True(obj.ActiveSelf);
    }
}
