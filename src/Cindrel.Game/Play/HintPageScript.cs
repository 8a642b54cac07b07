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
    private AnimatedValue height = null!;
    private AnimatedValue shadowAlpha = null!;
    public bool hintDialogToAppear;
    private TextLabel currentPuzzle = null!;

    public float PageYScale => height.Value;
    public float ShadowAlpha => shadowAlpha.Value;

    public override void Awake()
    {
        var hintDialog = Need("HintDialog");
        var shadow = Need("HintDialogShadow");
        motion = new AnimationTable(() => hintDialogToAppear);
        height = motion.Row(0, 2, 0, 1, Channel.ScaleY, hintDialog);
        motion.Row(0.5f, 1, 0.5f, 1, Channel.ScaleY, shadow);
        shadowAlpha = motion.Row(0, 1.4f, 0, 0.7f, Channel.ShadowAlpha, shadow);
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
        if (height.Value == 0)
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
