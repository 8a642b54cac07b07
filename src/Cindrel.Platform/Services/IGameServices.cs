namespace Cindrel.Platform;

/// <summary>Options of the game-services client; the game builds the default with nothing set.</summary>
public sealed record GameServicesConfiguration
{
    public static GameServicesConfiguration Default { get; } = new();
}

/// <summary>
/// The game-services client: a local player, a leaderboard and achievements. Callbacks may come
/// on any thread; the game only logs from them.
/// </summary>
public interface IGameServices
{
    void InitializeInstance(GameServicesConfiguration configuration);
    bool DebugLogEnabled { get; set; }

    /// <summary>Makes this client the platform's active social service.</summary>
    void Activate();

    bool IsActive { get; }

    void Authenticate(Action<bool> callback);
    bool IsAuthenticated { get; }

    void ReportScore(long score, string leaderboardId, Action<bool> callback);
    void ShowLeaderboardUI(string leaderboardId);
    void ShowLeaderboardUI();
    void ShowAchievementsUI();
    void ReportProgress(string achievementId, double progress, Action<bool> callback);
    void IncrementAchievement(string achievementId, int steps, Action<bool> callback);
    void SignOut();
}
