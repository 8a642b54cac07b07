/*
 * Runs the game's leaderboard and achievement service against a local score book instead of a
 * remote one. Calls that need the service pass through up to three gates, in order: activation,
 * sign-in, and a lookup of the id in the catalog; the first that fails ends the call. Operations
 * with a callback answer through the scheduler after the response delay, whether they succeed or
 * are refused. Score and progress changes reach the book at once on the caller's thread, so only
 * the answer is late. The screen calls have no callback: they build their rows from the book and
 * push a card on the overlay stack, or show nothing when refused.
 */
using System.Globalization;
using Cindrel.Game.Services;
using Cindrel.Platform;

namespace Cindrel.Desktop.Services;

public sealed record LeaderboardInfo(string Id, string Name);

/// <summary>
/// TotalSteps is the divisor for the progress bar and is handed to the book with each change, so it
/// must be above zero.
/// </summary>
public sealed record AchievementInfo(string Id, string Name, string Description, int TotalSteps);

/// <summary>The boards and achievements the local service knows; anything else is refused as unknown.</summary>
public sealed record GameServicesCatalog(IReadOnlyList<LeaderboardInfo> Leaderboards, IReadOnlyList<AchievementInfo> Achievements)
{
    /// <summary>
    /// The ids come from the settings, so the game has to report with those same values to pass the
    /// lookups. With 100 total steps, one step fills a hundredth of the bar.
    /// </summary>
    public static GameServicesCatalog From(GameSettings settings) => new(
        [new LeaderboardInfo(settings.leaderboard_cindrel_score, "Total score")],
        [new AchievementInfo(settings.achievement_score, "Score keeper", "Collect points on the demo screen", 100)]);
}

