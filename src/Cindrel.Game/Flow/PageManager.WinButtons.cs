namespace Cindrel.Game.Flow;

/// <summary>The win dialog's next, home and reload buttons, and when next asks for love or a rating.</summary>
public sealed partial class PageManager
{
    /// <summary>
    /// A dialog already on its way out takes no press: the level page lies over it, and a next
    /// pressed in the moment it shrinks would count on from a level the player already left.
    /// </summary>
    private bool WinDialogLeaving => !winDialogScript.winDialogToAppear;

    public void button_winDialog_next()
    {
        ClickSound();
        if (WinDialogLeaving)
        {
            return;
        }
        if (!SaveKeys.TryParseLevel(currentPuzzle.Text, out var level))
        {
            return;
        }
        if (level <= 98)
        {
            winDialogScript.winDialogToAppear = false;
            blankPageScript.blankPageToAppear = false;
            nextPuzzle.Text = SaveKeys.Decimal(level + 1);
        }
        questionBlock.LocalPosition = QuestionBlockHome;
        navigation.GoTo(Place.GamePage);
        if (Store.GetInt(SaveKeys.IsRated) != 0)
        {
            return;
        }
        if (Store.GetInt(SaveKeys.IsLoved) == 0 && level > 9 && level % 5 == 0)
        {
            OpenDialog(love_dialog);
        }
        if (Store.GetInt(SaveKeys.IsLoved) == 1 && level > 9 && level % 5 == 0)
        {
            OpenDialog(rate_dialog);
        }
        if (Store.GetInt(SaveKeys.IsLoved) == 2 && level >= 30 && level % 10 == 0)
        {
            OpenDialog(love_dialog);
        }
    }

    public void button_winDialog_home()
    {
        ClickSound();
        if (WinDialogLeaving)
        {
            return;
        }
        winDialogScript.winDialogToAppear = false;
        coverPage.SetActive(true);
        coverScript.coverPageToAppear = true;
        homeButtonPage.SetActive(true);
        homeButtonScript.HomeButtonsToAppear = true;
        calculatorScript.calculatorToAppear = false;
        Answer.Text = "";
        clockScript.clockToAppear = false;
        questionBlock.LocalPosition = QuestionBlockHome;
        navigation.GoTo(Place.CoverPage);
    }

    public void button_winDialog_reload()
    {
        ClickSound();
        if (WinDialogLeaving)
        {
            return;
        }
        if (!SaveKeys.TryParseLevel(currentPuzzle.Text, out var level))
        {
            return;
        }
        winDialogScript.winDialogToAppear = false;
        blankPageScript.blankPageToAppear = false;
        nextPuzzle.Text = SaveKeys.Decimal(level);
        questionBlock.LocalPosition = QuestionBlockHome;
        navigation.GoTo(Place.GamePage);
    }
}
