/*
 * Creates two separate roots on the canvas. BuildCover makes a left-pinned front whose children
 * measure x from its left edge, and BuildHomeButtons makes a strip with positions of its own.
 * Because the strip is not a child of the front, narrowing the front leaves the strip's shape
 * alone. Child order is draw order, so BuildHomeButtons has to run after BuildCover for the
 * buttons to lie on the cover.
 */
using Cindrel.Game.Flow;
using Cindrel.Game.Pages;
using Cindrel.Platform;

namespace Cindrel.Game.Scene;

/// <summary>The closed cover over the whole spread, and the strip of big home buttons on it.</summary>
internal static class CoverLayout
{
    public static void BuildCover(SceneKit kit, SceneObject canvas, PageManager pm)
    {
        var root = kit.Obj("CoverPage", canvas, 0, 0);
        root.AddComponent(new CoverPageScript());
        kit.Shadow("NoteBookShadow", root, -596, -8, 1212, 670, leftPinned: true);
        // Pinned at the left edge so the cover opens like a book's.
        var front = kit.LeftPinned("NoteBookFront", root, -600, 0, 1200, 660);
        SceneKit.Picture(front, Art.Cover);

        // Children sit relative to the cover's left edge.
        kit.Label("CoverTitle", front, "Cindrel", 330, 150, 600, 150, 132, Palette.Gold);
        kit.Label("CoverSubtitle", front, "99 number riddles", 330, 56, 600, 50, 40, Palette.Cream);
        kit.Label("CoverTagline", front, "one notebook, one pencil, one idea each", 330, 4, 600, 40, 26, Palette.Cream.WithAlpha(0.8f));

        kit.RoundButton("Button_exit", front, Art.Exit, 62, 268, pm.button_cover_exit, 70);
        // One height serves the whole row; x steps by 100 from 90 to 590, which leaves 22 between
        // plates 78 wide.
        var y = -250f;
        kit.SwitchButton("Button_sound", front, Art.SoundOn, 90, y, pm.button_cover_sound);
        kit.SwitchButton("Button_music", front, Art.MusicOn, 190, y, pm.button_cover_music);
        kit.RoundButton("Button_rate", front, Art.Rate, 290, y, pm.button_cover_rate);
        kit.RoundButton("Button_share", front, Art.Share, 390, y, pm.button_cover_share);
        kit.RoundButton("Button_facebook", front, Art.Social, 490, y, pm.button_cover_facebook);
        kit.RoundButton("Button_adfree", front, Art.AdFree, 590, y, pm.button_cover_adfree);
    }

    public static void BuildHomeButtons(SceneKit kit, SceneObject canvas, PageManager pm)
    {
        var root = kit.Obj("HomePageButtons", canvas, 0, 0);
        root.AddComponent(new HomeButtonsScript());
        var strip = kit.Obj("HomeButtons", root, 405, -188, 320, 360);

        kit.Shadow("sb_shadow", strip, 6, 168, 300, 92);
        var start = kit.Button(SceneNames.StartButton, strip, Art.Pill, 0, 174, 300, 92, pm.startBtnPressed, Art.Play, "Play", 44);
        // The two captions read as one phrase: this right-aligned box ends at 50 + 42 = 92 and the
        // number's left-aligned box starts at 124 - 30 = 94, so the gap stays the same however
        // many digits follow.
        kit.Label("StartLevelCaption", start, "level", 50, -30, 84, 30, 26, Palette.Faded, HorizontalAlign.Right);
        kit.Label("NextPuzzle", start, "1", 124, -30, 60, 30, 26, Palette.Red, HorizontalAlign.Left);

        kit.Shadow("lb_shadow", strip, 6, 53, 300, 92);
        kit.Button(SceneNames.LevelsButton, strip, Art.Pill, 0, 59, 300, 92, pm.levelBtnPressed, Art.Levels, "Levels", 40);

        // Clear of the advertising strip along the bottom, even at the smallest window.
        kit.Shadow("hb_shadow", strip, 6, -62, 300, 92);
        // The lower edge falls at -188 - 56 - 46 = -290, which is 70 above the canvas edge at
        // -360.
        kit.Button("Button_score", strip, Art.Pill, 0, -56, 300, 92, pm.scoreBtnPressed, Art.Trophy, "Score", 40);
    }
}
