using Raylib_cs;

namespace Cindrel.Desktop.Host;

/// <summary>
/// Presents less often while nothing changes: once a run of frames has kept the same canvas and
/// no input came, the loop rests up to a twentieth of a second between frames, looking for input
/// at the full rate all the while, so a key or a click is answered by the very next frame. Any
/// change on screen or any input brings the full rate back at once.
/// </summary>
internal sealed class IdlePacer(int fullRate)
{
    private const double RestSeconds = 1.0 / 20;

    private readonly int[] pendingKeys = new int[32];
    private readonly int[] pendingChars = new int[32];
    private int keyCount;
    private int charCount;
    private int charRead;
    private StillRun still;
    private bool lastFocused = true;

    /// <summary>How many frames have rested, for the frame-rate line.</summary>
    public int Rests { get; set; }

    /// <summary>Keys that went down while resting first, then raylib's queue, in order; raylib forgets its queue at each poll.</summary>
    public void TakeKeys(List<KeyboardKey> into)
    {
        for (var i = 0; i < keyCount; i++)
        {
            into.Add((KeyboardKey)pendingKeys[i]);
        }
        keyCount = 0;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            into.Add((KeyboardKey)key);
        }
    }

    /// <summary>The next typed character: those typed while resting first, then raylib's queue; 0 when none.</summary>
    public int NextChar()
    {
        if (charRead < charCount)
        {
            return pendingChars[charRead++];
        }
        charRead = charCount = 0;
        return Raylib.GetCharPressed();
    }

    /// <summary>
    /// Call after a presented frame. <paramref name="kept"/>: the frame showed the canvas of the
    /// one before; <paramref name="busy"/>: something needs every frame (an overlay, pictures
    /// still arriving, a benchmark).
    /// </summary>
    public void AfterFrame(bool kept, bool busy, bool focused)
    {
        lastFocused = focused;
        if (!still.After(kept, busy || Stash() || InputWaiting()))
        {
            restEnded = Raylib.GetTime();
            return;
        }
        Rests++;
        // The rest ends a twentieth of a second after the last one did, however long this frame
        // took, so a slow machine still presents twenty frames a second.
        var frame = 1.0 / fullRate;
        var deadline = restEnded + RestSeconds;
        // Input is looked for at least once a full-rate frame; the last wait is what is left, so
        // the rest does not end up to a frame early and present more often than twenty a second.
        for (var left = deadline - Raylib.GetTime(); left > 0; left = deadline - Raylib.GetTime())
        {
            Raylib.WaitTime(Math.Min(frame, left));
            Raylib.PollInputEvents();
            if (Stash() || InputWaiting())
            {
                still.Interrupt();
                break;
            }
        }
        restEnded = Raylib.GetTime();
    }

    private double restEnded;

    /// <summary>Moves raylib's queued keys and characters aside before the next poll would drop them; true if there were any.</summary>
    private bool Stash()
    {
        var any = false;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (keyCount < pendingKeys.Length)
            {
                pendingKeys[keyCount++] = key;
            }
            any = true;
        }
        for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
        {
            if (charCount < pendingChars.Length)
            {
                pendingChars[charCount++] = ch;
            }
            any = true;
        }
        return any || keyCount > 0 || charRead < charCount;
    }

    private bool InputWaiting()
    {
        var delta = Raylib.GetMouseDelta();
        return delta.X != 0 || delta.Y != 0 || Raylib.GetMouseWheelMove() != 0
            || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Left)
            || Raylib.IsMouseButtonPressed(MouseButton.Right) || Raylib.IsMouseButtonPressed(MouseButton.Middle)
            || Raylib.IsWindowResized() || Raylib.WindowShouldClose() || Raylib.IsWindowFocused() != lastFocused;
    }
}

/// <summary>
/// When a still screen may rest: after ten frames that kept the same canvas with no input. A lone
/// changed frame in a resting screen (the level clock's second ticking over) rests again straight
/// after it, as the screen is still again; two changed frames running are an animation, and
/// input always brings the full rate back.
/// </summary>
internal struct StillRun
{
    public const int FramesBeforeRest = 10;

    private int still;
    private bool loneChange;

    /// <summary>Call after each presented frame; true when the loop may rest before the next.</summary>
    public bool After(bool kept, bool interrupted)
    {
        if (interrupted)
        {
            Interrupt();
            return false;
        }
        if (!kept)
        {
            // The screen was resting and this is the only frame that changed: it may rest again next frame.
            loneChange = still >= FramesBeforeRest;
            still = 0;
            return false;
        }
        if (loneChange)
        {
            loneChange = false;
            still = FramesBeforeRest;
            return true;
        }
        still = Math.Min(still + 1, FramesBeforeRest);
        return still >= FramesBeforeRest;
    }

    /// <summary>Input came: the full rate, and ten still frames before the next rest.</summary>
    public void Interrupt()
    {
        still = 0;
        loneChange = false;
    }
}
