/*
 * Opens the level page from the cover, the game page or the win dialog, fills it from the store,
 * and turns a click on a level button into a move to the game page. The openers share
 * OpenLevelPage, which refreshes locks, boxes and stars on each opening, while LevelPicker decides
 * what is locked, open or earned. A level is chosen by writing its number into the nextPuzzle
 * label and lowering the appear flags of the other pages before navigation moves on. The cover's
 * start button instead raises the play pages directly and leaves nextPuzzle as it stands.
 */
using System.Numerics;
using Cindrel.Game.Pages;
using Cindrel.Platform;

namespace Cindrel.Game.Flow;

/// <summary>The level page, the level buttons and the cover's start button.</summary>
public sealed partial class PageManager
{
    /// <summary>
    /// Local position the question block returns to whenever the win dialog is left, shared or the
    /// application's focus changes.
    /// </summary>
    private static readonly Vector3 QuestionBlockHome = new(324.25f, 130, 0);

    public void levelBtnPressed()
    {
        ClickSound();
        OpenLevelPage();
        navigation.GoTo(Place.LevelPageFromCoverPage);
    }

    public void button_gamePage_level()
    {
        ClickSound();
        OpenLevelPage();
        helpScreen.SetActive(false);
        navigation.GoTo(Place.LevelPageFromGamePage);
    }

    public void button_winDialog_level()
    {
        ClickSound();
        // Checked after the click sound, so a press on a leaving dialog is still heard but opens
        // nothing.
        if (WinDialogLeaving)
        {
            return;
        }
        OpenLevelPage();
        questionBlock.LocalPosition = QuestionBlockHome;
        navigation.GoTo(Place.LevelPageFromGamePage);
    }

    /// <summary>
    /// Activates the root before filling, because FillLevelPage looks the buttons up by name in the
    /// scene. Filling on each opening lets a level solved since the last visit show its stars.
    /// </summary>
    private void OpenLevelPage()
    {
        levelPage.SetActive(true);
        levelScript.levelPageToAppear = true;
        FillLevelPage();
    }

    /// <summary>Levels with a saved result, and the whole stars they earned.</summary>
    public static (int Solved, int Stars) Progress(IKeyValueStore store) => LevelPicker.Progress(store);

    /// <summary>What a click on a locked level says.</summary>
    public string LockedNote(int level) =>
        $"Level {SaveKeys.Decimal(level)} is locked: solve level {SaveKeys.Decimal(Unlocked.StartLevel(Store))} first";

    /// <summary>Gives levels 1 to "UnlockedLevel" their box and stars; higher buttons keep the scene's locked look.</summary>
    private void FillLevelPage()
    {
        var (solved, stars) = Progress(Store);
        levelProgressSolved.Text = $"Solved {solved} of {Play.AnswerTable.LevelCount}";
        levelProgressStars.Text = $"Stars {stars} of {Play.AnswerTable.LevelCount * 3}";
        // A locked level does not light up under the pointer as if a click would open it.
        var unlocked = Store.GetInt(SaveKeys.UnlockedLevel);
        // Covers locked and open buttons alike, so a button whose level has been unlocked since
        // lights up again. A name the scene lacks is skipped.
        for (var n = 1; n <= LevelPicker.LastLevel; n++)
        {
            if (Scene.Find(LevelPicker.ButtonName(n))?.GetComponent<Button>() is { } levelButton)
            {
                levelButton.LightsOnHover = !LevelPicker.Locked(n, unlocked);
            }
        }
        var open = LevelPicker.ShownOpen(unlocked);
        for (var n = 1; n <= open; n++)
        {
            var button = LevelPicker.ButtonName(n);
            if (Scene.Find(button + "/Box")?.GetComponent<Image>() is { } box)
            {
                box.Sprite = levelBox;
            }
            var star1 = Scene.Find(button + "/Star1")?.GetComponent<Image>();
            var star2 = Scene.Find(button + "/Star2")?.GetComponent<Image>();
            var star3 = Scene.Find(button + "/Star3")?.GetComponent<Image>();
            // Stars are set as a set of three: if one image is missing, the other two keep their
            // look.
            if (star1 is not null && star2 is not null && star3 is not null)
            {
                levelRatingDisplay(star1, star2, star3, Store.GetInt(SaveKeys.LevelRating(n)));
            }
        }
    }

