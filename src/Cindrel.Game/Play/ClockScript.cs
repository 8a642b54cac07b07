using System.Numerics;
using Cindrel.Game.Pages;
using Cindrel.Platform;

namespace Cindrel.Game.Play;

/// <summary>
/// The level clock: grows in, counts whole seconds once fully grown, stops when told or at 59:59,
/// and reads 00:00 again whenever it is hidden. It counts only the time the puzzle is in front of
/// the player: it waits, keeping its reading, while the window is away or something covers the page.
/// </summary>
public sealed class ClockScript : PageAnimator
{
    private static readonly string[] DigitTexts = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private SceneObject clock = null!;
    private float clockXScale = 1.2f;
    private float clockYScale;
    private SceneObject shadow = null!;
    private float shadowXScale = 1.3f;
    private float shadowYScale = 0.5f;
    private Image ShadowSprite = null!;
    private float shadowAlpha;
    public bool stopTimer;
    private TextLabel Digit1 = null!;
    private TextLabel Digit2 = null!;
    private TextLabel Digit3 = null!;
    private TextLabel Digit4 = null!;
    private CoverPageScript cover = null!;
    private LevelSelectPage levelPage = null!;
    private int sec;
    private int min;
    // The part of a second counted since the clock last ticked.
    private float pastSecond;
    public bool clockToAppear;

    public float ClockXScale => clockXScale;
    public float ClockYScale => clockYScale;
    public float ShadowAlpha => shadowAlpha;
    public int Seconds => sec;
    public int Minutes => min;

    public override void Awake()
    {
        clock = Need("Clock");
        shadow = Need("ClockShadow");
        ShadowSprite = Need<Image>(shadow);
        Digit1 = Need<TextLabel>(Need("TimerText1"));
        Digit2 = Need<TextLabel>(Need("TimerText2"));
        Digit3 = Need<TextLabel>(Need("TimerText4"));
        Digit4 = Need<TextLabel>(Need("TimerText5"));
        cover = Scene.FindObjectOfType<CoverPageScript>() ?? throw new InvalidOperationException("ClockScript: the scene has no CoverPageScript");
        levelPage = Scene.FindObjectOfType<LevelSelectPage>() ?? throw new InvalidOperationException("ClockScript: the scene has no LevelSelectPage");
    }

    /// <summary>True while the player can see the puzzle: the window is up and in front, and no page or card lies over it.</summary>
    public bool PuzzleInFront
    {
        get
        {
            var app = Platform.App;
            return app.HasFocus && !app.IsMinimised && !app.IsCovered
                && !(cover.GameObject.ActiveSelf && cover.coverPageToAppear)
                && !(levelPage.GameObject.ActiveSelf && levelPage.levelPageToAppear);
        }
    }

    public override void Start()
    {
        clock.LocalScale = new Vector3(1.2f, 0, 1);
        shadow.LocalScale = new Vector3(1.3f, 0.5f, 1);
        ShadowSprite.Color = Shadow(0);
        clockToAppear = false;
    }

    public override void Update(float dt)
    {
        if (clockToAppear)
        {
            clockXScale = Mathf.Clamp(clockXScale - (0.4f * dt), 1, 1.2f);
            clockYScale = Mathf.Clamp(clockYScale + (2 * dt), 0, 1);
            shadowXScale = Mathf.Clamp(shadowXScale - (0.6f * dt), 1, 1.3f);
            shadowYScale = Mathf.Clamp(shadowYScale + dt, 0.5f, 1);
            shadowAlpha = Mathf.Clamp(shadowAlpha + (1.4f * dt), 0, 0.7f);
            if (clockXScale == 1 && !stopTimer && PuzzleInFront)
            {
                Count(dt);
            }
        }
        else
        {
            clockXScale = Mathf.Clamp(clockXScale + (0.4f * dt), 1, 1.2f);
            clockYScale = Mathf.Clamp(clockYScale - (2 * dt), 0, 1);
            shadowXScale = Mathf.Clamp(shadowXScale + (0.6f * dt), 1, 1.3f);
            shadowYScale = Mathf.Clamp(shadowYScale - dt, 0.5f, 1);
            shadowAlpha = Mathf.Clamp(shadowAlpha - (1.4f * dt), 0, 0.7f);
            Digit1.Text = DigitTexts[0];
            Digit2.Text = DigitTexts[0];
            Digit3.Text = DigitTexts[0];
            Digit4.Text = DigitTexts[0];
            sec = 0;
            min = 0;
            pastSecond = 0;
            stopTimer = false;
        }
        clock.LocalScale = new Vector3(clockXScale, clockYScale, GameObject.LocalScale.Z);
        SetScaleXY(shadow, shadowXScale, shadowYScale);
        ShadowSprite.Color = Shadow(shadowAlpha);
        if (clockYScale == 0)
        {
            GameObject.SetActive(false);
        }
    }

    // Whatever a long frame carries beyond one second is dropped: a stall adds one second at most.
    private void Count(float d)
    {
        pastSecond += d;
        if (pastSecond >= 1)
        {
            pastSecond = 0;
            sec++;
        }
        if (sec < 10)
        {
            Digit3.Text = DigitTexts[0];
            Digit4.Text = DigitTexts[sec];
        }
        else if (sec < 60)
        {
            Digit3.Text = DigitTexts[sec / 10];
            Digit4.Text = DigitTexts[sec % 10];
        }
        else
        {
            sec = 0;
            min++;
        }
        if (min < 10)
        {
            Digit1.Text = DigitTexts[0];
            Digit2.Text = DigitTexts[min];
        }
        else if (min < 60)
        {
            Digit1.Text = DigitTexts[min / 10];
            Digit2.Text = DigitTexts[min % 10];
        }
        else
        {
            stopTimer = true;
        }
    }
}
