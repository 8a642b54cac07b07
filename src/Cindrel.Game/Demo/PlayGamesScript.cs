using Cindrel.Platform;

namespace Cindrel.Game.Demo;

/// <summary>
/// Sets up the game-services client for the demo screen and offers thin class-wide calls into it.
/// Every callback ignores its success flag: no result reaches the screen or the log. A call the
/// client fails at is logged and answers false, so the caller can stop there.
/// </summary>
public sealed class PlayGamesScript : Component
{
    // The client the class-wide calls go to, as the platform's one active social service.
    private static IGameServices? active;
    private static IApplication? app;

    public override void Start()
    {
        var client = Platform.GameServices;
        active = null;
        app = Platform.App;
        if (!Outside("Game services not set up", () =>
            {
                client.InitializeInstance(GameServicesConfiguration.Default);
                client.Activate();
            }))
        {
            return;
        }
        active = client;
        SignIn();
    }

    private static bool Call(string failure, Action<IGameServices> call)
    {
        var client = active ?? throw new InvalidOperationException("PlayGamesScript has not started: no game-services client is active");
        return OutsideCall.Try(app!, failure, () => call(client));
    }

    public static bool SignIn() => Call("Sign-in failed to start", c => c.Authenticate(_ => { }));

    public static bool UnlockAchievement(string id) => Call("Achievement not unlocked", c => c.ReportProgress(id, 100.0, _ => { }));

    public static bool IncrementAchievement(string id, int stepsToIncrement) =>
        Call("Achievement not incremented", c => c.IncrementAchievement(id, stepsToIncrement, _ => { }));

    public static bool AddScoreToLeaderboard(string leaderboardId, long score) =>
        Call("Score not posted", c => c.ReportScore(score, leaderboardId, _ => { }));

    public static bool ShowAchievementsUI() => Call("Achievements not shown", c => c.ShowAchievementsUI());

    public static bool ShowLeaderboardsUI() => Call("Leaderboards not shown", c => c.ShowLeaderboardUI());
}
