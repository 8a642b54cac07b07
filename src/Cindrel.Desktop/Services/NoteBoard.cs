using System.Numerics;
using Raylib_cs;

namespace Cindrel.Desktop.Services;

/// <summary>
/// A short note pinned over the game for two seconds, such as "Score posted": the answer to an
/// action that otherwise shows nothing. Any thread may post one (game-service answers come on
/// theirs); the newest replaces the one showing. It never takes a click or a key.
/// </summary>
public sealed class NoteBoard
{
    public const float Seconds = 2;
    private const float FadeSeconds = 0.3f;

    private readonly Lock gate = new();
    private string? pending;
    private float age;

    /// <summary>Raised on the game thread when a note goes up, for the log.</summary>
    public event Action<string>? Shown;

    /// <summary>The note on show, or null.</summary>
    public string? Current { get; private set; }

    public void Show(string text)
    {
        lock (gate)
        {
            pending = text;
        }
    }

    public void Update(float dt)
    {
        string? next;
        lock (gate)
        {
            next = pending;
            pending = null;
        }
        if (next is not null)
        {
            Current = next;
            age = 0;
            Shown?.Invoke(next);
            return;
        }
        if (Current is not null)
        {
            age += dt;
            if (age >= Seconds)
            {
                Current = null;
            }
        }
    }

    /// <summary>A slip of notebook paper at the top of the page, in blue ink, fading out at the end.</summary>
    public void Draw(OverlayFrame frame, Font font)
    {
        if (Current is not { } text)
        {
            return;
        }
        var alpha = Math.Clamp((Seconds - age) / FadeSeconds, 0, 1);
        var s = frame.Scale;
        var px = 28 * s;
        var measured = Raylib.MeasureTextEx(font, text, px, px / 12);
        var w = measured.X + (90 * s);
        var h = 58 * s;
        var centre = frame.ToWindow(new Vector2(640, 52));
        var slip = new Rectangle(centre.X - (w / 2), centre.Y - (h / 2), w, h);
        Color Fade(Color c) => new(c.R, c.G, c.B, (byte)(c.A * alpha));
        Raylib.DrawRectangleRounded(new Rectangle(slip.X + (5 * s), slip.Y + (6 * s), w, h), 0.2f, 6, Fade(new Color(0, 0, 0, 90)));
        Raylib.DrawRectangleRounded(slip, 0.2f, 6, Fade(OverlayPainter.Paper));
        Raylib.DrawLineEx(new Vector2(slip.X + (34 * s), slip.Y + (4 * s)), new Vector2(slip.X + (34 * s), slip.Y + h - (4 * s)), MathF.Max(1, 2 * s), Fade(OverlayPainter.Margin));
        Raylib.DrawLineEx(new Vector2(slip.X + (8 * s), slip.Y + h - (12 * s)), new Vector2(slip.X + w - (8 * s), slip.Y + h - (12 * s)), MathF.Max(1, s), Fade(OverlayPainter.Rule));
        Raylib.DrawTextEx(font, text, new Vector2(slip.X + (56 * s), centre.Y - (measured.Y / 2)), px, px / 12, Fade(OverlayPainter.Ink));
    }
}
