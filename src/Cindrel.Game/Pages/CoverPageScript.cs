using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>The notebook cover: it opens by narrowing, and its shadow lingers a little longer.</summary>
public sealed class CoverPageScript : PageAnimator
{
    private SceneObject coverPage = null!;
    private float CoverPageXscale = 1;
    private SceneObject coverShadow = null!;
    private float coverShadowXScale = 1;
    private Image coverShadowSprite = null!;
    private float shadowAlpha = 1;
    public bool coverPageToAppear;

    public float CoverXScale => CoverPageXscale;
    public float ShadowXScale => coverShadowXScale;
    public float ShadowAlpha => shadowAlpha;

    public override void Awake()
    {
        coverPage = Need("NoteBookFront");
        coverShadow = Need("NoteBookShadow");
        coverShadowSprite = Need<Image>(coverShadow);
    }

    public override void Start() => coverPageToAppear = true;

    public override void Update(float dt)
    {
        if (coverPageToAppear)
        {
            CoverPageXscale = Mathf.Clamp(CoverPageXscale + (2 * dt), 0, 1);
            coverShadowXScale = Mathf.Clamp(coverShadowXScale + (2.5f * dt), 0, 1);
            shadowAlpha = Mathf.Clamp(shadowAlpha + dt, 0, 1);
        }
        else
        {
            CoverPageXscale = Mathf.Clamp(CoverPageXscale - (2 * dt), 0, 1);
            coverShadowXScale = Mathf.Clamp(coverShadowXScale - dt, 0, 1);
            shadowAlpha = Mathf.Clamp(shadowAlpha - dt, 0, 1);
        }
        SetScaleX(coverPage, CoverPageXscale);
        SetScaleX(coverShadow, coverShadowXScale);
        coverShadowSprite.Color = Shadow(shadowAlpha);
        if (coverShadowXScale == 0)
        {
            GameObject.SetActive(false);
        }
    }
}
