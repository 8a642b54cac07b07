namespace Cindrel.Game.Services;

/// <summary>
/// Identifiers of the outside services. The defaults name our local stand-ins; a settings file
/// beside the executable may replace any of them.
/// </summary>
public sealed record GameSettings
{
    public string adAppId { get; init; } = "ca-app-pub-7310042918365520~4183620971";
    public string bannerAdUnitId { get; init; } = "ca-app-pub-7310042918365520/1538204716";
    public string interstitialAdUnitId { get; init; } = "ca-app-pub-7310042918365520/9064287315";
    public string rewardedAdUnitId { get; init; } = "ca-app-pub-7310042918365520/6246019482";
    public string leaderboard_cindrel_score { get; init; } = "CgkIyM7xk4gTEAIQAQ";
    public string achievement_score { get; init; } = "CgkIyM7xk4gTEAIQAg";
    public string storePackageId { get; init; } = "com.cindrel.riddles";
    public string storeWebLink { get; init; } = "https://play.google.com/store/apps/details?id=com.cindrel.riddles";
    public string socialPageId { get; init; } = "1092837465019283";
    public string socialPageWebLink { get; init; } = "https://www.facebook.com/cindrelgame";
}
