using Cindrel.Game.Pages;

namespace Cindrel.Game.Flow;

/// <summary>The hint offer: a rewarded video pays for the hint page, once per level.</summary>
public sealed partial class PageManager
{
    /// <summary>A hint already paid for opens straight away: the player is never asked to pay twice.</summary>
    public void button_gamePage_hint()
    {
        ClickSound();
        if (Store.GetInt(SaveKeys.ForLevelText(SaveKeys.HintUsedPrefix, currentPuzzle.Text)) == 1)
        {
            hintPage.SetActive(true);
            hintPageScript.hintDialogToAppear = true;
            navigation.GoTo(Place.HintPage);
            return;
        }
        dialogBox.SetActive(true);
        dialogScript.dialogBoxToAppear = true;
        DialogObject(Dialog.Hint).SetActive(true);
        navigation.GoTo(Place.ShowAdDialog);
    }

    /// <summary>
    /// Plays no click: the video's own sound follows at once. A video the ad client fails to show
    /// is met as a missing one: the poor-connection dialog.
    /// </summary>
    public void showAdForHint()
    {
        if (rewardedVideo.isRewardedAdLoaded && rewardedVideo.ShowRewardBasedAd())
        {
            dialogScript.dialogBoxToAppear = false;
        }
        else
        {
            rewardedVideo.LoadRewardBasedAd();
            DialogObject(Dialog.Hint).SetActive(false);
            DialogObject(Dialog.PoorConnection).SetActive(true);
        }
    }
}
