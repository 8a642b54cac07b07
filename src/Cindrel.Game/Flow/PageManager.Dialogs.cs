using Cindrel.Game.Pages;

namespace Cindrel.Game.Flow;

/// <summary>The cover's switches and the handlers that open and close the dialogs.</summary>
public sealed partial class PageManager
{
    /// <summary>The sound switch clicks only when it turns sound off, while it can still be heard.</summary>
    public void button_cover_sound()
    {
        if (Store.GetInt(SaveKeys.IsSoundOn) == 1)
        {
            sound_Click.Play();
        }
        Flip(SaveKeys.IsSoundOn, cover_sound_but, onSoundSprite, offSoundSprite);
    }

    public void button_cover_music()
    {
        ClickSound();
        Flip(SaveKeys.IsMusicOn, cover_music_but, onMusicSprite, offMusicSprite);
    }

    private void Flip(string key, Platform.SceneObject button, Platform.Sprite? on, Platform.Sprite? off)
    {
        if (AudioSwitch.Flipped(Store.GetInt(key)) is not { } now)
        {
            return;
        }
        Store.SetInt(key, now);
        SetPicture(button, now == 1 ? on : off);
        if (now == 0)
        {
            sound_SFX.Stop();
        }
        else if (AudioSwitch.MusicPlays(Store.GetInt(SaveKeys.IsSoundOn), Store.GetInt(SaveKeys.IsMusicOn)))
        {
            sound_SFX.Play();
        }
    }

    public void button_cover_exit()
    {
        ClickSound();
        foreach (var (dialog, found) in dialogObjects)
        {
            if (dialog != Dialog.Exit)
            {
                found.SetActive(false);
            }
        }
        interstitial.showInterstitialAd();
        OpenDialog(Dialog.Exit);
        navigation.GoTo(Place.ExitDialog);
    }

    public void button_dialog_exitNo()
    {
        ClickSound();
        interstitial.showInterstitialAd();
        CloseDialogBox();
        navigation.GoTo(Place.CoverPage);
    }

    public void doQuit()
    {
        ClickSound();
        Platform.App.Quit();
    }

    public void button_cover_rate() => Open(Dialog.Rate, Place.RateDialog);

    public void button_gamePage_rate() => Open(Dialog.Rate, Place.RateDialog);

    public void button_dialog_rateNo() => Close(Place.GamePage);

    public void button_dialog_loveYes()
    {
        ClickSound();
        Store.SetInt(SaveKeys.IsLoved, 1);
        DialogObject(Dialog.Love).SetActive(false);
        DialogObject(Dialog.Rate).SetActive(true);
        navigation.GoTo(Place.RateDialog);
    }

    public void button_dialog_loveNo()
    {
        ClickSound();
        Store.SetInt(SaveKeys.IsLoved, 2);
        CloseDialogBox();
        navigation.GoTo(Place.GamePage);
    }

    public void scoreBtnPressed() => Open(Dialog.Score, Place.ScoreDialog);

    public void button_dialog_Score_close() => Close(Place.CoverPage);

    public void button_cover_adfree()
    {
        ClickSound();
        OpenDialog(Dialog.AdFree);
    }

    /// <summary>The ad-free dialog's own OK: it only closes the box; the state was never changed for it.</summary>
    public void button_dialog_adsClose()
    {
        ClickSound();
        CloseDialogBox();
    }

    public void button_dialog_dontWantToWatchAd() => Close(Place.GamePage);

    public void button_dialog_poorConnectionClose() => Close(Place.GamePage);

    public void button_dialog_hintClose()
    {
        ClickSound();
        hintPageScript.hintDialogToAppear = false;
        navigation.GoTo(Place.GamePage);
    }

    public void button_gamePage_home()
    {
        ClickSound();
        helpScreen.SetActive(false);
        ReturnToCover();
    }

    /// <summary>
    /// Brings the cover and its buttons back over the game page and puts the game page's own pieces
    /// away; the win dialog belongs to the game page, so it never stays over the cover.
    /// </summary>
    private void ReturnToCover()
    {
        winDialogScript.winDialogToAppear = false;
        coverPage.SetActive(true);
        coverScript.coverPageToAppear = true;
        homeButtonPage.SetActive(true);
        homeButtonScript.HomeButtonsToAppear = true;
        calculatorScript.calculatorToAppear = false;
        Answer.Text = "";
        clockScript.clockToAppear = false;
        navigation.GoTo(Place.CoverPage);
    }

    private void OpenDialog(Dialog dialog)
    {
        dialogBox.SetActive(true);
        dialogScript.dialogBoxToAppear = true;
        DialogObject(dialog).SetActive(true);
    }

    private void CloseDialogBox() => dialogScript.dialogBoxToAppear = false;

    /// <summary>A click, the dialog opened in the box, and the navigation state it stands for.</summary>
    private void Open(Dialog dialog, Place then)
    {
        ClickSound();
        OpenDialog(dialog);
        navigation.GoTo(then);
    }

    /// <summary>A click, the box closed, and the place the player is back in.</summary>
    private void Close(Place then)
    {
        ClickSound();
        CloseDialogBox();
        navigation.GoTo(then);
    }
}
