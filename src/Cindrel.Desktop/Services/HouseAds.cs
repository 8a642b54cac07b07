/*
 * Holds the fixed texts of the house ads and picks one by a running number, going round the list
 * in order.
 */
namespace Cindrel.Desktop.Services;

/// <summary>What the local network advertises: the notebook itself, in its own words.</summary>
public sealed record HouseAd(string Title, string Line);

public static class HouseAds
{
    public static readonly IReadOnlyList<HouseAd> All =
    [
        new("Stuck on a riddle?", "Every level has a hint. Sharpen the pencil and look again."),
        new("99 riddles, one notebook", "Beat your best time and share the page with a friend."),
        new("Numbers hide in pictures", "Count the matches, weigh the fruit, crack the code."),
    ];

    /// <summary>
    /// The cast to uint keeps the index in range after the counter overflows to a negative number:
    /// 4 gives index 1, and -2147483648 becomes 2147483648, which gives 2.
    /// </summary>
    public static HouseAd Pick(int serial) => All[(int)((uint)serial % (uint)All.Count)];
}
