/*
 * Stacks seven full-size cards in one box, above a click-blocking sheet and a shadow. Build makes
 * each card with Dialog, which adds the title and any body text, then gives it buttons through
 * YesNo or directly. The handlers come from the PageManager, and nothing here shows or hides a
 * card: they are left stacked in creation order, the last on top. Button names matter, since a
 * host finds some of them by name.
 */
using Cindrel.Game.Flow;
using Cindrel.Game.Pages;
using Cindrel.Game.Services;
using Cindrel.Platform;

namespace Cindrel.Game.Scene;

/// <summary>
/// The dialog box and its seven dialogs. Each dialog carries its own card, so whichever is on top
/// covers any other that is still active under it (the love-this dialog can linger there).
/// </summary>
internal static class DialogLayout
{
    /// <summary>
    /// Shared by the shadow, the box and each card, so a card covers exactly the one under it.
    /// Resizing also means moving the fixed offsets below, such as the buttons at y = -110.
    /// </summary>
    private const float Width = 580;
    private const float Height = 340;

    public static void Build(SceneKit kit, SceneObject canvas, PageManager pm)
    {
        var root = kit.Obj("DialogBoxPage", canvas, 0, 0);
        root.AddComponent(new DialogPageScript());
        // The sheet goes in before the shadow and the box because child order is draw order; added
        // last, it would lie over the dialogs and take their clicks.
        kit.ModalBlocker(root, "DialogBoxShadow");
        kit.Shadow("DialogBoxShadow", root, 8, -10, Width, Height);
        var box = kit.Obj("DialogBox", root, 0, 0, Width, Height);

        var love = Dialog(kit, box, "Dialog_loveThis", "Do you love Cindrel?", "Tell us, it keeps the pencil sharp.");
        YesNo(kit, love, "Yes!", pm.button_dialog_loveYes, "Not really", pm.button_dialog_loveNo);

        var exit = Dialog(kit, box, "Dialog_exit", "Close the notebook?", "Your progress is saved.");
        YesNo(kit, exit, "Quit", pm.doQuit, "Stay", pm.button_dialog_exitNo);

        var rate = Dialog(kit, box, "Dialog_rate", "Rate Cindrel", "A few stars help other riddle fans find us.");
        YesNo(kit, rate, "Rate now", pm.button_dialog_rateYes, "Later", pm.button_dialog_rateNo);

        var hint = Dialog(kit, box, "Dialog_hint", "Need a hint?", "Watch a short video to open this level's hint.");
        YesNo(kit, hint, "Watch", pm.showAdForHint, "No thanks", pm.button_dialog_dontWantToWatchAd);

        var ads = Dialog(kit, box, "Dialog_ads", "Play without ads", "An ad-free notebook is on its way. Thank you for waiting!");
        kit.Button(SceneNames.AdsClose, ads, Art.Pill, 0, -110, 200, 70, pm.button_dialog_adsClose, caption: "OK", captionSize: 34);

        // The empty body makes Dialog skip the body label, which leaves that space to the total at
        // y = 40.
        var score = Dialog(kit, box, "Dialog_score", "Your score", "");
        var total = kit.Label("ScoreTotalText", score, "0", 0, 40, 300, 70, 64, Palette.Red);
        total.AddComponent(new ScoreDialogView());
        kit.RoundButton("Button_signIn", score, Art.SignIn, -225, -82, pm.logInToGooglePlay, 72);
        kit.RoundButton("Button_postScore", score, Art.Score, -145, -82, pm.updateScoreToLeaderboard, 72);
        kit.RoundButton("Button_leaderboard", score, Art.Trophy, -65, -82, pm.showLeaderBoard, 72);
        kit.RoundButton("Button_signOut", score, Art.Exit, 15, -82, pm.signOutFromGooglePlay, 72);
        // Words under the icons: on a desktop nobody long-presses to learn what a picture does.
        string[] captions = ["Sign in", "Post", "Board", "Sign out"];
        for (var i = 0; i < captions.Length; i++)
        {
            // The step of 80 repeats the x of the four icon buttons above: i = 3 gives -225 + 240
            // = 15, right under Button_signOut. Move one row and the other must follow.
            kit.Label("ScoreCaption" + (i + 1), score, captions[i], -225 + (i * 80), -133, 96, 28, 24, Palette.Pencil);
        }
        kit.Button(SceneNames.ScoreClose, score, Art.Pill, 165, -96, 170, 70, pm.button_dialog_Score_close, caption: "Close", captionSize: 32);

        var poor = Dialog(kit, box, "Dialog_poorConnection", "No video right now", "Check your connection and try again in a moment.");
        kit.Button(SceneNames.PoorConnectionClose, poor, Art.Pill, 0, -110, 200, 70, pm.button_dialog_poorConnectionClose, caption: "OK", captionSize: 34);
    }

    private static SceneObject Dialog(SceneKit kit, SceneObject box, string name, string title, string body)
    {
        var dialog = kit.Picture(name, box, Art.Panel, 0, 0, Width, Height);
        kit.Label(name + "Title", dialog, title, 0, 110, Width - 60, 60, 48, Palette.Ink);
        if (body.Length > 0)
        {
            kit.Label(name + "Body", dialog, body, 0, 30, Width - 80, 80, 28, Palette.Pencil);
        }
        return dialog;
    }

    private static void YesNo(SceneKit kit, SceneObject dialog, string yes, Action onYes, string no, Action onNo)
    {
        // The card's name becomes the prefix of its buttons: Dialog_exit gives Dialog_exitYes and
        // Dialog_exitNo, the latter equal to SceneNames.ExitNo. Renaming a card without its
        // constant breaks the lookup by name.
        var prefix = dialog.Name;
        kit.Button(prefix + "Yes", dialog, Art.Pill, -125, -110, 210, 70, onYes, caption: yes, captionSize: 34, captionColour: Palette.Ink);
        kit.Button(prefix + "No", dialog, Art.Pill, 125, -110, 210, 70, onNo, caption: no, captionSize: 34);
    }
}
