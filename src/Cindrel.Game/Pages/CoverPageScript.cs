/*
 * Drives the cover and its shadow from one flag, raised in Start, and switches the object off once
 * the shadow has closed.
 */
using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>The notebook cover: it opens by narrowing, and its shadow lingers a little longer.</summary>
public sealed class CoverPageScript : PageAnimator
{
    private AnimationTable motion = null!;
    public bool coverPageToAppear;

    public float CoverXScale => motion[Part.Width];
    public float ShadowXScale => motion[Part.ShadowWidth];
    public float ShadowAlpha => motion[Part.ShadowAlpha];

    public override void Awake()
    {
        motion = new AnimationTable(() => coverPageToAppear, PageMotions.Cover, Need("NoteBookFront"), Need("NoteBookShadow"));
    }

    public override void Start() => coverPageToAppear = true;

    public override void Update(float dt)
    {
        motion.Step(dt);
        // Waits for the shadow, not the cover, so the shadow can finish. Comparing with exactly 0
        // works because the table clamps onto its bounds.
        if (motion[Part.ShadowWidth] == 0)
        {
            GameObject.SetActive(false);
        }
    }
}
