namespace Cindrel.Desktop.Host;

/// <summary>
/// The window pixels a frame shown in part copies from the kept picture and puts on the window:
/// the part of the scene drawn again, and the banner's strip, which is drawn over the window every
/// frame and would otherwise darken its own edges. The whole window when the frame was drawn whole;
/// when a card, a note or the save notice is over the window, or was a frame ago (its pixels would
/// stay behind); when the banner came or went; for three frames when the window's size changed (the
/// software driver's buffers take the new size only at the second swap after it, and what was drawn
/// into them before is lost);
/// when asked (the focus came back, a shared picture was read off the back buffer); and at least
/// once a second, which mends a window another one was dragged across.
/// </summary>
internal sealed class PresentPlan
{
    public const double WholeAtLeastEvery = 1.0;

    /// <summary>Frames swapped whole from a change of the window's size on.</summary>
    public const int WholeAfterResize = 3;

    private readonly PixelBox[] parts = new PixelBox[2];
    private int count;
    private bool coveredBefore;
    private bool bannerBefore;
    private (int W, int H) sizeBefore;
    private double lastWhole = double.NegativeInfinity;
    private bool wholeAsked = true;
    private int resizedFrames;

    /// <summary>True when <see cref="Parts"/> is the whole window.</summary>
    public bool Whole { get; private set; } = true;

    /// <summary>What to copy and show this frame, inside the window; may overlap.</summary>
    public ReadOnlySpan<PixelBox> Parts => parts.AsSpan(0, count);

    /// <summary>The next frame goes to the window whole.</summary>
    public void AskWhole() => wholeAsked = true;

    /// <param name="now">Seconds on any steady clock.</param>
    /// <param name="sceneWhole">The kept picture was drawn whole this frame.</param>
    /// <param name="scenePart">The window pixels the scene drew again; empty on a still frame.</param>
    /// <param name="banner">The banner's strip while it shows.</param>
    /// <param name="covered">A card, a note or the save notice is drawn over the window this frame.</param>
    public void Plan(double now, int width, int height, bool sceneWhole, PixelBox scenePart, PixelBox? banner, bool covered)
    {
        var showing = banner is not null;
        resizedFrames = (width, height) != sizeBefore ? WholeAfterResize : Math.Max(0, resizedFrames - 1);
        Whole = sceneWhole || covered || coveredBefore || showing != bannerBefore || resizedFrames > 0
            || wholeAsked || now - lastWhole >= WholeAtLeastEvery;
        coveredBefore = covered;
        bannerBefore = showing;
        sizeBefore = (width, height);
        count = 0;
        if (Whole)
        {
            wholeAsked = false;
            lastWhole = now;
            parts[count++] = new PixelBox(0, 0, width, height);
            return;
        }
        Add(scenePart.Within(width, height));
        if (banner is { } strip)
        {
            Add(strip.Within(width, height));
        }
    }

    private void Add(PixelBox part)
    {
        if (!part.Empty)
        {
            parts[count++] = part;
        }
    }
}
