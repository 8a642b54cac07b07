using System.Numerics;
using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>The calculator page, and the red message that floats up after a wrong answer.</summary>
public sealed class CalculatorScript : PageAnimator
{
    private SceneObject calculator = null!;
    private float calculatorXScale;
    private float calculatorYScale = 1.2f;
    private SceneObject shadow = null!;
    private float shadowXScale = 0.5f;
    private float shadowYScale = 1.3f;
    private Image ShadowSprite = null!;
    private float shadowAlpha;
    public bool calculatorToAppear;
    public bool wrongMessageToAppear;
    private TextLabel wrongMessage = null!;
    private float wrongMessageY;
    private float wrongMessageAlpha;
    private float wrongMessageDisplayTime;

    public float CalculatorXScale => calculatorXScale;
    public float CalculatorYScale => calculatorYScale;
    public float ShadowXScale => shadowXScale;
    public float ShadowYScale => shadowYScale;
    public float ShadowAlpha => shadowAlpha;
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
        calculator = Need("Calculator");
        shadow = Need("CalculatorShadow");
        ShadowSprite = Need<Image>(shadow);
        wrongMessage = Need<TextLabel>(Need("wrongMessage"));
    }

    public override void Start()
    {
        calculator.LocalScale = new Vector3(0, 1.2f, 1);
        shadow.LocalScale = new Vector3(0.5f, 1.3f, 1);
        ShadowSprite.Color = Shadow(0);
        calculatorToAppear = false;
        wrongMessageToAppear = false;
    }

    public override void Update(float dt)
    {
        if (calculatorToAppear)
        {
            calculatorXScale = Mathf.Clamp(calculatorXScale + (2 * dt), 0, 1);
            calculatorYScale = Mathf.Clamp(calculatorYScale - (0.4f * dt), 1, 1.2f);
            shadowXScale = Mathf.Clamp(shadowXScale + dt, 0.5f, 1);
            shadowYScale = Mathf.Clamp(shadowYScale - (0.6f * dt), 1, 1.3f);
            shadowAlpha = Mathf.Clamp(shadowAlpha + (1.4f * dt), 0, 0.7f);
        }
        else
        {
            calculatorXScale = Mathf.Clamp(calculatorXScale - (2 * dt), 0, 1);
            calculatorYScale = Mathf.Clamp(calculatorYScale + (0.4f * dt), 1, 1.2f);
            shadowXScale = Mathf.Clamp(shadowXScale - dt, 0.5f, 1);
            shadowYScale = Mathf.Clamp(shadowYScale + (0.6f * dt), 1, 1.3f);
            shadowAlpha = Mathf.Clamp(shadowAlpha - (1.4f * dt), 0, 0.7f);
        }
        calculator.LocalScale = new Vector3(calculatorXScale, calculatorYScale, GameObject.LocalScale.Z);
        SetScaleXY(shadow, shadowXScale, shadowYScale);
        ShadowSprite.Color = Shadow(shadowAlpha);
        if (calculatorXScale == 0)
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
        wrongMessage.Color = new Color4(0.88f, 0, 0, wrongMessageAlpha);
        var o = wrongMessage.GameObject;
        o.LocalPosition = new Vector3(o.LocalPosition.X, wrongMessageY, 0);
    }
}
