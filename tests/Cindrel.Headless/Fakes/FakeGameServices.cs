/*
 * Records what the game reports or opens, and answers through the callback before the call
 * returns, so a test needs no extra frame to see the result. Each member of the interface first
 * passes through Check, which throws if the test named it, leaving the recorded state unchanged
 * and the callback uncalled. The flags a test sets decide the answers for sign-in and scores.
 */
using Cindrel.Platform;

namespace Cindrel.Headless;

/// <summary>Game services that answer at once; a test decides whether sign-in succeeds.</summary>
public sealed class FakeGameServices : IGameServices
{
    private bool debugLogEnabled;
    private bool isAuthenticated;

    public bool SignInSucceeds { get; set; } = true;
    public bool ReportSucceeds { get; set; } = true;
    public bool IsActive { get; private set; }
    public int ActivateCount { get; private set; }
    public GameServicesConfiguration? Configuration { get; private set; }
    public List<(long Score, string Board)> Reports { get; } = [];
    public List<string> ScreensShown { get; } = [];
    public List<(string Id, double Progress)> Progress { get; } = [];
    public List<(string Id, int Steps)> Increments { get; } = [];

    /// <summary>Faults for "Games." followed by the member's name.</summary>
    public CallFaults? Faults { get; set; }

    public bool DebugLogEnabled
    {
        get => debugLogEnabled;
        set
        {
            Check("DebugLogEnabled");
            debugLogEnabled = value;
        }
    }

    public bool IsAuthenticated
    {
        get
        {
            Check("IsAuthenticated");
            return isAuthenticated;
        }
    }

    public void InitializeInstance(GameServicesConfiguration configuration)
    {
        Check("InitializeInstance");
        Configuration = configuration;
    }

    public void Activate()
    {
        Check("Activate");
        IsActive = true;
        ActivateCount++;
    }

    public void Authenticate(Action<bool> callback)
    {
        Check("Authenticate");
        // Stored before the callback, so a callback that reads IsAuthenticated sees the new state.
        // A refused sign-in also ends an earlier successful one.
        isAuthenticated = SignInSucceeds;
        callback(SignInSucceeds);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        Check("ReportScore");
        // Recorded even when ReportSucceeds is false: the list holds attempts, not accepted
        // scores.
        Reports.Add((score, leaderboardId));
        callback(ReportSucceeds);
    }

    public void ShowLeaderboardUI(string leaderboardId)
    {
        // Both overloads share this fault name, so naming it fails either one; the recorded text
        // tells them apart.
        Check("ShowLeaderboardUI");
        ScreensShown.Add("leaderboard:" + leaderboardId);
    }

    public void ShowLeaderboardUI()
    {
        Check("ShowLeaderboardUI");
        ScreensShown.Add("leaderboards");
    }

    public void ShowAchievementsUI()
    {
        Check("ShowAchievementsUI");
        ScreensShown.Add("achievements");
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> callback)
    {
        Check("ReportProgress");
        Progress.Add((achievementId, progress));
        // Achievements are answered with success whatever ReportSucceeds says; only a fault makes
        // this call fail.
        callback(true);
    }

    public void IncrementAchievement(string achievementId, int steps, Action<bool> callback)
    {
        Check("IncrementAchievement");
        Increments.Add((achievementId, steps));
        callback(true);
    }

    public void SignOut()
    {
        Check("SignOut");
        isAuthenticated = false;
    }

    /// <summary>
    /// Builds the name that FailAt must match exactly, case included: "SignOut" is checked as
    /// "Games.SignOut".
    /// </summary>
    private void Check(string member) => Faults?.Check("Games." + member);
}
