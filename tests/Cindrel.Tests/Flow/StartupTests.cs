/*
 * Checks what a freshly built HeadlessHost has done before the player touches anything: the keys
 * written to the store, the sound and music switches, and the objects shown or hidden. The start
 * pass runs inside the host's constructor, so several tests assert without a single Step; the page
 * checks take one frame first. Saved state goes in through MemoryStore.With, and the store's
 * Writes list then shows what the start itself wrote.
 */
using Cindrel.Game.Flow;
using Cindrel.Game.Scene;
using Cindrel.Headless;

namespace Cindrel.Tests.Flow;

public class StartupTests
{
    /// <summary>
    /// Names of scene objects that must be switched off as soon as the host is built. A new dialog
    /// or overlay page that should start hidden has to be added here to be covered.
    /// </summary>
    private static readonly string[] HiddenAtStart =
    [
        "DialogBoxPage", "Dialog_exit", "Dialog_ads", "Dialog_loveThis", "Dialog_rate", "Dialog_hint",
        "Dialog_score", "Dialog_poorConnection", "HelpScreen", "LevelSelectPage", "WinDialogPage",
        "MagicalParticle_Star", "WinDialogParticle",
    ];

    [Fact]
    public void First_run_writes_the_302_defaults_in_order_and_nothing_else()
    {
        var host = new HeadlessHost();
        var expected = new List<(string, int)>
        {
            ("UnlockedLevel", 1), ("isSoundOn", 1), ("isMusicOn", 1), ("isRated", 0), ("isLoved", 0),
        };
        // Five general keys plus three for each of the levels 1 to 99 give 5 + 297 = 302. The
        // expected list is compared in order, so the three keys of a level must stay together and
        // in this sequence.
        for (var n = 1; n <= 99; n++)
        {
            expected.Add(($"HintUsed{n}", 0));
            expected.Add(($"Attempt{n}", 0));
            expected.Add(($"timeTaken{n}", 0));
        }
        Assert.Equal(expected, host.Store.Writes);
        Assert.Equal(302, host.Store.Values.Count);
        Assert.False(host.Store.HasKey("totalScore"));
        // The range goes one past both ends of 1 to 99, so an off-by-one in the defaults loop
        // would show as well.
        for (var n = 0; n <= 100; n++)
        {
            Assert.False(host.Store.HasKey($"levelRating{n}"));
        }
        Assert.False(host.Store.HasKey("HintUsed0"));
        Assert.False(host.Store.HasKey("Attempt100"));
    }

    [Fact]
    public void A_second_start_on_the_same_store_writes_no_key()
    {
        var first = new HeadlessHost();
        first.Step(frames: 3);
        // The first run's values are copied into a new store because the first store's Writes
        // already holds the 302 defaults. Seeded values do not count as writes, so Writes is empty
        // unless the second start adds something.
        var store = MemoryStore.With([.. first.Store.Values.Select(kv => (kv.Key, kv.Value))]);
        var second = new HeadlessHost(store);
        second.Step(frames: 3);
        Assert.Empty(second.Store.Writes);
    }

    [Fact]
    public void A_store_holding_only_the_unlocked_level_gets_no_defaults_and_starts_silent()
    {
        // Having UnlockedLevel is enough to skip the defaults. The sound and music keys are then
        // missing, and the missing switches come out as off, not as the 1 that a first run writes.
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", 4)));
        Assert.Empty(host.Store.Writes);
        Assert.Equal(Art.SoundOff, host.Image("Button_sound").Sprite);
        Assert.Equal(Art.MusicOff, host.Image("Button_music").Sprite);
        Assert.False(host.Obj("musicSound").GetComponent<Cindrel.Platform.SoundSource>()!.IsPlaying);
        Assert.Equal("4", host.Text("CurrentPuzzle"));
    }

    public static TheoryData<int, int, string, string, bool> Switches => new()
    {
        // isSoundOn, isMusicOn, sound picture, music picture, music playing
        { 1, 1, "icon/sound-on", "icon/music-on", true },
        { 0, 1, "icon/sound-off", "icon/music-on", true },
        { 1, 0, "icon/sound-on", "icon/music-off", false },
        { 0, 0, "icon/sound-off", "icon/music-off", false },
        // values that are neither 0 nor 1 leave the scene's picture and the music silent
        { 7, 2, "icon/sound-on", "icon/music-on", false },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void The_switches_and_music_follow_the_saved_settings(int sound, int music, string soundPicture, string musicPicture, bool playing)
    {
        // UnlockedLevel is seeded along with the switches so that the first-run defaults do not
        // replace the values under test.
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", 37), ("isSoundOn", sound), ("isMusicOn", music)));
        Assert.Equal(soundPicture, host.Image("Button_sound").Sprite!.Name);
        Assert.Equal(musicPicture, host.Image("Button_music").Sprite!.Name);
        Assert.Equal(playing, host.Obj("musicSound").GetComponent<Cindrel.Platform.SoundSource>()!.IsPlaying);
        Assert.Equal("37", host.Text("CurrentPuzzle"));
        Assert.Equal("37", host.Text("NextPuzzle"));
    }

    [Fact]
    public void After_start_every_dialog_overlay_page_and_effect_is_hidden_and_the_cover_shows()
    {
        var host = new HeadlessHost();
        foreach (var name in HiddenAtStart)
        {
            Assert.False(host.IsActiveSelf(name), name);
        }
        Assert.Equal(NavigationState.InCoverPage, host.PageManager.whereIam);
        Assert.Equal([false], host.App.FullScreenCalls);
        Assert.True(host.GameServices.DebugLogEnabled);
        Assert.True(host.GameServices.IsActive);

        // The checks above hold straight after construction; the pages are read after one frame
        // has run.
        host.Step();
        Assert.True(host.IsActive("CoverPage"));
        Assert.True(host.IsActive("HomePageButtons"));
        Assert.True(host.IsActive("BlankPage"));
        Assert.False(host.IsActive("CalculatorPage"));
        Assert.False(host.IsActive("ClockPage"));
        Assert.False(host.IsActive("HintPage"));
        // An empty store starts at level 1, so its question and number are the ones set up.
        Assert.True(host.IsActive("Q1"));
        Assert.False(host.IsActiveSelf("Q2"));
        Assert.Equal("#1", host.Text("SlnoText"));
    }

    [Fact]
    public void Start_steps_run_in_the_start_pass_even_for_objects_another_start_step_hides()
    {
        var host = new HeadlessHost();
        // The win dialog's start step coloured its markers although the page manager hid the page first or after.
        Assert.False(host.IsActiveSelf("hintUsed_text"));
        Assert.False(host.IsActiveSelf("hintNotUsed_text"));
        Assert.Equal(0f, host.Image("1stText").Color.A);
        Assert.Equal(0f, host.Obj("DialogBase").LocalScale.Y);
        Assert.Equal(0f, host.Obj("DialogBox").LocalScale.Y);
    }
}
