/*
 * Passes sign-in, sign-out and leaderboard requests to the platform's game services. Score reports
 * need a completed sign-in, so logInToGooglePlay has to succeed before updateScoreToLeaderboard
 * has any effect.
 */
namespace Cindrel.Game.Flow;

/// <summary>Sign-in and the leaderboard; outcomes only reach the debug log.</summary>
public sealed partial class PageManager
{
    public void logInToGooglePlay() => Platform.GameServices.Authenticate(OnSignedIn);

    public void updateScoreToLeaderboard()
    {
        var services = Platform.GameServices;
        // Without a sign-in nothing is sent or queued; a later call reads the saved total afresh.
        if (!services.IsAuthenticated)
        {
            return;
        }
        long total = Store.GetInt(SaveKeys.TotalScore);
        services.ReportScore(total, settings.leaderboard_cindrel_score, OnScoreReported);
    }

    public void showLeaderBoard() => Platform.GameServices.ShowLeaderboardUI(settings.leaderboard_cindrel_score);

    public void signOutFromGooglePlay() => Platform.GameServices.SignOut();

    private void OnSignedIn(bool success) => Platform.App.Log(success ? "Login Sucess" : "Login failed");

    private void OnScoreReported(bool success) => Platform.App.Log(success ? "Update Score Success" : "Update Score Fail");
}
