using Cindrel.Game.Pages;

namespace Cindrel.Game.Flow;

/// <summary>What one press of the back key does; each names the button the player would press instead.</summary>
public enum BackAction
{
    /// <summary>Only the click.</summary>
    None,
    OpenExitDialog,
    GoHome,
    CloseLevelPage,
    Quit,
    CloseScore,
    DeclineRating,
    DeclineLove,
    DeclineAd,
    ClosePoorConnection,
    CloseAdFree,
    CloseHint,
    LeaveWinDialog,
}

/// <summary>An action, and where the navigation state stands after it when the action does not say.</summary>
public readonly record struct BackStep(BackAction Action, Place? Then = null);

/// <summary>What lies over the page when the back key is pressed, top first.</summary>
public readonly record struct OnTop(Dialog? TopDialog, bool HintPage, bool LevelPage, bool WinDialog, bool Cover);

/// <summary>
/// The back key closes whatever is on top, as its close or "no" button would, so that a dialog the
/// navigation state never named (ad-free, love-this, the win dialog) cannot trap the player. With
/// nothing over the page, the navigation state's table decides.
/// </summary>
public static class BackKey
{
    /// <summary>With nothing on top: one action per place; a place not listed only clicks.</summary>
    public static readonly IReadOnlyDictionary<Place, BackStep> ByPlace = new Dictionary<Place, BackStep>
    {
        [Place.CoverPage] = new(BackAction.OpenExitDialog),
        [Place.GamePage] = new(BackAction.GoHome),
        [Place.LevelPageFromCoverPage] = new(BackAction.CloseLevelPage, Place.CoverPage),
        [Place.LevelPageFromGamePage] = new(BackAction.CloseLevelPage, Place.GamePage),
        [Place.ExitDialog] = new(BackAction.Quit),
        [Place.ScoreDialog] = new(BackAction.CloseScore),
        [Place.RateDialog] = new(BackAction.DeclineRating),
        [Place.ShowAdDialog] = new(BackAction.DeclineAd),
        [Place.HintPage] = new(BackAction.CloseHint),
    };

    /// <summary>An open dialog's own way out.</summary>
    public static readonly IReadOnlyDictionary<Dialog, BackAction> ByDialog = new Dictionary<Dialog, BackAction>
    {
        [Dialog.Other] = BackAction.None,
        [Dialog.Exit] = BackAction.Quit,
        [Dialog.Score] = BackAction.CloseScore,
        [Dialog.Rate] = BackAction.DeclineRating,
        [Dialog.Love] = BackAction.DeclineLove,
        [Dialog.Hint] = BackAction.DeclineAd,
        [Dialog.PoorConnection] = BackAction.ClosePoorConnection,
        [Dialog.AdFree] = BackAction.CloseAdFree,
    };

    public static BackStep Decide(OnTop top, Place where)
    {
        if (top.TopDialog is { } dialog)
        {
            return new(ByDialog[dialog]);
        }
        if (top.HintPage)
        {
            return new(BackAction.CloseHint);
        }
        if (top.LevelPage)
        {
            return new(BackAction.CloseLevelPage, where == Place.LevelPageFromCoverPage || top.Cover ? Place.CoverPage : Place.GamePage);
        }
        if (top.WinDialog)
        {
            return new(BackAction.LeaveWinDialog);
        }
        // A state left behind by a dialog opened over the cover must not send the key to a page that is gone.
        if (top.Cover && where is not (Place.CoverPage or Place.LevelPageFromCoverPage))
        {
            return new(BackAction.OpenExitDialog);
        }
        return ByPlace.GetValueOrDefault(where, new(BackAction.None));
    }
}
