using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>The notebook cover: it opens by narrowing, and its shadow lingers a little longer.</summary>
public sealed class CoverPageScript : PageAnimator
{
    private AnimationTable motion = null!;
    private AnimatedValue width = null!;
    private AnimatedValue shadowWidth = null!;
    private AnimatedValue shadowAlpha = null!;
    public bool coverPageToAppear;

    public float CoverXScale => width.Value;
    public float ShadowXScale => shadowWidth.Value;
    public float ShadowAlpha => shadowAlpha.Value;

    public override void Awake()
    {
        var coverPage = Need("NoteBookFront");
        var coverShadow = Need("NoteBookShadow");
        motion = new AnimationTable(() => coverPageToAppear);
        width = motion.Row(1, 2, 0, 1, Channel.ScaleX, coverPage);
        // The shadow comes back faster than it goes, so it lingers a little as the cover opens.
        shadowWidth = motion.Row(1, (2.5f, 1), 0, 1, Channel.ScaleX, coverShadow);
        shadowAlpha = motion.Row(1, 1, 0, 1, Channel.ShadowAlpha, coverShadow);
    }

    public override void Start() => coverPageToAppear = true;

    public override void Update(float dt)
    {
        motion.Step(dt);
        if (shadowWidth.Value == 0)
        {
            GameObject.SetActive(false);
        }
    }
}
