using Cindrel.Game.Flow;
using Cindrel.Game.Play;
using Cindrel.Platform;

namespace Cindrel.Game.Scene;

/// <summary>The hint page; every hint picture waits off the page until its level's hint is opened.</summary>
internal static class HintLayout
{
    public static void Build(SceneKit kit, SceneObject canvas, PageManager pm)
    {
        var root = kit.Obj("HintPage", canvas, 0, 0);
        root.AddComponent(new HintPageScript());
        kit.ModalBlocker(root, "HintDialogShadow");
        kit.Shadow("HintDialogShadow", root, 8, -10, 660, 580);
        var page = kit.Picture("HintDialog", root, Art.PaperRuled, 0, 0, 660, 580);
        kit.Label("HintTitle", page, "Hint", 0, 236, 300, 60, 54, Palette.Red);
        kit.RoundButton("Button_hintClose", page, Art.Close, 282, 236, pm.button_dialog_hintClose, 64);
        PuzzleLayout.BuildHints(kit, page);
    }
}
