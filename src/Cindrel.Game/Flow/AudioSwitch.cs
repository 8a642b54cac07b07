namespace Cindrel.Game.Flow;

/// <summary>
/// The cover's sound and music switches. Each is saved as 1 (on) or 0 (off); a press on a switch
/// whose saved value is neither leaves it as it is.
/// </summary>
public static class AudioSwitch
{
    /// <summary>The value a press turns the switch to, or null for a value neither on nor off.</summary>
    public static int? Flipped(int value) => value switch
    {
        1 => 0,
        0 => 1,
        _ => null,
    };

    /// <summary>Turning a switch on starts the music only while both switches are on.</summary>
    public static bool MusicPlays(int sound, int music) => sound == 1 && music == 1;
}
