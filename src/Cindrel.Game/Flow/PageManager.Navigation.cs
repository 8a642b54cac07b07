/*
 * Polls each frame for the back key, a rewarded video, a fully faded blank page and two particle
 * effects that have reached their end points. For the back key it gathers what is showing into an
 * OnTop value, lets Flow.BackKey.Decide choose a step, and carries that step out through the same
 * handlers the buttons use. What counts as showing depends on both a page's active root and its
 * appear flag, so handlers that lower a flag change the next decision immediately.
 */
using System.Numerics;
using Cindrel.Game.Pages;

namespace Cindrel.Game.Flow;

/// <summary>The page manager's per-frame checks, and the back key carried out as <see cref="Flow.BackKey"/> decides.</summary>
public sealed partial class PageManager
{
    /// <summary>
    /// Start positions the particle objects are put back to before being switched off, ready for
    /// their next run.
    /// </summary>
    private static readonly Vector3 StarReturn = new(-5.02f, -1.49f, 0);
    private static readonly Vector3 WinReturn = new(-4.62f, 3.84f, 0);

    public override void Update(float dt)
    {
        if (Platform.Input.BackKeyDown)
        {
            ClickSound();
            BackKey();
        }

        // The reward flag is cleared here so one video pays once. Saving 1 under the current
        // level's key is what lets button_gamePage_hint open the hint without another video.
        if (rewardedVideo.isAdRewarded)
        {
            hintPage.SetActive(true);
            hintPageScript.hintDialogToAppear = true;
            Store.SetInt(SaveKeys.ForLevelText(SaveKeys.HintUsedPrefix, currentPuzzle.Text), 1);
            rewardedVideo.isAdRewarded = false;
            navigation.GoTo(Place.HintPage);
        }

        // Brings the play pages back and restarts the attempt count. The flag is only read here,
        // so the block repeats on each frame that finds it set.
        if (blankPageScript.blankPageNowZero)
        {
            starParticle.SetActive(true);
            calculatorPage.SetActive(true);
            calculatorScript.calculatorToAppear = true;
            clockPage.SetActive(true);
            clockScript.clockToAppear = true;
            winDialogScript.noOfAttempt = 0;
        }

        // The comparison is exact, so it matches only when the effect comes to rest on these very
        // numbers. Moving the effect's end point means changing them here too.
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

    private void BackKey()
    {
        // The type is written Flow.BackKey because this method's own name hides it. A place in
        // step.Then is set after the action, so it overrides a place the handler chose itself.
        var step = Flow.BackKey.Decide(new OnTop(TopDialog(), HintShowing, LevelPageShowing, WinDialogShowing, CoverShowing), navigation.Place);
        Run(step.Action);
        if (step.Then is { } then)
        {
            navigation.GoTo(then);
        }
    }

    /// <summary>
    /// Maps a decision to the matching button handler, so the back key and the button share one
    /// path and its checks, such as WinDialogLeaving in button_winDialog_home.
    /// </summary>
    private void Run(BackAction action)
    {
        switch (action)
        {
            case BackAction.OpenExitDialog:
                button_cover_exit();
                break;
            case BackAction.GoHome:
                button_gamePage_home();
                break;
            case BackAction.CloseLevelPage:
                levelPageBack();
                break;
            case BackAction.Quit:
                interstitial.showInterstitialAd();
                doQuit();
                break;
            case BackAction.CloseScore:
                button_dialog_Score_close();
                break;
            case BackAction.DeclineRating:
                button_dialog_rateNo();
                break;
            case BackAction.DeclineLove:
                button_dialog_loveNo();
                break;
            case BackAction.DeclineAd:
                button_dialog_dontWantToWatchAd();
                break;
            case BackAction.ClosePoorConnection:
                button_dialog_poorConnectionClose();
                break;
            case BackAction.CloseAdFree:
                button_dialog_adsClose();
                break;
            case BackAction.CloseHint:
                button_dialog_hintClose();
                break;
            case BackAction.LeaveWinDialog:
                button_winDialog_home();
                break;
            case BackAction.None:
            default:
                break;
        }
    }

    /// <summary>
    /// A page on its way out can still be active with its flag lowered; requiring both keeps the
    /// back key from acting on it.
    /// </summary>
    private bool CoverShowing => coverPage.ActiveSelf && coverScript.coverPageToAppear;

    private bool HintShowing => hintPage.ActiveSelf && hintPageScript.hintDialogToAppear;

    private bool LevelPageShowing => levelPage.ActiveSelf && levelScript.levelPageToAppear;

    private bool WinDialogShowing => winDialogPage.ActiveSelf && winDialogScript.winDialogToAppear;

    /// <summary>The dialog drawn on top in an open box: the last active one, since later dialogs cover earlier ones.</summary>
    private Dialog? TopDialog()
    {
        if (!dialogBox.ActiveSelf || !dialogScript.dialogBoxToAppear)
        {
            return null;
        }
        // With children A, B and C in order and A and B active, the loop ends on B. The dialogs
        // are taken to be siblings under the Exit dialog's parent; an active child missing from
        // the map gives Dialog.Other, and none active gives null.
        Platform.SceneObject? top = null;
        foreach (var dialog in DialogObject(Dialog.Exit).Parent!.Children)
        {
            if (dialog.ActiveSelf)
            {
                top = dialog;
            }
        }
        return top is null ? null : dialogs.GetValueOrDefault(top, Dialog.Other);
    }
}
