using Cindrel.Platform;

namespace Cindrel.Game.Demo;

/// <summary>
/// Sets up the game-services client for the demo screen and offers thin class-wide calls into it.
/// Every callback ignores its success flag: no result reaches the screen or the log.
/// </summary>
public sealed class PlayGamesScript : Component
{
    // The client the class-wide calls go to, as the platform's one active social service.
    private static IGameServices? active;

    public override void Start()
    {
        var client = Platform.GameServices;
        client.InitializeInstance(GameServicesConfiguration.Default);
        client.Activate();
        active = client;
        SignIn();
    }

    private static IGameServices Client => active ?? throw new InvalidOperationException("PlayGamesScript has not started: no game-services client is active");

    public static void SignIn() => Client.Authenticate(_ => { });

    public static void UnlockAchievement(string id) => Client.ReportProgress(id, 100.0, _ => { });

    public static void IncrementAchievement(string id, int stepsToIncrement) => Client.IncrementAchievement(id, stepsToIncrement, _ => { });

    public static void AddScoreToLeaderboard(string leaderboardId, long score) => Client.ReportScore(score, leaderboardId, _ => { });

    public static void ShowAchievementsUI() => Client.ShowAchievementsUI();

    public static void ShowLeaderboardsUI() => Client.ShowLeaderboardUI();
}
