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
    private AnimationTable motion = null!;
    public bool stopTimer;
    private TextLabel[] minuteDigits = null!;
    private TextLabel[] secondDigits = null!;
    private CoverPageScript cover = null!;
    private LevelSelectPage levelPage = null!;
    private int sec;
    private int min;
    // The part of a second counted since the clock last ticked.
    private float pastSecond;
    public bool clockToAppear;

    public float ClockXScale => motion[Part.Width];
    public float ClockYScale => motion[Part.Height];
    public float ShadowAlpha => motion[Part.ShadowAlpha];
    public int Seconds => sec;
    public int Minutes => min;

    /// <summary>
    /// The seconds the clock's face shows (minutes times sixty plus seconds), read from its four
    /// digits as the player sees them; a slot that holds no single digit reads as 0.
    /// </summary>
    public int ShownSeconds =>
        (600 * DigitDisplay.Read(minuteDigits[0])) + (60 * DigitDisplay.Read(minuteDigits[1]))
        + (10 * DigitDisplay.Read(secondDigits[0])) + DigitDisplay.Read(secondDigits[1]);

    public override void Awake()
    {
        motion = new AnimationTable(() => clockToAppear, PageMotions.GrowIn, Need("Clock"), Need("ClockShadow"));
        minuteDigits = [Need<TextLabel>(Need("TimerText1")), Need<TextLabel>(Need("TimerText2"))];
        secondDigits = [Need<TextLabel>(Need("TimerText4")), Need<TextLabel>(Need("TimerText5"))];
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
        motion.Write();
        clockToAppear = false;
    }

    public override void Update(float dt)
    {
        motion.Step(dt);
        if (clockToAppear)
        {
            // Counting starts once the clock is fully grown.
            if (motion[Part.Width] == 1 && !stopTimer && PuzzleInFront)
            {
                Count(dt);
            }
        }
        else
        {
            DigitDisplay.Show(0, minuteDigits);
            DigitDisplay.Show(0, secondDigits);
            sec = 0;
            min = 0;
            pastSecond = 0;
            stopTimer = false;
        }
        if (motion[Part.Height] == 0)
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
        if (sec < 60)
        {
            DigitDisplay.Show(sec, secondDigits);
        }
        else
        {
            sec = 0;
            min++;
        }
        if (min < 60)
        {
            DigitDisplay.Show(min, minuteDigits);
        }
        else
        {
            stopTimer = true;
        }
    }
}
