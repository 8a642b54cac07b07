using System.Numerics;
using Cindrel.Game.Flow;
using Cindrel.Game.Pages;
using Cindrel.Platform;

namespace Cindrel.Game.Play;

/// <summary>The hint page: unrolls, brings the level's hint picture into view, and puts it away after.</summary>
public sealed class HintPageScript : PageAnimator
{
    private static readonly Vector3 PutAway = new(-1000, 0, 0);

    private SceneObject hintDialog = null!;
    private float YScale;
    private SceneObject shadow = null!;
    private float shadowYScale = 0.5f;
    private Image ShadowSprite = null!;
    private float shadowAlpha;
    public bool hintDialogToAppear;
    private TextLabel currentPuzzle = null!;

    public float PageYScale => YScale;
    public float ShadowAlpha => shadowAlpha;

    public override void Awake()
    {
        hintDialog = Need("HintDialog");
        shadow = Need("HintDialogShadow");
        ShadowSprite = Need<Image>(shadow);
        currentPuzzle = Need<TextLabel>(Need("CurrentPuzzle"));
    }

    public override void Start()
    {
        hintDialog.LocalScale = new Vector3(1, 0, 1);
        shadow.LocalScale = new Vector3(1, 0.5f, 1);
        ShadowSprite.Color = Shadow(0);
        hintDialogToAppear = false;
    }

    public override void Update(float dt)
    {
        if (hintDialogToAppear)
        {
            YScale = Mathf.Clamp(YScale + (2 * dt), 0, 1);
            shadowYScale = Mathf.Clamp(shadowYScale + dt, 0.5f, 1);
            shadowAlpha = Mathf.Clamp(shadowAlpha + (1.4f * dt), 0, 0.7f);
            if (CurrentHint() is { } hint)
            {
                hint.LocalPosition = Vector3.Zero;
            }
        }
        else
        {
            YScale = Mathf.Clamp(YScale - (2 * dt), 0, 1);
            shadowYScale = Mathf.Clamp(shadowYScale - dt, 0.5f, 1);
            shadowAlpha = Mathf.Clamp(shadowAlpha - (1.4f * dt), 0, 0.7f);
        }
        var own = GameObject.LocalScale;
        hintDialog.LocalScale = new Vector3(own.X, YScale, own.Z);
        SetScaleY(shadow, shadowYScale);
        ShadowSprite.Color = Shadow(shadowAlpha);
        if (YScale == 0)
        {
            if (CurrentHint() is { } hint)
            {
                hint.LocalPosition = PutAway;
            }
            GameObject.SetActive(false);
        }
    }

    private SceneObject? CurrentHint() => Scene.Find(SaveKeys.ForLevelText(SaveKeys.HintObjectPrefix, currentPuzzle.Text));
}
