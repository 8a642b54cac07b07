using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>The strip of home buttons slides in from the right edge rather than growing.</summary>
public sealed class HomeButtonsScript : PageAnimator
{
    private AnimationTable motion = null!;
    private AnimatedValue stripX = null!;
    private AnimatedValue shadowWidth = null!;
    private AnimatedValue shadowHeight = null!;
    private AnimatedValue shadowAlpha = null!;
    public bool HomeButtonsToAppear;

    public float ButtonXPos => stripX.Value;
    public float ShadowXScale => shadowWidth.Value;
    public float ShadowYScale => shadowHeight.Value;
    public float ShadowAlpha => shadowAlpha.Value;

    public override void Awake()
    {
        SceneObject[] shadows = [Need("sb_shadow"), Need("lb_shadow"), Need("hb_shadow")];
        motion = new AnimationTable(() => HomeButtonsToAppear);
        stripX = motion.Row(405, -700, 405, 688, Channel.PositionX, Need("HomeButtons"));
        shadowWidth = motion.Row(1, 1.5f, 0, 1, Channel.ScaleX, shadows);
        shadowHeight = motion.Row(1, -1.2f, 1, 1.4f, Channel.ScaleY, shadows);
        shadowAlpha = motion.Row(1, 2.1f, 0, 1, Channel.ShadowAlpha, shadows);
    }

    public override void Start() => HomeButtonsToAppear = true;

    public override void Update(float dt)
    {
        motion.Step(dt);
        if (shadowWidth.Value == 0)
        {
            GameObject.SetActive(false);
        }
    }
}
