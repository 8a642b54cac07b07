/*
 * Unrolls the hint page while hintDialogToAppear is true and rolls it up otherwise. Each frame
 * steps the motion first, then places the picture belonging to the level named in the
 * CurrentPuzzle label, and a height of 0 puts that picture aside and switches the page off.
 */
using System.Numerics;
using Cindrel.Game.Flow;
using Cindrel.Game.Pages;
using Cindrel.Platform;

namespace Cindrel.Game.Play;

/// <summary>The hint page: unrolls, brings the level's hint picture into view, and puts it away after.</summary>
public sealed class HintPageScript : PageAnimator
{
    private static readonly Vector3 PutAway = new(-1000, 0, 0);

    private AnimationTable motion = null!;
    public bool hintDialogToAppear;
    private TextLabel currentPuzzle = null!;

    public float PageYScale => motion[Part.Height];
    public float ShadowAlpha => motion[Part.ShadowAlpha];

    public override void Awake()
    {
        motion = new AnimationTable(() => hintDialogToAppear, PageMotions.Unroll, Need("HintDialog"), Need("HintDialogShadow"));
        currentPuzzle = Need<TextLabel>(Need("CurrentPuzzle"));
    }

    public override void Start()
    {
        motion.Write();
        hintDialogToAppear = false;
    }

    public override void Update(float dt)
    {
        motion.Step(dt);
        if (hintDialogToAppear && CurrentHint() is { } shown)
        {
            shown.LocalPosition = Vector3.Zero;
        }
        if (motion[Part.Height] == 0)
        {
            if (CurrentHint() is { } hint)
            {
                hint.LocalPosition = PutAway;
            }
            GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Looked up afresh on each call because the label's text can change; null when no object bears
    /// the name, which both callers skip.
    /// </summary>
    private SceneObject? CurrentHint() => Scene.Find(SaveKeys.ForLevelText(SaveKeys.HintObjectPrefix, currentPuzzle.Text));
}
