using Cindrel.Game.Pages;
using Cindrel.Platform;

namespace Cindrel.Game.Play;

/// <summary>
/// The level clock: grows in, counts whole seconds once fully grown, stops when told or at 59:59,
/// and reads 00:00 again whenever it is hidden.
/// </summary>
public sealed class ClockScript : PageAnimator
{
    private AnimationTable motion = null!;
    private AnimatedValue width = null!;
    private AnimatedValue height = null!;
    private AnimatedValue shadowAlpha = null!;
    public bool stopTimer;
    private TextLabel[] minuteDigits = null!;
    private TextLabel[] secondDigits = null!;
    private int sec;
    private int min;
    private float dt;
    public bool clockToAppear;

    public float ClockXScale => width.Value;
    public float ClockYScale => height.Value;
    public float ShadowAlpha => shadowAlpha.Value;
    public int Seconds => sec;
    public int Minutes => min;

    public override void Awake()
    {
        var clock = Need("Clock");
        var shadow = Need("ClockShadow");
        motion = new AnimationTable(() => clockToAppear);
        width = motion.Row(1.2f, -0.4f, 1, 1.2f, Channel.ScaleX, clock);
        height = motion.Row(0, 2, 0, 1, Channel.ScaleY, clock);
        motion.Row(1.3f, -0.6f, 1, 1.3f, Channel.ScaleX, shadow);
        motion.Row(0.5f, 1, 0.5f, 1, Channel.ScaleY, shadow);
        shadowAlpha = motion.Row(0, 1.4f, 0, 0.7f, Channel.ShadowAlpha, shadow);
        minuteDigits = [Need<TextLabel>(Need("TimerText1")), Need<TextLabel>(Need("TimerText2"))];
        secondDigits = [Need<TextLabel>(Need("TimerText4")), Need<TextLabel>(Need("TimerText5"))];
    }

    public override void Start()
    {
        motion.Write();
        clockToAppear = false;
    }

    public override void Update(float d)
    {
        motion.Step(d);
        if (clockToAppear)
        {
            // Counting starts once the clock is fully grown.
            if (width.Value == 1 && !stopTimer)
            {
                Count(d);
            }
        }
        else
        {
            DigitDisplay.Show(0, minuteDigits);
            DigitDisplay.Show(0, secondDigits);
            sec = 0;
            min = 0;
            dt = 0;
            stopTimer = false;
        }
        if (height.Value == 0)
        {
            GameObject.SetActive(false);
        }
    }

    // Whatever a long frame carries beyond one second is dropped: a stall adds one second at most.
    private void Count(float d)
    {
        dt += d;
        if (dt >= 1)
        {
            dt = 0;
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
