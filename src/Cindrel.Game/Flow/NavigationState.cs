namespace Cindrel.Game.Flow;

/// <summary>Where the player is, as far as the back key cares.</summary>
public enum Place
{
    /// <summary>No place the game names: before the first start, or a text nothing in the game writes.</summary>
    Unknown,
    CoverPage,
    GamePage,
    LevelPageFromCoverPage,
    LevelPageFromGamePage,
    ExitDialog,
    ScoreDialog,
    RateDialog,
    ShowAdDialog,
    HintPage,
}

/// <summary>The nine places the back key knows, under the texts the logs and the page manager's <c>whereIam</c> show.</summary>
public static class NavigationState
{
    public const string InCoverPage = "inCoverPage";
    public const string InGamePage = "inGamePage";
    public const string InLevelPageFromCoverPage = "inLevelPageFromCoverPage";
    public const string InLevelPageFromGamePage = "inLevelPageFromGamePage";
    public const string InExitDialog = "inExitDialog";
    public const string InScoreDialog = "inScoreDialog";
    public const string InRateDialog = "inRateDialog";
    public const string InShowAdDialog = "inShowAdDialog";
    public const string InHintPage = "inHintPage";

    private static readonly Dictionary<Place, string> Texts = new()
    {
        [Place.CoverPage] = InCoverPage,
        [Place.GamePage] = InGamePage,
        [Place.LevelPageFromCoverPage] = InLevelPageFromCoverPage,
        [Place.LevelPageFromGamePage] = InLevelPageFromGamePage,
        [Place.ExitDialog] = InExitDialog,
        [Place.ScoreDialog] = InScoreDialog,
        [Place.RateDialog] = InRateDialog,
        [Place.ShowAdDialog] = InShowAdDialog,
        [Place.HintPage] = InHintPage,
    };

    private static readonly Dictionary<string, Place> Places = Texts.ToDictionary(p => p.Value, p => p.Key, StringComparer.Ordinal);

    public static readonly IReadOnlyList<string> All = [.. Texts.Values];

    public static string TextOf(Place place) => Texts.GetValueOrDefault(place, "");

    public static Place PlaceOf(string text) => Places.GetValueOrDefault(text, Place.Unknown);
}

/// <summary>
/// The navigation state: one place, kept with its text. A text from outside that names no place
/// is kept as it is, so it reads back unchanged, and counts as <see cref="Place.Unknown"/>.
/// </summary>
public sealed class Navigation
{
    public Place Place { get; private set; }

    public string Text { get; private set; } = "";

    public void GoTo(Place place)
    {
        Place = place;
        Text = NavigationState.TextOf(place);
    }

    public void SetText(string text)
    {
        Text = text;
        Place = NavigationState.PlaceOf(text);
    }
}