/// <summary>
/// Game services that live on this machine: one local player, whose sign-in can be made to fail,
/// a leaderboard and achievements in the <see cref="ScoreBook"/>, and their screens as overlay
/// cards. Results come back through the scheduler, on the services' thread, a moment later.
/// Used before activation, every call writes an error line and does nothing.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    private readonly IServiceScheduler scheduler;
    private readonly ScoreBook book;
    private readonly OverlayStack overlays;
    private readonly Action<string> log;
    private readonly Func<bool> signInSucceeds;
    /// <summary>
    /// The flags are volatile because sign-in answers write on the services' thread while callers
    /// read on theirs. That makes a write visible, but does not make a check and the work after it
    /// one atomic step.
    /// </summary>
    private volatile bool active;
    private volatile bool authenticated;
    private volatile bool debug;

    public LocalGameServices(IServiceScheduler scheduler, ScoreBook book, OverlayStack overlays, Action<string> log, GameServicesCatalog catalog, string playerName, Func<bool>? signInSucceeds = null)
    {
        this.scheduler = scheduler;
        this.book = book;
        this.overlays = overlays;
        this.log = log;
        Catalog = catalog;
        // The name is also the player key passed to the book with every record, so a different
        // name reads and writes different entries. Null, empty or blank becomes "Player".
        PlayerName = string.IsNullOrWhiteSpace(playerName) ? "Player" : playerName;
        // Asked anew at each sign-in, so a test or a setting can change the outcome between
        // attempts; without it sign-in succeeds.
        this.signInSucceeds = signInSucceeds ?? (() => true);
    }

    /// <summary>How long the local sign-in and reports take to answer.</summary>
    public TimeSpan ResponseDelay { get; init; } = TimeSpan.FromSeconds(0.4);

    public GameServicesCatalog Catalog { get; }
    public string PlayerName { get; }
    public GameServicesConfiguration? Configuration { get; private set; }

    public bool DebugLogEnabled
    {
        get => debug;
        set => debug = value;
    }

    public bool IsActive => active;

    public bool IsAuthenticated => authenticated;

    public void InitializeInstance(GameServicesConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        Configuration = configuration;
        // Appears only if DebugLogEnabled was set before this call.
        Debug("initialised with the default configuration");
    }

    public void Activate()
    {
        active = true;
        Debug("active as the social platform");
    }

    public void Authenticate(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!Ready(nameof(Authenticate)))
        {
            Answer(callback, false);
            return;
        }
        Debug("signing in " + PlayerName);
        // IsAuthenticated keeps its old value until this runs, so calls that need sign-in must
        // wait for the callback. The flag is set before the callback, which can therefore report a
        // score straight away. A failed attempt also clears an earlier sign-in.
        scheduler.Schedule(ResponseDelay, () =>
        {
            var ok = signInSucceeds();
            authenticated = ok;
            Debug(ok ? PlayerName + " signed in" : "sign-in failed");
            callback(ok);
        });
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // The short circuit means one refusal logs one reason: an unknown id goes unmentioned
        // while the player is signed out.
        if (!Ready(nameof(ReportScore)) || !SignedIn("post a score") || Board(leaderboardId) is null)
        {
            Answer(callback, false);
            return;
        }
        book.RecordScore(leaderboardId, PlayerName, score);
        Debug($"score {score.ToString(CultureInfo.InvariantCulture)} posted to {leaderboardId}");
        Answer(callback, true);
    }

    public void ShowLeaderboardUI(string leaderboardId)
    {
        if (!Ready(nameof(ShowLeaderboardUI)) || !SignedIn("see the leaderboard") || Board(leaderboardId) is not { } board)
        {
            return;
        }
        // The rows are a snapshot, so scores posted while the card is open do not appear on it.
        // Call this on the game thread, as opening a card requires.
        var rows = book.Leaderboard(board.Id, ListScreen.MaxRows)
            .Select(e => new ListRow($"{e.Rank.ToString(CultureInfo.InvariantCulture)}.  {e.Player}", e.Best.ToString(CultureInfo.InvariantCulture)))
            .ToList();
        overlays.Open(new ListScreen(board.Name, "Best scores on this computer", rows));
    }

    public void ShowLeaderboardUI()
    {
        if (!Ready(nameof(ShowLeaderboardUI)) || !SignedIn("see the leaderboards"))
        {
            return;
        }
        var rows = Catalog.Leaderboards
            .Select(b => new ListRow(b.Name, book.BestOf(b.Id, PlayerName) is { } best ? best.ToString(CultureInfo.InvariantCulture) : "no score yet"))
            .ToList();
        overlays.Open(new ListScreen("Leaderboards", "Your best on each board", rows));
    }

    public void ShowAchievementsUI()
    {
        if (!Ready(nameof(ShowAchievementsUI)) || !SignedIn("see the achievements"))
        {
            return;
        }
        var rows = Catalog.Achievements.Select(a =>
        {
            var record = book.Achievement(a.Id, PlayerName);
            var value = record.Unlocked ? "unlocked" : $"{record.Steps.ToString(CultureInfo.InvariantCulture)}/{a.TotalSteps.ToString(CultureInfo.InvariantCulture)}";
            // The cast comes before the division to keep the fraction: 25 of 100 steps gives 0.25,
            // where whole-number division would give 0.
            return new ListRow(a.Name, value, (float)record.Steps / a.TotalSteps);
        }).ToList();
        overlays.Open(new ListScreen("Achievements", "Progress of " + PlayerName, rows));
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!Ready(nameof(ReportProgress)) || !SignedIn("report progress") || Achievement(achievementId) is not { } achievement)
        {
            Answer(callback, false);
            return;
        }
        // Progress is a percentage to reach, unlike the step count that IncrementAchievement adds.
        // It goes to the book as received, with the total needed to turn it into steps.
        var record = book.ReachPercent(achievement.Id, PlayerName, progress, achievement.TotalSteps);
        Debug($"{achievement.Name}: {record.Steps.ToString(CultureInfo.InvariantCulture)} of {achievement.TotalSteps.ToString(CultureInfo.InvariantCulture)} steps");
        Answer(callback, true);
    }

    public void IncrementAchievement(string achievementId, int steps, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!Ready(nameof(IncrementAchievement)) || !SignedIn("increment an achievement") || Achievement(achievementId) is not { } achievement)
        {
            Answer(callback, false);
            return;
        }
        var record = book.AddSteps(achievement.Id, PlayerName, steps, achievement.TotalSteps);
        Debug($"{achievement.Name}: {record.Steps.ToString(CultureInfo.InvariantCulture)} of {achievement.TotalSteps.ToString(CultureInfo.InvariantCulture)} steps");
        Answer(callback, true);
    }

    public void SignOut()
    {
        if (!Ready(nameof(SignOut)))
        {
            return;
        }
        // Takes effect at once and leaves the book alone, so scores and steps are there again at
        // the next sign-in under the same name.
        authenticated = false;
        Debug(PlayerName + " signed out");
    }

    private bool Ready(string operation)
    {
        if (active)
        {
            return true;
        }
        log($"Local play: {operation} was called before the game services were activated");
        return false;
    }

    /// <summary>
    /// Unlike the activation and unknown-id messages, this refusal is logged only in debug mode;
    /// otherwise the caller sees just a false answer or no card.
    /// </summary>
    private bool SignedIn(string what)
    {
        if (authenticated)
        {
            return true;
        }
        Debug("sign in first to " + what);
        return false;
    }

    private LeaderboardInfo? Board(string id)
    {
        // Ids match exactly, including case.
        var board = Catalog.Leaderboards.FirstOrDefault(b => b.Id == id);
        if (board is null)
        {
            log("Local play: no leaderboard has the id " + id);
        }
        return board;
    }

    private AchievementInfo? Achievement(string id)
    {
        var achievement = Catalog.Achievements.FirstOrDefault(a => a.Id == id);
        if (achievement is null)
        {
            log("Local play: no achievement has the id " + id);
        }
        return achievement;
    }

    /// <summary>
    /// Going through the scheduler even for a refusal keeps the callback from running inside the
    /// caller's own call.
    /// </summary>
    private void Answer(Action<bool> callback, bool ok) => scheduler.Schedule(ResponseDelay, () => callback(ok));

    private void Debug(string line)
    {
        if (debug)
        {
            log("Local play: " + line);
        }
    }
}
