using Raylib_cs;

namespace Cindrel.Desktop.Services;

/// <summary>
/// Every overlay of the desktop services in one place for the window host: the banner strip and
/// the full-window cards (advertisements, leaderboard, achievements), the newest on top. While a
/// card is up, or a press that began on one is still held, the game gets no input.
/// A card takes the focus from the game as a phone's ad or leaderboard screen would; the host
/// hears it through <see cref="FocusChanged"/>, raised from <see cref="Update"/>.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "It is a stack: the newest card is on top and is the one shown.")]
public sealed class OverlayStack : IOverlay
{
    private readonly List<OverlayScreen> screens = [];
    private bool capturing;
    private bool gameHasFocus = true;

    public BannerStrip? Banner { get; set; }

    /// <summary>The short notes that answer actions with no other visible effect; drawn over everything.</summary>
    public NoteBoard Notes { get; } = new();

    /// <summary>True when the game gains the focus back, false when a card takes it.</summary>
    public event Action<bool>? FocusChanged;

    public IReadOnlyList<OverlayScreen> Screens => screens;

    public OverlayScreen? Top => screens.Count == 0 ? null : screens[^1];

    public bool IsOpen => screens.Count > 0 || Banner?.IsShowing == true;

    public bool BlocksInput => screens.Count > 0 || capturing;

    /// <summary>True while a screen (an advertisement, a services card) hides the game: its clock waits.</summary>
    public bool CoversGame => screens.Count > 0;

    /// <summary>Puts a card on top; call on the game thread.</summary>
    public void Open(OverlayScreen screen) => screens.Add(screen);

    public bool Update(float dt, OverlayInput input, OverlayFrame frame)
    {
        Notes.Update(dt);
        bool consumed;
        if (Top is { } top)
        {
            top.Update(dt, input, frame);
            consumed = input.Pressed || input.Released || input.Escape;
            capturing |= input.Pressed;
        }
        else if (capturing)
        {
            consumed = input.Pressed || input.Released || input.Escape;
        }
        else
        {
            consumed = Banner?.Update(input, frame) == true;
        }
        if (input.Released)
        {
            capturing = false;
        }
        screens.RemoveAll(s => !s.IsOpen);
        var focus = screens.Count == 0;
        if (focus != gameHasFocus)
        {
            gameHasFocus = focus;
            FocusChanged?.Invoke(focus);
        }
        return consumed;
    }

    public void Draw(OverlayFrame frame, Font font)
    {
        Banner?.Draw(frame, font);
        foreach (var screen in screens)
        {
            screen.Draw(frame, font);
        }
        Notes.Draw(frame, font);
    }
}
