namespace Cindrel.Game.Results;

/// <summary>
/// What a solve is worth. The first half minute is free; each of the next 270 seconds costs 3.33
/// points and a tenth of a star, and past that a solve is worth nothing.
/// </summary>
public static class Scoring
{
    public const int FreeSeconds = 30;
    public const int CountedSeconds = 270;

    /// <summary>The seconds that count against a solve, from the seconds the clock showed.</summary>
    public static int Excess(int clockSeconds) => Counted(clockSeconds - FreeSeconds);

    /// <summary>Any excess brought into 0 to 270, the range every result is worked out from.</summary>
    public static int Counted(int excess) => Mathf.Clamp(excess, 0, CountedSeconds);

    /// <summary>
    /// Points and stars (0 to 27) for an excess already counted. The points are worked out in double
    /// precision on purpose: 3.33 as a float would lose a point here and there.
    /// </summary>
    public static (int Points, int Rating) Result(int excess)
    {
        var left = CountedSeconds - excess;
        return ((int)(left * 3.33), left / 10);
    }
}
