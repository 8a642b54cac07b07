/*
 * Builds the win dialog's object tree in one pass and returns the WinDialogScript attached to its
 * root. Blocker, shadow and panel hang from the root, while the captions, digits, stars and
 * buttons hang from the panel, placed by x and by a y that grows upwards. Values start as
 * placeholders, and the buttons are bound straight to PageManager's handlers.
 */
using Cindrel.Game.Flow;
using Cindrel.Game.Results;
using Cindrel.Platform;

namespace Cindrel.Game.Scene;

/// <summary>The win dialog, centred over the spread: level, total, time, tries, hint marker and the rating strip.</summary>
internal static class WinDialogLayout
{
    public static WinDialogScript Build(SceneKit kit, SceneObject canvas, PageManager pm)
    {
        var root = kit.Obj("WinDialogPage", canvas, 0, 0);
        var script = root.AddComponent(new WinDialogScript());
        // Index equals numeral, so digits[7] holds the picture of a 7.
        for (var i = 0; i < 10; i++)
        {
            script.digits[i] = Art.Digit(i);
        }
        kit.ModalBlocker(root, "DialogShadow");
        // Same size as the panel but set 8 right and 10 down, so only a rim shows along those two
        // edges.
        kit.Shadow("DialogShadow", root, 8, -10, 640, 610);
        var box = kit.Picture("DialogBase", root, Art.Panel, 0, 0, 640, 610);

        kit.Label("WinTitle", box, "Solved!", 0, 252, 400, 70, 64, Palette.Red);
        kit.Label("WinLevelCaption", box, "Level", -40, 192, 120, 50, 40, Palette.Pencil, HorizontalAlign.Right);
        Digit(kit, box, "WinDialog_numImage1", 50, 192);
        Digit(kit, box, "WinDialog_numImage2", 92, 192);

        // Pinned on its left so the strip grows rightwards under the three stars.
        var strip = kit.LeftPinned("StarBackLeather", box, -150, 112, 484, 62);
        // The strip's pinned edge at -150 is also the left edge of the 300-wide stars centred on
        // 0, so both begin at the same x.
        SceneKit.Picture(strip, Art.RatingStrip, blocksClicks: false);
        kit.Picture("WinStars", box, Art.RatingStars, 0, 112, 300, 86, blocksClicks: false);

        kit.Label("ScoreCaption", box, "Total", -160, 24, 160, 50, 36, Palette.Pencil, HorizontalAlign.Right);
        // Names count from 1 but offsets from 0: ScoreDig1 to ScoreDig5 sit at -40, 2, 44, 86 and
        // 128.
        for (var i = 1; i <= 5; i++)
        {
            Digit(kit, box, "ScoreDig" + i, -40 + ((i - 1) * 42), 24);
        }
        // Centred on 44, the middle score digit, and wide enough to span all five; moving the
        // digits means moving this too.
        var sparkle = kit.Obj("ScoreGrowParticle", box, 44, 24, 220, 60);
        sparkle.AddComponent(new ParticleEffect("score-sparkle"));

        kit.Label("TimeCaption", box, "Seconds", -160, -44, 160, 50, 36, Palette.Pencil, HorizontalAlign.Right);
        for (var i = 1; i <= 4; i++)
        {
            Digit(kit, box, "TimeDig" + i, -40 + ((i - 1) * 42), -44);
        }

        kit.Label("AttemptCaption", box, "Tries", -160, -112, 160, 50, 36, Palette.Pencil, HorizontalAlign.Right);
        Digit(kit, box, "attemptDig1", -40, -112);
        Digit(kit, box, "attemptDig2", 2, -112);
        // Overlaps the two try digits, so it starts fully transparent.
        kit.Picture("1stText", box, Art.FirstAttempt, 20, -112, 150, 56, Color4.White.WithAlpha(0), blocksClicks: false);
        // Both hint labels occupy the same spot and would overprint if shown together.
        kit.Label("hintUsed_text", box, "hint used", 190, -112, 160, 40, 30, Palette.Red);
        kit.Label("hintNotUsed_text", box, "no hint", 190, -112, 160, 40, 30, Palette.Ink);

        var explanation = kit.Label("WinExplanation", box, "", 0, -178, 580, 60, 26, Palette.Ink);
        explanation.AddComponent(new ExplanationView());

        kit.RoundButton(SceneNames.WinHome, box, Art.Home, -220, -250, pm.button_winDialog_home);
        kit.RoundButton("Button_winDialog_level", box, Art.Levels, -110, -250, pm.button_winDialog_level);
        kit.RoundButton("Button_winDialog_reload", box, Art.Reload, 0, -250, pm.button_winDialog_reload);
        kit.RoundButton("Button_winDialog_share", box, Art.Share, 110, -250, pm.button_winDialog_share);
        kit.RoundButton(SceneNames.WinNext, box, Art.Next, 220, -250, pm.button_winDialog_next, 90);
        return script;
    }

    /// <summary>
    /// Shows 0 until given another picture. At 40 wide, digits placed 42 apart keep a gap of 2.
    /// </summary>
    private static void Digit(SceneKit kit, SceneObject box, string name, float x, float y) =>
        kit.Picture(name, box, Art.Digit(0), x, y, 40, 56, blocksClicks: false);
}
