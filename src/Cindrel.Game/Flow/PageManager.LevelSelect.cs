using System.Numerics;
using Cindrel.Platform;

namespace Cindrel.Game.Flow;

/// <summary>The level page, the level buttons and the cover's start button.</summary>
public sealed partial class PageManager
{
    private static readonly Vector3 QuestionBlockHome = new(324.25f, 130, 0);

    public void levelBtnPressed()
    {
        ClickSound();
        OpenLevelPage();
        whereIam = NavigationState.InLevelPageFromCoverPage;
    }

    public void button_gamePage_level()
    {
        ClickSound();
        OpenLevelPage();
        helpScreen.SetActive(false);
        whereIam = NavigationState.InLevelPageFromGamePage;
    }

    public void button_winDialog_level()
    {
        ClickSound();
        if (WinDialogLeaving)
        {
            return;
        }
        OpenLevelPage();
        questionBlock.LocalPosition = QuestionBlockHome;
        whereIam = NavigationState.InLevelPageFromGamePage;
    }

    private void OpenLevelPage()
    {
        levelPage.SetActive(true);
        levelScript.levelPageToAppear = true;
        FillLevelPage();
    }

    /// <summary>Levels with a saved result, and the whole stars they earned (nine rating steps a star).</summary>
    public static (int Solved, int Stars) Progress(IKeyValueStore store)
    {
        var solved = 0;
        var stars = 0;
        for (var n = 1; n <= Play.AnswerTable.LevelCount; n++)
        {
            var key = SaveKeys.LevelRating(n);
            if (store.HasKey(key))
            {
                solved++;
                stars += Math.Clamp(store.GetInt(key), 0, 27) / 9;
            }
        }
        return (solved, stars);
    }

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
        var open = Store.GetInt(SaveKeys.UnlockedLevel);
        for (var n = 1; n <= 99; n++)
        {
            if (Scene.Find(LevelButtonName(n))?.GetComponent<Button>() is { } levelButton)
            {
                levelButton.LightsOnHover = n <= open;
            }
        }
        if (Store.GetInt(SaveKeys.UnlockedLevel) < 1)
        {
            return;
        }
        // No per-level key or button exists past 99, whatever the store says.
        for (var n = 1; n <= 99; n++)
        {
            var button = LevelButtonName(n);
            if (Scene.Find(button + "/Box")?.GetComponent<Image>() is { } box)
            {
                box.Sprite = levelBox;
            }
            var star1 = Scene.Find(button + "/Star1")?.GetComponent<Image>();
            var star2 = Scene.Find(button + "/Star2")?.GetComponent<Image>();
            var star3 = Scene.Find(button + "/Star3")?.GetComponent<Image>();
            if (star1 is not null && star2 is not null && star3 is not null)
            {
                levelRatingDisplay(star1, star2, star3, Store.GetInt(SaveKeys.LevelRating(n)));
            }
            if (n >= Store.GetInt(SaveKeys.UnlockedLevel))
            {
                break;
            }
        }
    }

    private static string LevelButtonName(int n) => "LevelButton" + SaveKeys.Decimal(n);

    /// <summary>Three stars that fill one after another, nine steps each; a rating outside 0 to 27 changes nothing.</summary>
    public void levelRatingDisplay(Image firstStar, Image secondStar, Image thirdStar, int totalSec)
    {
        if (totalSec < 0 || totalSec > 27)
        {
            return;
        }
        firstStar.Sprite = ratingStars[Math.Min(totalSec, 9)];
        secondStar.Sprite = ratingStars[Mathf.Clamp(totalSec - 9, 0, 9)];
        thirdStar.Sprite = ratingStars[Mathf.Clamp(totalSec - 18, 0, 9)];
    }

    public void levelBtnClicked()
    {
        ClickSound();
        var name = Scene.SelectedObject?.Name ?? "";
        // "LevelButton" is 11 characters: the level is the one or two characters after it.
        if (name.Length == 12 || name.Length == 13)
        {
            // A level name that does not end in digits names no level: it must not fall back on the last one read.
            if (!int.TryParse(name.AsSpan(11), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var level))
            {
                return;
            }
            clickedLevel = level;
        }
        if (clickedLevel > Store.GetInt(SaveKeys.UnlockedLevel))
        {
            if (Scene.SelectedObject is { } locked && locked.Name == LevelButtonName(clickedLevel))
            {
                shake.Shake(locked);
                Platform.App.ShowNote(LockedNote(clickedLevel));
            }
            return;
        }
        // Level 0 is never a level: with no button pressed yet, a stray call has nothing to open.
        if (clickedLevel < 1)
        {
            return;
        }
        nextPuzzle.Text = SaveKeys.Decimal(clickedLevel);
        levelScript.levelPageToAppear = false;
        blankPageScript.blankPageToAppear = false;
        calculatorScript.calculatorToAppear = false;
        Answer.Text = "";
        clockScript.clockToAppear = false;
        coverScript.coverPageToAppear = false;
        homeButtonScript.HomeButtonsToAppear = false;
        winDialogScript.winDialogToAppear = false;
        if (Store.GetInt(SaveKeys.UnlockedLevel) == 1)
        {
            helpScreen.SetActive(true);
        }
        whereIam = NavigationState.InGamePage;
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
        whereIam = NavigationState.InGamePage;
    }

    public void levelPageBack()
    {
        ClickSound();
        levelScript.levelPageToAppear = false;
    }
}
