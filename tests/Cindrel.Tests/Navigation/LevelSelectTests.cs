/*
 * Covers how a level gets chosen: opening the level page, pressing its buttons, and the start
 * button that resumes the unlocked level. A press goes through levelBtnClicked, which reads the
 * level from the control's name into clickedLevel, writes NextPuzzle and sends the pages away by
 * their flags. CurrentPuzzle follows only when the page turn ends, so tests wait for it with
 * StepUntil. Stray controls with odd names check which names are read and which keep the previous
 * level.
 */
using Cindrel.Game.Flow;
using Cindrel.Game.Pages;
using Cindrel.Game.Results;
using Cindrel.Headless;
using Cindrel.Platform;

namespace Cindrel.Tests.Navigation;

/// <summary>The level page, the level buttons and the cover's start button.</summary>
public class LevelSelectTests
{
    /// <summary>
    /// Takes the first object of that name and reads its Box picture; a missing object, child or
    /// sprite ends the test with an exception.
    /// </summary>
    private static string BoxOf(HeadlessHost host, int level) =>
        host.Scene.FindAllNamed("LevelButton" + level)[0].FindChild("Box")!.GetComponent<Image>()!.Sprite!.Name;

    /// <summary>
    /// The unlocked level is taken within 0 to 99: -3 fills nothing and 150 fills 99 buttons.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    [InlineData(98, 98)]
    [InlineData(99, 99)]
    [InlineData(150, 99)]
    public void Opening_the_level_page_fills_levels_1_to_the_unlocked_one_and_no_further(int unlocked, int filled)
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", unlocked)));
        host.Press("Button_levels");
        // No step comes between press and checks, so the page has to be filled in the press
        // itself.
        Assert.True(host.IsActiveSelf("LevelSelectPage"));
        Assert.Equal(NavigationState.InLevelPageFromCoverPage, host.PageManager.whereIam);
        for (var n = 1; n <= 99; n++)
        {
            Assert.Equal(n <= filled ? "level/box" : "level/locked", BoxOf(host, n));
            var star = host.Scene.FindAllNamed("LevelButton" + n)[0].FindChild("Star1")!.GetComponent<Image>()!.Sprite;
            // No ratings are saved here, so an open level shows the empty star, and a locked one
            // has no star picture at all.
            Assert.Equal(n <= filled ? "star/0" : null, star?.Name);
        }
    }

    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    [InlineData(40, true)]
    public void A_locked_level_button_only_clicks(int unlocked, bool opens)
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", unlocked), ("isSoundOn", 1)));
        host.Press("Button_levels");
        host.Step();
        var clicks = host.Clicks;
        host.Press("LevelButton7");
        Assert.Equal(clicks + 1, host.Clicks);
        // The name is read before the lock is tested: with level 6 unlocked, clickedLevel still
        // becomes 7, but NextPuzzle stays at 6 and the pages stay put.
        Assert.Equal(7, host.PageManager.clickedLevel);
        Assert.Equal(opens ? "7" : unlocked.ToString(System.Globalization.CultureInfo.InvariantCulture), host.Text("NextPuzzle"));
        Assert.Equal(!opens, host.Get<BlankPageScript>().blankPageToAppear);
        Assert.Equal(!opens, host.Get<LevelSelectPage>().levelPageToAppear);
        Assert.Equal(opens ? NavigationState.InGamePage : NavigationState.InLevelPageFromCoverPage, host.PageManager.whereIam);
    }

    [Fact]
    public void A_level_button_sends_every_page_away_and_turns_to_its_level()
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", 50)));
        host.Press("Button_start");
        host.Run(1);
        host.Answer("5");
        host.Press("Button_gamePage_level");
        Assert.Equal(NavigationState.InLevelPageFromGamePage, host.PageManager.whereIam);
        host.Step();
        host.Press("LevelButton42");

        Assert.Equal(42, host.PageManager.clickedLevel);
        // NextPuzzle changes at the press, while CurrentPuzzle becomes 42 only later in the turn,
        // as the wait at the end shows.
        Assert.Equal("42", host.Text("NextPuzzle"));
        Assert.Equal("", host.Text("AnswerText"));
        Assert.False(host.Get<LevelSelectPage>().levelPageToAppear);
        Assert.False(host.Get<BlankPageScript>().blankPageToAppear);
        Assert.False(host.Get<CalculatorScript>().calculatorToAppear);
        Assert.False(host.Get<Game.Play.ClockScript>().clockToAppear);
        Assert.False(host.Get<CoverPageScript>().coverPageToAppear);
        Assert.False(host.Get<HomeButtonsScript>().HomeButtonsToAppear);
        Assert.False(host.Get<WinDialogScript>().winDialogToAppear);
        Assert.False(host.IsActiveSelf("HelpScreen"));
        host.StepUntil(() => host.Text("CurrentPuzzle") == "42", maxFrames: 100);
    }

    /// <summary>A host whose level page carries one more control, of the test's naming, bound to the level handler.</summary>
    private static HeadlessHost HostWithControl(string name, int unlocked)
    {
        // The host is left unbooted so the extra control is already in the scene when Boot runs.
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", unlocked), ("isSoundOn", 1)), boot: false);
        var page = host.Obj("LevelSelect");
        // A picture of its own, drawn last on the page, so a click can reach it.
        var control = host.Scene.CreateObject(name, page);
        control.Size = new System.Numerics.Vector2(40, 40);
        control.LocalPosition = new System.Numerics.Vector3(0, -330, 0);
        control.AddComponent(new Cindrel.Platform.Image());
        control.AddComponent(new Button()).Bind(host.PageManager.levelBtnClicked);
        host.Boot();
        host.Press("Button_levels");
        host.Step();
        return host;
    }

    /// <summary>
    /// The digits are taken from names of 12 or 13 characters, as in LevelButton8 and
    /// LevelButton42. These names have 9, 11 and 14, so nothing is read from them, and
    /// LevelButton420 opens neither 42 nor 420.
    /// </summary>
    [Theory]
    [InlineData("PickAgain")]
    [InlineData("LevelButton")]
    [InlineData("LevelButton420")]
    public void A_control_of_another_name_length_reuses_the_level_of_the_previous_press(string name)
    {
        var host = HostWithControl(name, 50);
        host.Press("LevelButton42");
        host.StepUntil(() => host.Text("CurrentPuzzle") == "42", maxFrames: 100);
        host.Press("Button_gamePage_level");
        host.Step();
        // A second level is picked so the test can tell the last press (8) from the first (42).
        host.Press("LevelButton8");
        host.Press("Button_gamePage_level");
        host.Step();

        host.Press(name);
        Assert.Equal(8, host.PageManager.clickedLevel);
        Assert.Equal("8", host.Text("NextPuzzle"));
        Assert.Equal(NavigationState.InGamePage, host.PageManager.whereIam);
    }

    /// <summary>
    /// These names have the right length, 12 or 13, but what follows LevelButton is not purely
    /// digits. "+4" matters because .NET's default integer parsing would accept it as 4.
    /// </summary>
    [Theory]
    [InlineData("LevelButtonAB")]
    [InlineData("LevelButton4x")]
    [InlineData("LevelButton+4")]
    [InlineData("LevelButton-")]
    [InlineData("LevelButton ")]
    public void A_level_name_whose_last_characters_are_not_digits_opens_nothing(string name)
    {
        var host = HostWithControl(name, 50);
        host.Press("LevelButton12");
        host.StepUntil(() => host.Text("CurrentPuzzle") == "12", maxFrames: 100);
        host.Press("Button_gamePage_level");
        host.Step();
        var clicks = host.Clicks;

        host.Press(name);
        Assert.Equal(clicks + 1, host.Clicks);
        // Level 12 is not reused here, unlike for names of another length: the press clicks, and
        // the level page remains.
        Assert.Equal("12", host.Text("NextPuzzle"));
        Assert.True(host.Get<BlankPageScript>().blankPageToAppear);
        Assert.True(host.Get<LevelSelectPage>().levelPageToAppear);
        Assert.Equal(NavigationState.InLevelPageFromGamePage, host.PageManager.whereIam);
    }

    [Fact]
    public void Before_any_level_was_read_a_stray_control_opens_nothing()
    {
        var host = HostWithControl("PickAgain", 50);
        host.Press("PickAgain");
        // With no earlier press there is no level to reuse; clickedLevel is still 0, and 0 opens
        // nothing.
        Assert.Equal(0, host.PageManager.clickedLevel);
        Assert.True(host.Get<BlankPageScript>().blankPageToAppear);
        Assert.Equal(NavigationState.InLevelPageFromCoverPage, host.PageManager.whereIam);
    }

    /// <summary>
    /// The unlocked level decides, not the one picked: with level 2 unlocked, pressing LevelButton1
    /// brings no help.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_help_overlay_comes_with_the_start_and_level_buttons_only_while_level_1_is_the_unlocked_one(int unlocked, bool help)
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", unlocked)));
        host.Press("Button_start");
        Assert.Equal(help, host.IsActiveSelf("HelpScreen"));
        host.Press("Button_gamePage_level");
        Assert.False(host.IsActiveSelf("HelpScreen"));
        host.Step();
        host.Press("LevelButton1");
        Assert.Equal(help, host.IsActiveSelf("HelpScreen"));
    }

    [Fact]
    public void The_start_button_resumes_the_waiting_level_and_keeps_its_attempts()
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", 3)));
        host.Press("Button_start");
        Assert.Equal(NavigationState.InGamePage, host.PageManager.whereIam);
        host.Run(1);
        // A wrong answer for puzzle 3, which makes one attempt; 13 further down is the right one.
        host.Answer("31");
        host.Press("Button_gamePage_home");
        host.Run(2);
        Assert.False(host.IsActiveSelf("CalculatorPage"));

        host.Press("Button_start");
        // Unlike a turn from the level page, the start button leaves the count alone, so the
        // solving answer is saved as attempt 2.
        Assert.Equal(1, host.Get<WinDialogScript>().noOfAttempt);
        Assert.Equal(-2f, host.Get<BlankPageScript>().questionTextAlpha);
        Assert.True(host.IsActiveSelf("MagicalParticle_Star"));
        host.Run(1);
        Assert.Equal("3", host.Text("CurrentPuzzle"));
        host.Answer("13");
        host.Step();
        Assert.Equal(2, host.Saved("Attempt3"));
    }

    [Theory]
    [InlineData("Button_levels", false)]
    [InlineData("Button_gamePage_level", false)]
    [InlineData("Button_winDialog_level", true)]
    public void Only_the_win_dialog_level_button_puts_the_question_block_home(string opener, bool homes)
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", 3)));
        if (opener != "Button_levels")
        {
            host.Press("Button_start");
            host.Step();
        }
        // The win dialog's level button needs a solved puzzle, and 13 solves level 3.
        if (opener == "Button_winDialog_level")
        {
            host.Answer("13");
            host.Step();
        }
        // The block is moved off its place by hand, so staying there and being put home give
        // different positions.
        var away = new System.Numerics.Vector3(1, -350, 0);
        host.Obj("QuestionBlock").LocalPosition = away;
        host.Press(opener);
        Assert.Equal(homes ? new System.Numerics.Vector3(324.25f, 130, 0) : away, host.Position("QuestionBlock"));
        Assert.Equal(opener == "Button_levels" ? NavigationState.InLevelPageFromCoverPage : NavigationState.InLevelPageFromGamePage, host.PageManager.whereIam);
        // The win dialog's flag is still up after its level button was pressed; in the other two
        // rows no puzzle was solved, so it is down.
        Assert.Equal(homes, host.Get<WinDialogScript>().winDialogToAppear);
    }
}
