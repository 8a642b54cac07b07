using Cindrel.Platform;

namespace Cindrel.Headless;

/// <summary>Game services that answer at once; a test decides whether sign-in succeeds.</summary>
public sealed class FakeGameServices : IGameServices
{
    public bool SignInSucceeds { get; set; } = true;
    public bool ReportSucceeds { get; set; } = true;
    public bool DebugLogEnabled { get; set; }
    public bool IsActive { get; private set; }
    public bool IsAuthenticated { get; private set; }
    public int ActivateCount { get; private set; }
    public GameServicesConfiguration? Configuration { get; private set; }
    public List<(long Score, string Board)> Reports { get; } = [];
    public List<string> ScreensShown { get; } = [];
    public List<(string Id, double Progress)> Progress { get; } = [];
    public List<(string Id, int Steps)> Increments { get; } = [];

    public void InitializeInstance(GameServicesConfiguration configuration) => Configuration = configuration;

    public void Activate()
    {
        IsActive = true;
        ActivateCount++;
    }

    public void Authenticate(Action<bool> callback)
    {
        IsAuthenticated = SignInSucceeds;
        callback(SignInSucceeds);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        Reports.Add((score, leaderboardId));
        callback(ReportSucceeds);
    }

    public void ShowLeaderboardUI(string leaderboardId) => ScreensShown.Add("leaderboard:" + leaderboardId);
    public void ShowLeaderboardUI() => ScreensShown.Add("leaderboards");
    public void ShowAchievementsUI() => ScreensShown.Add("achievements");

    public void ReportProgress(string achievementId, double progress, Action<bool> callback)
    {
        Progress.Add((achievementId, progress));
        callback(true);
    }

    public void IncrementAchievement(string achievementId, int steps, Action<bool> callback)
    {
        Increments.Add((achievementId, steps));
        callback(true);
    }

    public void SignOut() => IsAuthenticated = false;
}
