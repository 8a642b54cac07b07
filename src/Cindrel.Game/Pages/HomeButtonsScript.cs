/*
 * Slides the strip and scales its three shadows from one flag, then switches the object off when
 * the shadows have no width left.
 */
using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>The strip of home buttons slides in from the right edge rather than growing.</summary>
public sealed class HomeButtonsScript : PageAnimator
{
    private AnimationTable motion = null!;
    public bool HomeButtonsToAppear;

    public float ButtonXPos => motion[Part.Slide];
    public float ShadowXScale => motion[Part.ShadowWidth];
    public float ShadowYScale => motion[Part.ShadowHeight];
    public float ShadowAlpha => motion[Part.ShadowAlpha];

    public override void Awake()
    {
        motion = new AnimationTable(() => HomeButtonsToAppear, PageMotions.HomeButtons, Need("HomeButtons"), Need("sb_shadow"), Need("lb_shadow"), Need("hb_shadow"));
    }

    public override void Start() => HomeButtonsToAppear = true;

    public override void Update(float dt)
    {
        motion.Step(dt);
        // The strip's own value is a position, not a size, so the shadow width, shared by the
        // three shadows, decides when hiding is complete.
        if (motion[Part.ShadowWidth] == 0)
        {
            GameObject.SetActive(false);
        }
    }
}
