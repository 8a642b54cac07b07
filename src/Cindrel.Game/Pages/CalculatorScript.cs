using System.Numerics;
using Cindrel.Game.Scene;
using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>The calculator page, and the red message that floats up after a wrong answer.</summary>
public sealed class CalculatorScript : PageAnimator
{
    private AnimationTable motion = null!;
    private AnimatedValue width = null!;
    private AnimatedValue height = null!;
    private AnimatedValue shadowWidth = null!;
    private AnimatedValue shadowHeight = null!;
    private AnimatedValue shadowAlpha = null!;
    public bool calculatorToAppear;
    public bool wrongMessageToAppear;
    private TextLabel wrongMessage = null!;
    private float wrongMessageY;
    private float wrongMessageAlpha;
    private float wrongMessageDisplayTime;

    public float CalculatorXScale => width.Value;
    public float CalculatorYScale => height.Value;
    public float ShadowXScale => shadowWidth.Value;
    public float ShadowYScale => shadowHeight.Value;
    public float ShadowAlpha => shadowAlpha.Value;
    public float WrongMessageY => wrongMessageY;
    public float WrongMessageAlpha => wrongMessageAlpha;
    public float WrongMessageDisplayTime => wrongMessageDisplayTime;

    public override void Awake()
    {
        var calculator = Need("Calculator");
        var shadow = Need("CalculatorShadow");
        motion = new AnimationTable(() => calculatorToAppear);
        width = motion.Row(0, 2, 0, 1, Channel.ScaleX, calculator);
        height = motion.Row(1.2f, -0.4f, 1, 1.2f, Channel.ScaleY, calculator);
        shadowWidth = motion.Row(0.5f, 1, 0.5f, 1, Channel.ScaleX, shadow);
        shadowHeight = motion.Row(1.3f, -0.6f, 1, 1.3f, Channel.ScaleY, shadow);
        shadowAlpha = motion.Row(0, 1.4f, 0, 0.7f, Channel.ShadowAlpha, shadow);
        wrongMessage = Need<TextLabel>(Need("wrongMessage"));
    }

    public override void Start()
    {
        motion.Write();
        calculatorToAppear = false;
        wrongMessageToAppear = false;
    }

    public override void Update(float dt)
    {
        motion.Step(dt);
        if (width.Value == 0)
        {
            GameObject.SetActive(false);
        }
        StepWrongMessage(dt);
    }

    // The alpha is left unclamped on purpose: it overshoots to about 2 so the message holds fully
    // opaque for the middle second before fading.
    private void StepWrongMessage(float dt)
    {
        if (wrongMessageToAppear)
        {
            wrongMessageY += 100 * dt;
            var t = wrongMessageDisplayTime;
            if (t >= 0 && t <= 1)
            {
                wrongMessageAlpha += 2 * dt;
            }
            else if (t > 1 && t <= 2)
            {
                wrongMessageAlpha -= 2 * dt;
            }
            else if (t > 2)
            {
                wrongMessageToAppear = false;
            }
            wrongMessageDisplayTime += dt;
        }
        else
        {
            wrongMessageY = 125;
            wrongMessageAlpha = 0;
            wrongMessageDisplayTime = 0;
        }
        wrongMessage.Color = Palette.Red.WithAlpha(wrongMessageAlpha);
        var o = wrongMessage.GameObject;
        o.LocalPosition = new Vector3(o.LocalPosition.X, wrongMessageY, 0);
    }
}
