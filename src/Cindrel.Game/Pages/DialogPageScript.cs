using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>The dialog box unrolls vertically; closing it puts away the six dialogs it knows.</summary>
public sealed class DialogPageScript : PageAnimator
{
    private AnimationTable motion = null!;
    private AnimatedValue height = null!;
    private AnimatedValue shadowHeight = null!;
    private AnimatedValue shadowAlpha = null!;
    public bool dialogBoxToAppear;
    private SceneObject exit_dialog = null!;
    private SceneObject hint_dialog = null!;
    private SceneObject ads_dialog = null!;
    private SceneObject rate_dialog = null!;
    private SceneObject score_dialog = null!;
    private SceneObject netConnection_dialog = null!;

    public float BoxYScale => height.Value;
    public float ShadowYScale => shadowHeight.Value;
    public float ShadowAlpha => shadowAlpha.Value;

    public override void Awake()
    {
        var dialogBox = Need("DialogBox");
        var shadow = Need("DialogBoxShadow");
        motion = new AnimationTable(() => dialogBoxToAppear);
        height = motion.Row(0, 2, 0, 1, Channel.ScaleY, dialogBox);
        shadowHeight = motion.Row(0.5f, 1, 0.5f, 1, Channel.ScaleY, shadow);
        shadowAlpha = motion.Row(0, 1.4f, 0, 0.7f, Channel.ShadowAlpha, shadow);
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
        if (height.Value == 0)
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
