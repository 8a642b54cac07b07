using System.Numerics;

namespace Cindrel.Game.Flow;

/// <summary>The page manager's per-frame checks and the back-key table.</summary>
public sealed partial class PageManager
{
    private static readonly Vector3 StarReturn = new(-5.02f, -1.49f, 0);
    private static readonly Vector3 WinReturn = new(-4.62f, 3.84f, 0);

    public override void Update(float dt)
    {
        if (Platform.Input.BackKeyDown)
        {
            ClickSound();
            BackKey();
        }

        if (rewardedVideo.isAdRewarded)
        {
            hintPage.SetActive(true);
            hintPageScript.hintDialogToAppear = true;
            Store.SetInt(SaveKeys.ForLevelText(SaveKeys.HintUsedPrefix, currentPuzzle.Text), 1);
            rewardedVideo.isAdRewarded = false;
            whereIam = NavigationState.InHintPage;
        }

        if (blankPageScript.blankPageNowZero)
        {
            starParticle.SetActive(true);
            calculatorPage.SetActive(true);
            calculatorScript.calculatorToAppear = true;
            clockPage.SetActive(true);
            clockScript.clockToAppear = true;
            winDialogScript.noOfAttempt = 0;
        }

        var star = starParticle.WorldPosition;
        if (star.X == 7.93f && star.Y == 4.1f)
        {
            starParticle.WorldPosition = StarReturn;
            starParticle.SetActive(false);
        }

        var win = winParticle.WorldPosition;
        if (win.X == 4.96f && win.Y == 3.84f)
        {
            winParticle.WorldPosition = WinReturn;
            winParticle.SetActive(false);
        }
    }

    /// <summary>
    /// The back key closes whatever is on top, as its close or "no" button would, so that a dialog
    /// the navigation state never named (ad-free, love-this, the win dialog) cannot trap the player.
    /// With nothing over the page, the navigation state's table decides.
    /// </summary>
    private void BackKey()
    {
        if (TopDialog() is { } dialog)
        {
            CloseFromBack(dialog);
        }
        else if (hintPage.ActiveSelf && hintPageScript.hintDialogToAppear)
        {
            button_dialog_hintClose();
        }
        else if (levelPage.ActiveSelf && levelScript.levelPageToAppear)
        {
            levelPageBack();
            whereIam = whereIam == NavigationState.InLevelPageFromCoverPage || CoverShowing
                ? NavigationState.InCoverPage
                : NavigationState.InGamePage;
        }
        else if (WinDialogShowing)
        {
            button_winDialog_home();
        }
        else if (CoverShowing && whereIam is not (NavigationState.InCoverPage or NavigationState.InLevelPageFromCoverPage))
        {
            // A state left behind by a dialog opened over the cover must not send the key to a page that is gone.
            whereIam = NavigationState.InCoverPage;
            button_cover_exit();
        }
        else
        {
            BackKeyTable();
        }
    }

    private bool CoverShowing => coverPage.ActiveSelf && coverScript.coverPageToAppear;

    private bool WinDialogShowing => winDialogPage.ActiveSelf && winDialogScript.winDialogToAppear;

    /// <summary>The dialog drawn on top in an open box: the last active one, since later dialogs cover earlier ones.</summary>
    private Platform.SceneObject? TopDialog()
    {
        if (!dialogBox.ActiveSelf || !dialogScript.dialogBoxToAppear)
        {
            return null;
        }
        Platform.SceneObject? top = null;
        foreach (var dialog in exit_dialog.Parent!.Children)
        {
            if (dialog.ActiveSelf)
            {
                top = dialog;
            }
        }
        return top;
    }

    private void CloseFromBack(Platform.SceneObject dialog)
    {
        if (dialog == exit_dialog)
        {
            interstitial.showInterstitialAd();
            doQuit();
        }
        else if (dialog == score_dialog)
        {
            button_dialog_Score_close();
        }
        else if (dialog == rate_dialog)
        {
            button_dialog_rateNo();
        }
        else if (dialog == love_dialog)
        {
            button_dialog_loveNo();
        }
        else if (dialog == hint_dialog)
        {
            button_dialog_dontWantToWatchAd();
        }
        else if (dialog == netConnection_dialog)
        {
            button_dialog_poorConnectionClose();
        }
        else if (dialog == ads_dialog)
        {
            button_dialog_adsClose();
        }
    }

    /// <summary>One press runs the one action the navigation state names; an unknown state only clicks.</summary>
    private void BackKeyTable()
    {
        switch (whereIam)
        {
            case NavigationState.InCoverPage:
                button_cover_exit();
                break;
            case NavigationState.InGamePage:
                button_gamePage_home();
                break;
            case NavigationState.InLevelPageFromCoverPage:
                levelPageBack();
                whereIam = NavigationState.InCoverPage;
                break;
            case NavigationState.InLevelPageFromGamePage:
                levelPageBack();
                whereIam = NavigationState.InGamePage;
                break;
            case NavigationState.InExitDialog:
                interstitial.showInterstitialAd();
                doQuit();
                break;
            case NavigationState.InScoreDialog:
                button_dialog_Score_close();
                break;
            case NavigationState.InRateDialog:
                button_dialog_rateNo();
                break;
            case NavigationState.InShowAdDialog:
                button_dialog_dontWantToWatchAd();
                break;
            case NavigationState.InHintPage:
                button_dialog_hintClose();
                break;
            default:
                break;
        }
    }
}
