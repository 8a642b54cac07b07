/*
 * Lays out a left-pinned page and fills it with a grid whose positions are computed from the level
 * number, row by row. Each button is assembled from an empty object with its pictures and number
 * as children. The stars begin without a sprite and both progress labels begin empty, so their
 * content has to be set after Build.
 */
using Cindrel.Game.Flow;
using Cindrel.Game.Pages;
using Cindrel.Platform;

namespace Cindrel.Game.Scene;

/// <summary>The level page: 99 buttons in eleven columns, each with a box, its number and three stars.</summary>
internal static class LevelPageLayout
{
    /// <summary>
    /// Used as both divisor and modulus of the grid. It is tied to the x step of 100: a twelfth
    /// column would centre on x = 1200, the page's right edge.
    /// </summary>
    public const int Columns = 11;

    public static void Build(SceneKit kit, SceneObject canvas, PageManager pm)
    {
        var root = kit.Obj("LevelSelectPage", canvas, 0, 0);
        root.AddComponent(new LevelSelectPage());
        kit.Shadow("LevelPageShadow", root, -592, -8, 1200, 660, leftPinned: true);
        var page = kit.LeftPinned("LevelSelect", root, -600, 0, 1200, 660);
        SceneKit.Picture(page, Art.PaperLeft);
        kit.Label("LevelTitle", page, "Choose a level", 600, 290, 600, 56, 50, Palette.Ink);
        // Progress at a glance, in pencil at the top left beside the title.
        kit.Label("LevelProgressSolved", page, "", 200, 304, 320, 28, 24, Palette.Pencil, HorizontalAlign.Left);
        kit.Label("LevelProgressStars", page, "", 200, 276, 320, 28, 24, Palette.Pencil, HorizontalAlign.Left);
        kit.RoundButton("Button_levelPageBack", page, Art.Close, 1140, 290, pm.levelPageBack, 64);

        for (var n = 1; n <= 99; n++)
        {
            // Subtracting 1 first keeps level 11 in row 0, column 10. Level 12 then starts row 1
            // at x = 100, y = 166, and level 99 ends at x = 1100, y = -268.
            var row = (n - 1) / Columns;
            var col = (n - 1) % Columns;
            var x = 100 + (col * 100);
            var y = 228 - (row * 62);
            var number = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var button = kit.Obj("LevelButton" + number, page, x, y, 92, 58);
            // Bound directly, so without the press feedback that SceneKit.Button adds.
            button.AddComponent(new Platform.Button()).Bind(pm.levelBtnClicked);
            kit.Picture("Box", button, Art.LevelLocked, 0, 0, 92, 58);
            kit.Label("Number", button, number, 0, 9, 80, 32, 30, Palette.Pencil, face: FontFace.Hand);
            kit.Picture("Star1", button, null, -24, -15, 22, 22, blocksClicks: false);
            kit.Picture("Star2", button, null, 0, -15, 22, 22, blocksClicks: false);
            kit.Picture("Star3", button, null, 24, -15, 22, 22, blocksClicks: false);
        }
    }
}
