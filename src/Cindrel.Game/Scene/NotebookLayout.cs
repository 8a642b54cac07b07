using Cindrel.Game.Flow;
using Cindrel.Game.Pages;
using Cindrel.Game.Play;
using Cindrel.Platform;

namespace Cindrel.Game.Scene;

/// <summary>
/// The open notebook: the desk, the left page with the clock and calculator, and the ruled
/// question page on the right. The spine sits at x = 0 of the canvas.
/// </summary>
internal static class NotebookLayout
{
    public const float PageWidth = 600;
    public const float PageHeight = 640;

    public static void BuildDesk(SceneKit kit, SceneObject canvas)
    {
        kit.Picture("Desk", canvas, Art.Desk, 0, 0, 1280, 720);
        kit.Picture("NotebookBoard", canvas, Art.Panel, 0, 0, 1224, 668, Palette.Board);
        var left = kit.Obj("LeftPage", canvas, 0, 0, PageWidth, PageHeight);
        left.Pivot = new System.Numerics.Vector2(1, 0.5f);
        SceneKit.Picture(left, Art.PaperLeft);
        kit.Label("LevelCaption", canvas, "Level", -520, 296, 100, 40, 34, Palette.Pencil, HorizontalAlign.Right);
        kit.Label("CurrentPuzzle", canvas, "1", -418, 296, 80, 40, 34, Palette.Red, HorizontalAlign.Left);
    }

    public static void BuildQuestionPage(SceneKit kit, SceneObject canvas, PageManager pm)
    {
        var root = kit.Obj("BlankPage", canvas, 0, 0);
        root.AddComponent(new BlankPageScript());
        kit.Shadow("BlankPageShadow", root, 4, -6, PageWidth, PageHeight, leftPinned: true);
        var page = kit.LeftPinned("BlankPageImage", root, 0, 0, PageWidth, PageHeight);
        SceneKit.Picture(page, Art.PaperRuled);

        // Block positions are relative to the page's spine edge, where the page image is pinned.
        var block = kit.Obj("QuestionBlock", page, 324.25f, 130, 540, 520);
        // The serial number stands in the margin column, right against the red line, as a written number would.
        kit.Label("SlnoText", block, "#1", -286.25f, 172, 64, 44, 38, Palette.Red, HorizontalAlign.Right);
        var area = kit.Obj("QuestionArea", block, 0, -70, 540, 420);
        PuzzleLayout.BuildQuestions(kit, area);

        var buttons = kit.Obj("GamePageButtons", root, 0, 0);
        kit.RoundButton("Button_gamePage_home", buttons, Art.Home, 130, -270, pm.button_gamePage_home);
        kit.RoundButton("Button_gamePage_level", buttons, Art.Levels, 250, -270, pm.button_gamePage_level);
        kit.RoundButton(SceneNames.HintButton, buttons, Art.Hint, 370, -270, pm.button_gamePage_hint);
        kit.RoundButton("Button_gamePage_rate", buttons, Art.Rate, 490, -270, pm.button_gamePage_rate);
    }

    public static void BuildClock(SceneKit kit, SceneObject canvas)
    {
        var root = kit.Obj("ClockPage", canvas, 0, 0);
        root.AddComponent(new ClockScript());
        kit.Shadow("ClockShadow", root, -294, 216, 290, 100);
        var clock = kit.Picture("Clock", root, Art.Clock, -300, 222, 280, 96);
        kit.Label("TimerText1", clock, "0", -84, 0, 44, 70, 62, Palette.Lcd, face: FontFace.Sans);
        kit.Label("TimerText2", clock, "0", -40, 0, 44, 70, 62, Palette.Lcd, face: FontFace.Sans);
        kit.Label("TimerColon", clock, ":", 0, 4, 20, 70, 62, Palette.Lcd, face: FontFace.Sans);
        kit.Label("TimerText4", clock, "0", 40, 0, 44, 70, 62, Palette.Lcd, face: FontFace.Sans);
        kit.Label("TimerText5", clock, "0", 84, 0, 44, 70, 62, Palette.Lcd, face: FontFace.Sans);
    }

    public static void BuildCalculator(SceneKit kit, SceneObject canvas, PageManager pm)
    {
        var root = kit.Obj("CalculatorPage", canvas, 0, 0);
        root.AddComponent(new CalculatorScript());
        kit.Shadow("CalculatorShadow", root, -292, -92, 330, 440);
        var calc = kit.Picture("Calculator", root, Art.Calculator, -300, -85, 330, 440);
        kit.Picture("Display", calc, Art.Display, 0, 160, 290, 72);
        kit.Label("AnswerText", calc, "", 0, 160, 270, 60, 46, Palette.Lcd, HorizontalAlign.Right, FontFace.Sans);

        // A digit key's name carries its digit as the fourth character: that is what it types.
        string[] rows = ["789", "456", "123"];
        for (var r = 0; r < rows.Length; r++)
        {
            for (var c = 0; c < 3; c++)
            {
                var digit = rows[r][c];
                Key(kit, calc, SceneNames.DigitKey(digit), Art.Key, -95 + (c * 95), 78 - (r * 74), pm.button_calculator_numpad, digit.ToString());
            }
        }
        Key(kit, calc, SceneNames.CancelKey, Art.KeyCancel, -95, -144, pm.button_calculator_cancel, "C");
        Key(kit, calc, SceneNames.DigitKey('0'), Art.Key, 0, -144, pm.button_calculator_numpad, "0");
        Key(kit, calc, SceneNames.EnterKey, Art.KeyEnter, 95, -144, pm.button_calculator_enter, "=");

        // On the page rather than the calculator, above the clock and clear of the level number.
        var message = kit.Label("wrongMessage", root, "Not quite - try again!", -190, CalculatorScript.WrongMessageStartY, 340, 36, 30, Palette.Red.WithAlpha(0));
        message.GetComponent<TextLabel>()!.RaycastTarget = false;
    }

    private static void Key(SceneKit kit, SceneObject calc, string name, Sprite sprite, float x, float y, Action handler, string face) =>
        kit.Button(name, calc, sprite, x, y, 84, 64, handler, caption: face, captionSize: 40);

    /// <summary>
    /// The first level's help: it points at the calculator and lets every click through. It sits
    /// between the first picture and its prompt, right of the margin, so it covers neither.
    /// </summary>
    public static void BuildHelp(SceneKit kit, SceneObject canvas)
    {
        var help = kit.Obj("HelpScreen", canvas, 0, 0);
        kit.Picture("HelpBubble", help, Art.Panel, 336, -96, 500, 84, Palette.HelpBubble, blocksClicks: false);
        kit.Label("HelpText", help, "Work out the number, type it on the calculator,\nthen press =", 346, -96, 460, 72, 24, Palette.Pencil);
        kit.Picture("HelpArrow", help, Art.HelpArrow, 24, -110, 110, 70, Palette.Red, blocksClicks: false);
    }
}
