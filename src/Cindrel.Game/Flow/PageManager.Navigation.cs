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

    /// <summary>One press runs the one action the navigation state names; an unknown state only clicks.</summary>
    private void BackKey()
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
