using System.Numerics;
using Raylib_cs;

namespace Cindrel.Desktop.Services;

/// <summary>
/// The banner: a strip across the full width at the bottom of the window, as tall as the bottom
/// margin of the notebook that no control of the game uses (48 reference pixels, never under 32).
/// It shows once its ad has loaded; a click on it goes to the banner, never to the game.
/// </summary>
public sealed class BannerStrip
{
    public const float ReferenceHeight = 48;
    public const float MinimumHeight = 32;

    private volatile HouseAd? ad;
    private bool pressed;

    public BannerStrip(Action onClick) => OnClick = onClick;

    private Action OnClick { get; }

    public bool IsShowing => ad is not null;

    public HouseAd? Ad => ad;

    /// <summary>Called from the services' thread when a banner ad arrives.</summary>
    public void Show(HouseAd creative) => ad = creative;

    public static Box Area(OverlayFrame frame)
    {
        var h = MathF.Max(MinimumHeight, ReferenceHeight * frame.Scale);
        return new Box(0, frame.WindowHeight - h, frame.WindowWidth, h);
    }

    /// <summary>The rule drawn along the strip's top edge, centred on it.</summary>
    public static float RuleWidth(OverlayFrame frame) => MathF.Max(1, 2 * frame.Scale);

    public bool Update(OverlayInput input, OverlayFrame frame)
    {
        if (!IsShowing)
        {
            pressed = false;
            return false;
        }
        var over = Area(frame).Contains(input.Pointer);
        var used = pressed || (over && (input.Pressed || input.Released));
        if (input.Pressed && over)
        {
            pressed = true;
        }
        if (input.Released)
        {
            if (pressed && over)
            {
                OnClick();
            }
            pressed = false;
        }
        return used;
    }

    public void Draw(OverlayFrame frame, Font font)
    {
        if (ad is not { } creative)
        {
            return;
        }
        var area = Area(frame);
        var painter = new OverlayPainter(frame, font);
        OverlayPainter.Strip(area, OverlayPainter.Paper);
        Raylib.DrawLineEx(new Vector2(0, area.Y), new Vector2(area.W, area.Y), RuleWidth(frame), OverlayPainter.Margin);
        var px = area.H * 0.42f;
        painter.WindowText($"{creative.Title}  ·  {creative.Line}", area.Centre, px, OverlayPainter.Ink);
        painter.WindowText("Ad", new Vector2(area.X + (px * 1.2f), area.Centre.Y), px * 0.8f, OverlayPainter.Faded);
    }
}
