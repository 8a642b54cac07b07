namespace Cindrel.Game.Flow;

/// <summary>Sign-in and the leaderboard; outcomes, failures included, only reach the debug log.</summary>
public sealed partial class PageManager
{
    public void logInToGooglePlay() => Outside("Sign-in failed to start", () => Platform.GameServices.Authenticate(OnSignedIn));

    public void updateScoreToLeaderboard()
    {
        var services = Platform.GameServices;
        if (!Outside("Sign-in state unknown; score not posted", () => services.IsAuthenticated, out var signedIn) || !signedIn)
        {
            return;
        }
        long total = Store.GetInt(SaveKeys.TotalScore);
        Outside("Score not posted", () => services.ReportScore(total, settings.leaderboard_cindrel_score, OnScoreReported));
    }

    public void showLeaderBoard() => Outside("Leaderboard not shown", () => Platform.GameServices.ShowLeaderboardUI(settings.leaderboard_cindrel_score));

    public void signOutFromGooglePlay() => Outside("Sign-out failed", () => Platform.GameServices.SignOut());

    private void OnSignedIn(bool success) => Platform.App.Log(success ? "Login Sucess" : "Login failed");

    private void OnScoreReported(bool success) => Platform.App.Log(success ? "Update Score Success" : "Update Score Fail");
}