    /// <summary>
    /// Picks the three sprites from the saved rating number. When LevelPicker.Stars gives null the
    /// pattern does not match and the images stay untouched; otherwise its three numbers are
    /// indexes into ratingStars.
    /// </summary>
    public void levelRatingDisplay(Image firstStar, Image secondStar, Image thirdStar, int totalSec)
    {
        if (LevelPicker.Stars(totalSec) is not var (first, second, third))
        {
            return;
        }
        firstStar.Sprite = ratingStars[first];
        secondStar.Sprite = ratingStars[second];
        thirdStar.Sprite = ratingStars[third];
    }

    public void levelBtnClicked()
    {
        ClickSound();
        var press = LevelPicker.Read(Scene.SelectedObject?.Name ?? "", out var level);
        if (press == LevelPress.NoLevel)
        {
            return;
        }
        // Any other press that is not NoLevel leaves clickedLevel alone, so the checks below run
        // on the level remembered from an earlier click.
        if (press == LevelPress.Level)
        {
            clickedLevel = level;
        }
        var unlocked = Store.GetInt(SaveKeys.UnlockedLevel);
        if (LevelPicker.Locked(clickedLevel, unlocked))
        {
            // The shake and note need the selected object to be that level's own button, so a
            // remembered level cannot shake some other object.
            if (Scene.SelectedObject is { } locked && locked.Name == LevelPicker.ButtonName(clickedLevel))
            {
                shake.Shake(locked);
                Platform.App.ShowNote(LockedNote(clickedLevel));
            }
            return;
        }
        if (!LevelPicker.Opens(clickedLevel, unlocked))
        {
            return;
        }
        // The label carries the choice: level 7 is written as "7", the plain decimal form
        // TryParseLevel accepts.
        nextPuzzle.Text = SaveKeys.Decimal(clickedLevel);
        levelScript.levelPageToAppear = false;
        blankPageScript.blankPageToAppear = false;
        calculatorScript.calculatorToAppear = false;
        Answer.Text = "";
        clockScript.clockToAppear = false;
        coverScript.coverPageToAppear = false;
        homeButtonScript.HomeButtonsToAppear = false;
        winDialogScript.winDialogToAppear = false;
        // The help screen appears only while level 1 is the highest unlocked level.
        if (Store.GetInt(SaveKeys.UnlockedLevel) == 1)
        {
            helpScreen.SetActive(true);
        }
        navigation.GoTo(Place.GamePage);
    }

    public void startBtnPressed()
    {
        ClickSound();
        coverScript.coverPageToAppear = false;
        homeButtonScript.HomeButtonsToAppear = false;
        calculatorPage.SetActive(true);
        calculatorScript.calculatorToAppear = true;
        clockPage.SetActive(true);
        clockScript.clockToAppear = true;
        starParticle.SetActive(true);
        winDialogScript.winDialogToAppear = false;
        blankPage.SetActive(true);
        blankPageScript.blankPageToAppear = true;
        blankPageScript.questionTextAlpha = -2;
        if (Store.GetInt(SaveKeys.UnlockedLevel) == 1)
        {
            helpScreen.SetActive(true);
        }
        navigation.GoTo(Place.GamePage);
    }

    /// <summary>
    /// Lowers the flag but leaves the root active; LevelPageShowing turns false at once because it
    /// needs both.
    /// </summary>
    public void levelPageBack()
    {
        ClickSound();
        levelScript.levelPageToAppear = false;
    }
}
