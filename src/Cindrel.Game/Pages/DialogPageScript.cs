using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>The dialog box unrolls vertically; closing it puts away the six dialogs it knows.</summary>
public sealed class DialogPageScript : PageAnimator
{
    private AnimationTable motion = null!;
    public bool dialogBoxToAppear;
    private SceneObject exit_dialog = null!;
    private SceneObject hint_dialog = null!;
    private SceneObject ads_dialog = null!;
    private SceneObject rate_dialog = null!;
    private SceneObject score_dialog = null!;
    private SceneObject netConnection_dialog = null!;

    public float BoxYScale => motion[Part.Height];
    public float ShadowYScale => motion[Part.ShadowHeight];
    public float ShadowAlpha => motion[Part.ShadowAlpha];

    public override void Awake()
    {
        motion = new AnimationTable(() => dialogBoxToAppear, PageMotions.Unroll, Need("DialogBox"), Need("DialogBoxShadow"));
        exit_dialog = Need("Dialog_exit");
        hint_dialog = Need("Dialog_hint");
        ads_dialog = Need("Dialog_ads");
        rate_dialog = Need("Dialog_rate");
        score_dialog = Need("Dialog_score");
        netConnection_dialog = Need("Dialog_poorConnection");
    }

    public override void Start()
    {
        motion.Write();
        dialogBoxToAppear = false;
    }

    public override void Update(float dt)
    {
        motion.Step(dt);
        if (motion[Part.Height] == 0)
        {
            // The love-this dialog is not among these: the box does not know it.
            GameObject.SetActive(false);
            exit_dialog.SetActive(false);
            rate_dialog.SetActive(false);
            hint_dialog.SetActive(false);
            ads_dialog.SetActive(false);
            score_dialog.SetActive(false);
            netConnection_dialog.SetActive(false);
        }
    }
}
