using System.Numerics;
using Raylib_cs;

namespace Cindrel.Desktop.Services;

/// <summary>The pointer and keys of one frame, in window pixels (origin top-left, y down).</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "The pointer is the mouse or the finger, not a memory address.")]
public readonly record struct OverlayInput(Vector2 Pointer, bool Pressed, bool Released, bool Escape)
{
    public static OverlayInput None => default;
}

/// <summary>An axis-aligned rectangle, x right and y down.</summary>
public readonly record struct Box(float X, float Y, float W, float H)
{
    public Vector2 Centre => new(X + (W / 2), Y + (H / 2));

    public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;

    public Rectangle ToRectangle() => new(X, Y, W, H);
}

/// <summary>
/// The window the overlays cover. Cards are laid out on the game's 1280 x 720 reference, top-left
/// origin, and scaled into the window the way the game's canvas is, so they sit over the notebook.
/// </summary>
public readonly record struct OverlayFrame(float WindowWidth, float WindowHeight)
{
    public const float CardWidth = 1280;
    public const float CardHeight = 720;

    public float Scale => WindowWidth <= 0 || WindowHeight <= 0 ? 1 : MathF.Min(WindowWidth / CardWidth, WindowHeight / CardHeight);
    public float OffsetX => (WindowWidth - (CardWidth * Scale)) / 2;
    public float OffsetY => (WindowHeight - (CardHeight * Scale)) / 2;

    public Box ToWindow(Box card) => new(OffsetX + (card.X * Scale), OffsetY + (card.Y * Scale), card.W * Scale, card.H * Scale);

    public Vector2 ToWindow(Vector2 card) => new(OffsetX + (card.X * Scale), OffsetY + (card.Y * Scale));
}

/// <summary>
/// Something the window draws over the game: an advertisement, a leaderboard. The host calls
/// <see cref="Update"/> before the game sees the frame's input and <see cref="Draw"/> after the
/// game's frame has been drawn.
/// </summary>
public interface IOverlay
{
    bool IsOpen { get; }

    /// <summary>True while the game underneath must get no click and no key.</summary>
    bool BlocksInput { get; }

    /// <summary>Advances the overlay by <paramref name="dt"/> seconds; true when it used the frame's input.</summary>
    bool Update(float dt, OverlayInput input, OverlayFrame frame);

    void Draw(OverlayFrame frame, Font font);
}
