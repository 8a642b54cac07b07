/*
 * Draws the three advertisement cards and, on two of them, counts time to decide what the close
 * button offers. Each constructor adds its buttons through the OverlayScreen base, Tick adds up
 * frame times in seconds, and DrawContent paints from the resulting state. The interstitial keeps
 * its close button disabled until the wait is over, while the rewarded video can be left early but
 * calls onFinished once if it plays through. The banner card has no timer.
 */
using System.Globalization;

namespace Cindrel.Desktop.Services;

/// <summary>A full-window interstitial: its close button wakes up after a few seconds.</summary>
public sealed class InterstitialScreen : OverlayScreen
{
    private readonly HouseAd ad;
    private readonly float closableAfter;
    private readonly OverlayButton close;
    private float shown;

    public InterstitialScreen(HouseAd ad, float closableAfter, Action onVisit)
    {
        this.ad = ad;
        this.closableAfter = closableAfter;
        AddButton("Visit", new Box(420, 500, 200, 72), onVisit).Caption = "Take a look";
        close = AddButton("Close", new Box(660, 500, 200, 72), Close);
        // Comes last because it writes to close, which must exist by then, and gives the button
        // its right state before the first Tick. A closableAfter of 0 makes the card closable at
        // once.
        UpdateClose();
    }

    public HouseAd Ad => ad;

    public bool CanClose => shown >= closableAfter;

    protected override void Tick(float dt)
    {
        shown += dt;
        UpdateClose();
    }

    // The back key, like the close button, waits for the countdown.
    protected override void OnEscape()
    {
        if (CanClose)
        {
            Close();
        }
    }

    private void UpdateClose()
    {
        close.Enabled = CanClose;
        close.Primary = CanClose;
        // Rounding up keeps the caption from reaching 0 while the button is still disabled: with
        // closableAfter 5, a shown of 3.2 leaves 1.8 and reads "Close in 2", and 4.9 still reads
        // "Close in 1".
        close.Caption = CanClose ? "Close" : "Close in " + Math.Ceiling(closableAfter - shown).ToString(CultureInfo.InvariantCulture);
    }

    protected override void DrawContent(OverlayPainter painter)
    {
        painter.TextLeft("Advertisement", Card.X + 90, Card.Y + 40, 26, OverlayPainter.Faded);
        painter.TextRightOfMargin(ad.Title, Card, 250, 56, OverlayPainter.Red);
        painter.TextRightOfMargin(ad.Line, Card, 350, 32, OverlayPainter.Ink);
    }
}

/// <summary>
/// A rewarded video: a countdown that pays the reward only when it runs to its end. It can be
/// closed at any moment; closed early, it pays nothing.
/// </summary>
public sealed class RewardedVideoScreen : OverlayScreen
{
    private readonly HouseAd ad;
    private readonly float length;
    private readonly Action onFinished;
    private readonly OverlayButton close;
    private float played;

    public RewardedVideoScreen(HouseAd ad, float length, Action onFinished, Action onVisit)
    {
        this.ad = ad;
        this.length = length;
        this.onFinished = onFinished;
        AddButton("Visit", new Box(420, 500, 200, 72), onVisit).Caption = "Take a look";
        close = AddButton("Close", new Box(660, 500, 200, 72), Close);
        UpdateClose();
    }

    public bool Finished { get; private set; }

    public float SecondsLeft => MathF.Max(0, length - played);

    protected override void Tick(float dt)
    {
        // Once finished, time stops counting, so onFinished cannot run a second time while the
        // card stays open.
        if (Finished)
        {
            return;
        }
        played += dt;
        if (played >= length)
        {
            // Set before the callback, so onFinished already sees a finished video. A length of 0
            // gets here on the first Tick.
            Finished = true;
            onFinished();
        }
        UpdateClose();
    }

    private void UpdateClose()
    {
        // Unlike the interstitial's, this button is not disabled during the countdown; its wording
        // and emphasis tell whether leaving now gives up the reward.
        close.Caption = Finished ? "Close" : "Skip";
        close.Primary = Finished;
    }

    protected override void DrawContent(OverlayPainter painter)
    {
        painter.TextLeft("Rewarded video", Card.X + 90, Card.Y + 40, 26, OverlayPainter.Faded);
        painter.TextRightOfMargin(ad.Title, Card, 230, 56, OverlayPainter.Red);
        painter.TextRightOfMargin(ad.Line, Card, 320, 32, OverlayPainter.Ink);
        // A length of 0 or less draws a full bar instead of dividing by zero; otherwise 6 seconds
        // played of 15 give 0.4.
        painter.Bar(new Box(300, 400, 680, 26), length <= 0 ? 1 : played / length, OverlayPainter.Gold);
        var note = Finished
            ? "Hint unlocked: close the video to see it."
            : "Hint in " + Math.Ceiling(SecondsLeft).ToString(CultureInfo.InvariantCulture) + " s. Skipping now gives no hint.";
        painter.TextRightOfMargin(note, Card, 455, 26, OverlayPainter.Pencil);
    }
}

/// <summary>The banner opened into a full card after a click on it.</summary>
public sealed class BannerCard : OverlayScreen
{
    private readonly HouseAd ad;

    public BannerCard(HouseAd ad, Action onVisit)
    {
        this.ad = ad;
        AddButton("Visit", new Box(420, 500, 200, 72), onVisit).Caption = "Take a look";
        AddButton("Close", new Box(660, 500, 200, 72), Close).Primary = true;
    }

    protected override void DrawContent(OverlayPainter painter)
    {
        painter.TextLeft("Advertisement", Card.X + 90, Card.Y + 40, 26, OverlayPainter.Faded);
        painter.TextRightOfMargin(ad.Title, Card, 250, 56, OverlayPainter.Red);
        painter.TextRightOfMargin(ad.Line, Card, 350, 32, OverlayPainter.Ink);
    }
}
