using System.Numerics;
using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>The dialog box unrolls vertically; closing it puts away the six dialogs it knows.</summary>
public sealed class DialogPageScript : PageAnimator
{
    private SceneObject dialogBox = null!;
    private float YScale;
    private SceneObject shadow = null!;
    private float shadowYScale = 0.5f;
    private Image ShadowSprite = null!;
    private float shadowAlpha;
    public bool dialogBoxToAppear;
    private SceneObject exit_dialog = null!;
    private SceneObject hint_dialog = null!;
    private SceneObject ads_dialog = null!;
    private SceneObject rate_dialog = null!;
    private SceneObject score_dialog = null!;
    private SceneObject netConnection_dialog = null!;

    public float BoxYScale => YScale;
    public float ShadowYScale => shadowYScale;
    public float ShadowAlpha => shadowAlpha;

    public override void Awake()
    {
        dialogBox = Need("DialogBox");
        shadow = Need("DialogBoxShadow");
        ShadowSprite = Need<Image>(shadow);
        exit_dialog = Need("Dialog_exit");
        hint_dialog = Need("Dialog_hint");
        ads_dialog = Need("Dialog_ads");
        rate_dialog = Need("Dialog_rate");
        score_dialog = Need("Dialog_score");
        netConnection_dialog = Need("Dialog_poorConnection");
    }

    public override void Start()
    {
        dialogBox.LocalScale = new Vector3(1, 0, 1);
        shadow.LocalScale = new Vector3(1, 0.5f, 1);
        ShadowSprite.Color = Shadow(0);
        dialogBoxToAppear = false;
    }

    public override void Update(float dt)
    {
        if (dialogBoxToAppear)
        {
            YScale = Mathf.Clamp(YScale + (2 * dt), 0, 1);
            shadowYScale = Mathf.Clamp(shadowYScale + dt, 0.5f, 1);
            shadowAlpha = Mathf.Clamp(shadowAlpha + (1.4f * dt), 0, 0.7f);
        }
        else
        {
            YScale = Mathf.Clamp(YScale - (2 * dt), 0, 1);
            shadowYScale = Mathf.Clamp(shadowYScale - dt, 0.5f, 1);
            shadowAlpha = Mathf.Clamp(shadowAlpha - (1.4f * dt), 0, 0.7f);
        }
        var root = GameObject.LocalScale;
        dialogBox.LocalScale = new Vector3(root.X, YScale, root.Z);
        SetScaleY(shadow, shadowYScale);
        ShadowSprite.Color = Shadow(shadowAlpha);
        if (YScale == 0)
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
