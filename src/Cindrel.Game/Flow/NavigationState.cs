namespace Cindrel.Game.Flow;

/// <summary>The nine places the back key knows.</summary>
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

    public static readonly IReadOnlyList<string> All =
    [
        InCoverPage, InGamePage, InLevelPageFromCoverPage, InLevelPageFromGamePage,
        InExitDialog, InScoreDialog, InRateDialog, InShowAdDialog, InHintPage,
    ];
}
