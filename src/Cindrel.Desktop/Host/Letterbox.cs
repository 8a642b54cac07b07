using System.Numerics;

namespace Cindrel.Desktop.Host;

/// <summary>
/// Where the 1280 x 720 canvas lands inside a window of any size: scaled uniformly to fit and
/// centred, with bars on the two spare sides (in a small window, raised clear of the banner). Maps window pixels back to canvas coordinates.
/// </summary>
internal readonly record struct Letterbox(float OffsetX, float OffsetY, float Scale)
{
    public const int CanvasWidth = 1280;
    public const int CanvasHeight = 720;
    public const float CanvasHalfWidth = CanvasWidth / 2f;
    public const float CanvasHalfHeight = CanvasHeight / 2f;

    public static Letterbox Fit(float windowWidth, float windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new Letterbox(0, 0, 1);
        }
        var scale = MathF.Min(windowWidth / CanvasWidth, windowHeight / CanvasHeight);
        var offsetY = (windowHeight - (CanvasHeight * scale)) / 2;
        // The banner strip covers only the notebook's bottom margin, which no button uses. In a
        // small window its readable minimum is taller than that margin, so the canvas shrinks and
        // rises until the margin's top edge meets the strip.
        var strip = Services.BannerStrip.Area(new Services.OverlayFrame(windowWidth, windowHeight)).H;
        var controls = CanvasHeight - Services.BannerStrip.ReferenceHeight;
        if (offsetY + (controls * scale) > windowHeight - strip)
        {
            scale = MathF.Min(scale, (windowHeight - strip) / controls);
            offsetY = MathF.Max(0, MathF.Min((windowHeight - (CanvasHeight * scale)) / 2, windowHeight - strip - (controls * scale)));
        }
        return new Letterbox((windowWidth - (CanvasWidth * scale)) / 2, offsetY, scale);
    }

    public float Width => CanvasWidth * Scale;
    public float Height => CanvasHeight * Scale;

    /// <summary>Window pixel (origin top-left, y down) to canvas point (origin at the centre, y up).</summary>
    public Vector2 ToCanvas(Vector2 window) =>
        new(((window.X - OffsetX) / Scale) - (CanvasWidth / 2f), (CanvasHeight / 2f) - ((window.Y - OffsetY) / Scale));

    /// <summary>Canvas point (origin at the centre, y up) to window pixel (origin top-left, y down).</summary>
    public Vector2 ToWindow(Vector2 canvas) =>
        new(OffsetX + ((canvas.X + (CanvasWidth / 2f)) * Scale), OffsetY + (((CanvasHeight / 2f) - canvas.Y) * Scale));
}
