using Cindrel.Game.Pages;
using Cindrel.Game.Results;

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
        if (WinFlow.NextLevel(level) is { } next)
        {
            winDialogScript.winDialogToAppear = false;
            blankPageScript.blankPageToAppear = false;
            nextPuzzle.Text = SaveKeys.Decimal(next);
        }
        questionBlock.LocalPosition = QuestionBlockHome;
        navigation.GoTo(Place.GamePage);
        switch (WinFlow.AskAfter(level, Store.GetInt(SaveKeys.IsRated), Store.GetInt(SaveKeys.IsLoved)))
        {
            case Ask.Love:
                OpenDialog(Dialog.Love);
                break;
            case Ask.Rate:
                OpenDialog(Dialog.Rate);
                break;
            case Ask.Nothing:
            default:
                break;
        }
    }

    public void button_winDialog_home()
    {
        ClickSound();
        if (WinDialogLeaving)
        {
            return;
        }
        questionBlock.LocalPosition = QuestionBlockHome;
        ReturnToCover();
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
