/*
 * Animates the level page in and out: Awake ties the LevelPage rows to the page and its shadow,
 * with levelPageToAppear choosing the direction, and Update steps them each frame.
 */
using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>The level page grows out from its left edge, its shadow stretching behind it.</summary>
public sealed class LevelSelectPage : PageAnimator
{
    private AnimationTable motion = null!;
    public bool levelPageToAppear;

    public float PageXScale => motion[Part.Width];
    public float ShadowXScale => motion[Part.ShadowWidth];
    public float ShadowYScale => motion[Part.ShadowHeight];
    public float ShadowAlpha => motion[Part.ShadowAlpha];

    public override void Awake()
    {
        motion = new AnimationTable(() => levelPageToAppear, PageMotions.LevelPage, Need("LevelSelect"), Need("LevelPageShadow"));
    }

    public override void Start()
    {
        motion.Write();
        levelPageToAppear = false;
    }

    public override void Update(float dt)
    {
        motion.Step(dt);
        // Tested after the step, so the frame that closes the page also switches it off.
        if (motion[Part.Width] == 0)
        {
            GameObject.SetActive(false);
        }
    }
}
