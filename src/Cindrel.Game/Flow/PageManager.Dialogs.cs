using Cindrel.Game.Pages;

namespace Cindrel.Game.Flow;

/// <summary>The cover's switches and the handlers that open and close the dialogs.</summary>
public sealed partial class PageManager
{
    /// <summary>The sound switch clicks only when it turns sound off, while it can still be heard.</summary>
    public void button_cover_sound()
    {
        var sound = Store.GetInt(SaveKeys.IsSoundOn);
        if (sound == 1)
        {
            sound_Click.Play();
            Store.SetInt(SaveKeys.IsSoundOn, 0);
            SetPicture(cover_sound_but, offSoundSprite);
            sound_SFX.Stop();
        }
        else if (sound == 0)
        {
            Store.SetInt(SaveKeys.IsSoundOn, 1);
            SetPicture(cover_sound_but, onSoundSprite);
            if (Store.GetInt(SaveKeys.IsMusicOn) == 1)
            {
                sound_SFX.Play();
            }
        }
    }

    public void button_cover_music()
    {
        ClickSound();
        var music = Store.GetInt(SaveKeys.IsMusicOn);
        if (music == 1)
        {
            Store.SetInt(SaveKeys.IsMusicOn, 0);
            SetPicture(cover_music_but, offMusicSprite);
            sound_SFX.Stop();
        }
        else if (music == 0)
        {
            Store.SetInt(SaveKeys.IsMusicOn, 1);
            SetPicture(cover_music_but, onMusicSprite);
            if (Store.GetInt(SaveKeys.IsSoundOn) == 1)
            {
                sound_SFX.Play();
            }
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

    public void button_cover_rate()
    {
        ClickSound();
        OpenDialog(Dialog.Rate);
        navigation.GoTo(Place.RateDialog);
    }

    public void button_gamePage_rate()
    {
        ClickSound();
        OpenDialog(Dialog.Rate);
        navigation.GoTo(Place.RateDialog);
    }

    public void button_dialog_rateNo()
    {
        ClickSound();
        CloseDialogBox();
        navigation.GoTo(Place.GamePage);
    }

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

    public void scoreBtnPressed()
    {
        ClickSound();
        OpenDialog(Dialog.Score);
        navigation.GoTo(Place.ScoreDialog);
    }

    public void button_dialog_Score_close()
    {
        ClickSound();
        CloseDialogBox();
        navigation.GoTo(Place.CoverPage);
    }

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

    public void button_dialog_dontWantToWatchAd()
    {
        ClickSound();
        CloseDialogBox();
        navigation.GoTo(Place.GamePage);
    }

    public void button_dialog_poorConnectionClose()
    {
        ClickSound();
        CloseDialogBox();
        navigation.GoTo(Place.GamePage);
    }

    public void button_dialog_hintClose()
    {
        ClickSound();
        hintPageScript.hintDialogToAppear = false;
        navigation.GoTo(Place.GamePage);
    }

    public void button_gamePage_home()
    {
        ClickSound();
        homeButtonPage.SetActive(true);
        homeButtonScript.HomeButtonsToAppear = true;
        coverPage.SetActive(true);
        coverScript.coverPageToAppear = true;
        calculatorScript.calculatorToAppear = false;
        Answer.Text = "";
        clockScript.clockToAppear = false;
        helpScreen.SetActive(false);
        // The win dialog belongs to the game page: it never stays over the cover.
        winDialogScript.winDialogToAppear = false;
        navigation.GoTo(Place.CoverPage);
    }

    private void OpenDialog(Dialog dialog)
    {
        dialogBox.SetActive(true);
        dialogScript.dialogBoxToAppear = true;
        DialogObject(dialog).SetActive(true);
    }

    private void CloseDialogBox() => dialogScript.dialogBoxToAppear = false;
}
