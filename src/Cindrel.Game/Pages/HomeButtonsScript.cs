using System.Numerics;
using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>The strip of home buttons slides in from the right edge rather than growing.</summary>
public sealed class HomeButtonsScript : PageAnimator
{
    private SceneObject HomeButtons = null!;
    private float buttonXPos = 405;
    private SceneObject hb_shadow1 = null!;
    private SceneObject hb_shadow2 = null!;
    private SceneObject hb_shadow3 = null!;
    private float buttonShadowXScale = 1;
    private float buttonShadowYScale = 1;
    private Image hb_shadow1_sprite = null!;
    private Image hb_shadow2_sprite = null!;
    private Image hb_shadow3_sprite = null!;
    private float hb_shadowAlpha = 1;
    public bool HomeButtonsToAppear;

    public float ButtonXPos => buttonXPos;
    public float ShadowXScale => buttonShadowXScale;
    public float ShadowYScale => buttonShadowYScale;
    public float ShadowAlpha => hb_shadowAlpha;

    public override void Awake()
    {
        HomeButtons = Need("HomeButtons");
        hb_shadow1 = Need("sb_shadow");
        hb_shadow2 = Need("lb_shadow");
        hb_shadow3 = Need("hb_shadow");
        hb_shadow1_sprite = Need<Image>(hb_shadow1);
        hb_shadow2_sprite = Need<Image>(hb_shadow2);
        hb_shadow3_sprite = Need<Image>(hb_shadow3);
    }

    public override void Start() => HomeButtonsToAppear = true;

    public override void Update(float dt)
    {
        if (HomeButtonsToAppear)
        {
            buttonXPos = Mathf.Clamp(buttonXPos - (700 * dt), 405, 688);
            buttonShadowXScale = Mathf.Clamp(buttonShadowXScale + (1.5f * dt), 0, 1);
            buttonShadowYScale = Mathf.Clamp(buttonShadowYScale - (1.2f * dt), 1, 1.4f);
            hb_shadowAlpha = Mathf.Clamp(hb_shadowAlpha + (2.1f * dt), 0, 1);
        }
        else
        {
            buttonXPos = Mathf.Clamp(buttonXPos + (700 * dt), 405, 688);
            buttonShadowXScale = Mathf.Clamp(buttonShadowXScale - (1.5f * dt), 0, 1);
            buttonShadowYScale = Mathf.Clamp(buttonShadowYScale + (1.2f * dt), 1, 1.4f);
            hb_shadowAlpha = Mathf.Clamp(hb_shadowAlpha - (2.1f * dt), 0, 1);
        }
        HomeButtons.LocalPosition = new Vector3(buttonXPos, -188, 0);
        SetScaleXY(hb_shadow1, buttonShadowXScale, buttonShadowYScale);
        SetScaleXY(hb_shadow2, buttonShadowXScale, buttonShadowYScale);
        SetScaleXY(hb_shadow3, buttonShadowXScale, buttonShadowYScale);
        var shadow = Shadow(hb_shadowAlpha);
        hb_shadow1_sprite.Color = shadow;
        hb_shadow2_sprite.Color = shadow;
        hb_shadow3_sprite.Color = shadow;
        if (buttonShadowXScale == 0)
        {
            GameObject.SetActive(false);
        }
    }
}
