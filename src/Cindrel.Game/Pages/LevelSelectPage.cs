using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>The level page grows out from its left edge, its shadow stretching behind it.</summary>
public sealed class LevelSelectPage : PageAnimator
{
    private AnimationTable motion = null!;
    private AnimatedValue width = null!;
    private AnimatedValue shadowWidth = null!;
    private AnimatedValue shadowHeight = null!;
    private AnimatedValue shadowAlpha = null!;
    public bool levelPageToAppear;

    public float PageXScale => width.Value;
    public float ShadowXScale => shadowWidth.Value;
    public float ShadowYScale => shadowHeight.Value;
    public float ShadowAlpha => shadowAlpha.Value;

    public override void Awake()
    {
        var levelSelect = Need("LevelSelect");
        var shadow = Need("LevelPageShadow");
        motion = new AnimationTable(() => levelPageToAppear);
        width = motion.Row(0, 2, 0, 1, Channel.ScaleX, levelSelect);
        shadowWidth = motion.Row(0.3f, 1.4f, 0.3f, 1, Channel.ScaleX, shadow);
        shadowHeight = motion.Row(1.4f, -0.8f, 1, 1.4f, Channel.ScaleY, shadow);
        shadowAlpha = motion.Row(0, 1.4f, 0, 0.7f, Channel.ShadowAlpha, shadow);
    }

    public override void Start()
    {
        motion.Write();
        levelPageToAppear = false;
    }

    public override void Update(float dt)
    {
        motion.Step(dt);
        if (width.Value == 0)
        {
            GameObject.SetActive(false);
        }
    }
}
