using Cindrel.Platform;

namespace Cindrel.Game.Flow;

/// <summary>
/// Sign-in and the leaderboard. Each button's outcome shows as a short note (failures are logged
/// too); the total is posted again after every scored solve while signed in, so the board and
/// "Your score" agree.
/// </summary>
public sealed partial class PageManager
{
    public const string SignedInNote = "Signed in";
    public const string SignInFailedNote = "Could not sign in; try again later";
    public const string ScorePostedNote = "Score posted";
    public const string ScoreNotPostedNote = "Could not post the score";
    public const string SignInToPostNote = "Sign in first to post your score";
    public const string SignInToSeeNote = "Sign in first to see the leaderboard";
    public const string SignedOutNote = "Signed out";
    public const string NotSignedInNote = "You are not signed in";

    public void logInToGooglePlay()
    {
        if (!Outside("Sign-in failed to start", () => Platform.GameServices.Authenticate(OnSignedIn)))
        {
            Platform.App.ShowNote(SignInFailedNote);
        }
    }

    public void updateScoreToLeaderboard()
    {
        var services = Platform.GameServices;
        if (!Outside("Sign-in state unknown; score not posted", () => services.IsAuthenticated, out var signedIn) || !signedIn)
        {
            Platform.App.ShowNote(SignInToPostNote);
            return;
        }
        long total = Store.GetInt(SaveKeys.TotalScore);
        if (!Outside("Score not posted", () => services.ReportScore(total, settings.leaderboard_cindrel_score, OnScoreReported)))
        {
            Platform.App.ShowNote(ScoreNotPostedNote);
        }
    }

    public void showLeaderBoard()
    {
        // Signed out, the services refuse the board themselves; the note tells the player why.
        if (!SignedIn())
        {
            Platform.App.ShowNote(SignInToSeeNote);
        }
        Outside("Leaderboard not shown", () => Platform.GameServices.ShowLeaderboardUI(settings.leaderboard_cindrel_score));
    }

    public void signOutFromGooglePlay()
    {
        var wasSignedIn = SignedIn();
        if (Outside("Sign-out failed", () => Platform.GameServices.SignOut()))
        {
            Platform.App.ShowNote(wasSignedIn ? SignedOutNote : NotSignedInNote);
        }
    }

    /// <summary>After a scored solve: the new total goes to the board without a note over the win dialog.</summary>
    private void PostScoreAfterSolve(int total)
    {
        // Inside a frame of the win dialog: nothing is allocated unless there is a post to make.
        bool signedIn;
        try
        {
            signedIn = Platform.GameServices.IsAuthenticated;
        }
        catch (Exception e) when (!OutsideCall.IsFatal(e))
        {
            OutsideCall.Report(Platform.App, "Sign-in state unknown; score not posted", e);
            return;
        }
        if (signedIn)
        {
            Outside("Score not posted after the solve", () => Platform.GameServices.ReportScore(total, settings.leaderboard_cindrel_score,
                ok => Platform.App.Log(ok ? "Update Score Success" : "Update Score Fail")));
        }
    }

    private bool SignedIn() => Outside("Sign-in state unknown", () => Platform.GameServices.IsAuthenticated, out var signedIn) && signedIn;

    private void OnSignedIn(bool success)
    {
        Platform.App.Log(success ? "Login Sucess" : "Login failed");
        Platform.App.ShowNote(success ? SignedInNote : SignInFailedNote);
    }

    private void OnScoreReported(bool success)
    {
        Platform.App.Log(success ? "Update Score Success" : "Update Score Fail");
        Platform.App.ShowNote(success ? ScorePostedNote : ScoreNotPostedNote);
    }
}
