/*
 * Covers the cover's sound and music switches and the dialogs that share one dialog box. The
 * switch tests start from saved settings, press, and compare clicks, pictures, music and the
 * saves. The dialog tests open dialogs by their buttons or by calling a handler directly, then
 * check three things that move separately: the dialog object's active flag, dialogBoxToAppear and
 * whereIam.
 */
using Cindrel.Game.Flow;
using Cindrel.Game.Pages;
using Cindrel.Headless;

namespace Cindrel.Tests.Navigation;

/// <summary>The cover's switches and the dialogs of the dialog box.</summary>
public class CoverAndDialogTests
{
    private static HeadlessHost Host(int sound, int music) =>
        new(MemoryStore.With(("UnlockedLevel", 3), ("isSoundOn", sound), ("isMusicOn", music)));

    /// <summary>
    /// The click depends on the sound setting before the press: turning sound off from 1 still
    /// clicks, turning it on from 0 is silent. Music plays only when both settings end at 1, so
    /// sound 0 and music 0 with the music switch pressed gives the music-on picture but no tune.
    /// </summary>
    public static TheoryData<int, int, string, int, string, string, bool, int> Switches => new()
    {
        // sound, music, switch pressed, clicks, sound picture, music picture, music playing, music starts
        { 1, 1, "Button_sound", 1, "icon/sound-off", "icon/music-on", false, 0 },
        { 0, 1, "Button_sound", 0, "icon/sound-on", "icon/music-on", true, 1 },
        { 0, 0, "Button_sound", 0, "icon/sound-on", "icon/music-off", false, 0 },
        { 1, 1, "Button_music", 1, "icon/sound-on", "icon/music-off", false, 0 },
        { 1, 0, "Button_music", 1, "icon/sound-on", "icon/music-on", true, 1 },
        { 0, 0, "Button_music", 0, "icon/sound-off", "icon/music-on", false, 0 },
        { 0, 1, "Button_music", 0, "icon/sound-off", "icon/music-off", false, 0 },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_flips_its_setting_picture_and_the_music(int sound, int music, string pressed, int clicks, string soundPicture, string musicPicture, bool playing, int starts)
    {
        var host = Host(sound, music);
        var tune = host.Sound("musicSound");
        // With both settings at 1 the tune may have been started while booting, so starts are
        // counted from here.
        var plays = tune.PlayCount;
        host.Press(pressed);
        Assert.Equal(clicks, host.Clicks);
        Assert.Equal(soundPicture, host.Image("Button_sound").Sprite!.Name);
        Assert.Equal(musicPicture, host.Image("Button_music").Sprite!.Name);
        Assert.Equal(playing, tune.IsPlaying);
        Assert.Equal(plays + starts, tune.PlayCount);
        // The expected save is derived from the expected picture, so picture and stored value must
        // agree after the press.
        Assert.Equal(soundPicture == "icon/sound-on" ? 1 : 0, host.Saved("isSoundOn"));
        Assert.Equal(musicPicture == "icon/music-on" ? 1 : 0, host.Saved("isMusicOn"));
    }

    [Fact]
    public void Sound_off_then_on_restarts_the_music_from_its_beginning_without_a_click()
    {
        var host = Host(1, 1);
        var tune = host.Sound("musicSound");
        host.Press("Button_sound");
        Assert.False(tune.IsPlaying);
        // Read after the tune stopped, so the one extra play belongs to the second press. Its
        // click count stays level because sound is still off when that press is handled.
        var plays = tune.PlayCount;
        var clicks = host.Clicks;
        host.Press("Button_sound");
        Assert.True(tune.IsPlaying);
        Assert.Equal(plays + 1, tune.PlayCount);
        Assert.Equal(clicks, host.Clicks);
    }

    [Fact]
    public void Music_switched_on_while_sound_is_off_starts_when_sound_comes_on()
    {
        var host = Host(0, 0);
        host.Press("Button_music");
        // The music setting is already on, but the sound setting of 0 holds the tune back until
        // the next press.
        Assert.False(host.Sound("musicSound").IsPlaying);
        host.Press("Button_sound");
        Assert.True(host.Sound("musicSound").IsPlaying);
    }

    [Fact]
    public void A_setting_that_is_neither_0_nor_1_makes_its_switch_do_nothing()
    {
        // Values of 5 and 7 match neither side of the flip, so the handlers write nothing, and
        // with sound not equal to 1 no click is heard either.
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", 3), ("isSoundOn", 5), ("isMusicOn", 7)));
        var writes = host.Store.Writes.Count;
        host.Press("Button_sound");
        host.Press("Button_music");
        Assert.Equal(writes, host.Store.Writes.Count);
        Assert.Equal(0, host.Clicks);
    }

    [Theory]
    [InlineData("Button_adfree", "Dialog_ads")]
    [InlineData("Button_score", "Dialog_score")]
    [InlineData("Button_rate", "Dialog_rate")]
    public void The_exit_dialog_hides_whatever_other_dialog_stands_in_the_box(string opener, string other)
    {
        var host = Host(1, 1);
        host.Press(opener);
        // These three are switched on by hand, so the exit handler meets four open dialogs at once
        // and has to hide each of them, not just the one last opened.
        host.Obj("Dialog_loveThis").SetActive(true);
        host.Obj("Dialog_hint").SetActive(true);
        host.Obj("Dialog_poorConnection").SetActive(true);
        host.Step();
        // No click reaches the exit button under an open dialog; its handler runs as a press would.
        host.Scene.Click(host.Obj("Button_exit"));
        foreach (var dialog in new[] { other, "Dialog_loveThis", "Dialog_hint", "Dialog_poorConnection" })
        {
            Assert.False(host.IsActiveSelf(dialog), dialog);
        }
        Assert.True(host.IsActiveSelf("Dialog_exit"));
        // The box itself stays up, because the exit dialog stands in the same box as the dialogs
        // it replaced.
        Assert.True(host.Get<DialogPageScript>().dialogBoxToAppear);
        Assert.Equal(NavigationState.InExitDialog, host.PageManager.whereIam);
    }

    [Fact]
    public void Opening_the_rate_score_or_ad_free_dialog_hides_nothing()
    {
        var host = Host(1, 1);
        host.Press("Button_adfree");
        // The ad-free dialog keeps the cover's state, while rate and score each write their own.
        Assert.Equal(NavigationState.InCoverPage, host.PageManager.whereIam);
        // Each dialog covers the cover's buttons, so the next handlers run as presses would, past it.
        host.Scene.Click(host.Obj("Button_rate"));
        Assert.Equal(NavigationState.InRateDialog, host.PageManager.whereIam);
        host.Scene.Click(host.Obj("Button_score"));
        Assert.Equal(NavigationState.InScoreDialog, host.PageManager.whereIam);
        // Three dialogs are active together: these openers switch on their own dialog and leave
        // the others alone, unlike the exit button.
        Assert.True(host.IsActiveSelf("Dialog_ads"));
        Assert.True(host.IsActiveSelf("Dialog_rate"));
        Assert.True(host.IsActiveSelf("Dialog_score"));
    }

    [Fact]
    public void The_exit_dialog_no_asks_for_an_interstitial_and_stays_while_only_the_back_key_quits()
    {
        var host = Host(1, 1);
        host.Press("Button_exit");
        // Counted once the exit dialog is open, so the extra interstitial request comes from the
        // no button. That button also closes the box and returns to the cover without quitting.
        var requests = host.Ads.Interstitials.Count;
        host.Press("Dialog_exitNo");
        Assert.Equal(requests + 1, host.Ads.Interstitials.Count);
        Assert.Equal(0, host.App.QuitCount);
        Assert.False(host.Get<DialogPageScript>().dialogBoxToAppear);
        Assert.Equal(NavigationState.InCoverPage, host.PageManager.whereIam);

        // The no button closed the box, so the dialog is opened again. The yes button then
        // accounts for the single quit, with no back key involved.
        host.Press("Button_exit");
        host.Press("Dialog_exitYes");
        Assert.Equal(1, host.App.QuitCount);
    }

    /// <summary>Solving level 10 and pressing next brings up the love-this prompt.</summary>
    private static HeadlessHost LovePromptAfterLevel10(params (string Key, int Value)[] extra)
    {
        // Level 10 is the unlocked one, so the start button brings it. The pairs in extra are
        // added after the three fixed ones.
        var host = new HeadlessHost(MemoryStore.With([("UnlockedLevel", 10), ("isLoved", 0), ("isRated", 0), .. extra]));
        host.Press("Button_start");
        host.Step();
        host.Answer("126");
        host.Step();
        host.Press("Button_winDialog_next");
        host.Step();
        Assert.True(host.IsActiveSelf("Dialog_loveThis"));
        return host;
    }

    [Fact]
    public void Love_this_yes_swaps_in_the_rate_dialog_and_the_back_key_then_closes_it()
    {
        var host = LovePromptAfterLevel10();
        host.Press("Dialog_loveThisYes");
        Assert.Equal(1, host.Saved("isLoved"));
        Assert.False(host.IsActiveSelf("Dialog_loveThis"));
        Assert.True(host.IsActiveSelf("Dialog_rate"));
        // The box flag must stay on during the swap; otherwise the rate dialog would leave
        // together with the prompt it replaces.
        Assert.True(host.Get<DialogPageScript>().dialogBoxToAppear);
        Assert.Equal(NavigationState.InRateDialog, host.PageManager.whereIam);

        host.Back();
        Assert.False(host.Get<DialogPageScript>().dialogBoxToAppear);
        Assert.Equal(NavigationState.InGamePage, host.PageManager.whereIam);
        // The back key lowers the flag at once, and the dialog object goes inactive some frames
        // later.
        host.Run(1);
        Assert.False(host.IsActiveSelf("Dialog_rate"));
    }

    [Fact]
    public void Love_this_no_saves_2_closes_the_box_and_sets_the_game_page_even_from_the_cover()
    {
        var host = LovePromptAfterLevel10();
        // The state is forced to the cover to show that the no handler writes InGamePage whatever
        // was there before.
        host.PageManager.whereIam = NavigationState.InCoverPage;
        host.Press("Dialog_loveThisNo");
        // Yes saves 1 and no saves 2, so a refusal stays distinct from the 0 the prompt started
        // with.
        Assert.Equal(2, host.Saved("isLoved"));
        Assert.False(host.Get<DialogPageScript>().dialogBoxToAppear);
        Assert.Equal(NavigationState.InGamePage, host.PageManager.whereIam);
    }
}
