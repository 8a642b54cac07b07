/*
 * Drives the box and its shadow from one flag, and on reaching zero height switches off itself and
 * the dialogs looked up in Awake.
 */
using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>The dialog box unrolls vertically; closing it puts away the six dialogs it knows.</summary>
public sealed class DialogPageScript : PageAnimator
{
    private AnimationTable motion = null!;
    private SceneObject[] putAway = [];
    public bool dialogBoxToAppear;

    public float BoxYScale => motion[Part.Height];
    public float ShadowYScale => motion[Part.ShadowHeight];
    public float ShadowAlpha => motion[Part.ShadowAlpha];

    public override void Awake()
    {
        motion = new AnimationTable(() => dialogBoxToAppear, PageMotions.Unroll, Need("DialogBox"), Need("DialogBoxShadow"));
        putAway = [.. DialogNames.PutAwayByBox.Select(d => Need(DialogNames.Names[d]))];
    }

    public override void Start()
    {
        motion.Write();
        dialogBoxToAppear = false;
    }

    public override void Update(float dt)
    {
        motion.Step(dt);
        // Tested after the step: tested before it, a box at height 0 whose flag was just raised
        // would be switched off before it could grow.
        if (motion[Part.Height] == 0)
        {
            GameObject.SetActive(false);
            foreach (var dialog in putAway)
            {
                dialog.SetActive(false);
            }
        }
    }
}
