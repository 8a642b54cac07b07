using System.Numerics;
using Cindrel.Game.Scene;
using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>The calculator page, and the red message that floats up after a wrong answer.</summary>
public sealed class CalculatorScript : PageAnimator
{
    private AnimationTable motion = null!;
    public bool calculatorToAppear;
    public bool wrongMessageToAppear;
    private TextLabel wrongMessage = null!;
    private float wrongMessageY;
    private float wrongMessageAlpha;
    private float wrongMessageDisplayTime;

    public float CalculatorXScale => motion[Part.Width];
    public float CalculatorYScale => motion[Part.Height];
    public float ShadowXScale => motion[Part.ShadowWidth];
    public float ShadowYScale => motion[Part.ShadowHeight];
    public float ShadowAlpha => motion[Part.ShadowAlpha];

    /// <summary>
    /// Where the wrong-answer message starts: the strip of the left page above the clock, right of
    /// the level number, where it covers nothing. It drifts up a little as it fades in and out.
    /// </summary>
    public const float WrongMessageStartY = 291;
    public const float WrongMessageRise = 4;

    public float WrongMessageY => wrongMessageY;
    public float WrongMessageAlpha => wrongMessageAlpha;
    public float WrongMessageDisplayTime => wrongMessageDisplayTime;

    public override void Awake()
    {
        motion = new AnimationTable(() => calculatorToAppear, PageMotions.GrowInSideways, Need("Calculator"), Need("CalculatorShadow"));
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
        if (motion[Part.Width] == 0)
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
            wrongMessageY += WrongMessageRise * dt;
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
            wrongMessageY = WrongMessageStartY;
            wrongMessageAlpha = 0;
            wrongMessageDisplayTime = 0;
        }
        wrongMessage.Color = Palette.Red.WithAlpha(wrongMessageAlpha);
        var o = wrongMessage.GameObject;
        o.LocalPosition = new Vector3(o.LocalPosition.X, wrongMessageY, 0);
    }
}
