/*
 * Tests the game's sign-in, posting, leaderboard and sign-out buttons against the local game
 * services, then the score book that stores the results. In the button tests a press goes through
 * the page manager to the service, and its answer arrives only once the world's time is run, which
 * is why most presses are followed by Run. Other tests build LocalGameServices by hand on a manual
 * clock or a real service thread. ScoreBookTests calls the book directly, in memory and on the
 * saved-state database file.
 */
using Cindrel.Desktop.Services;
using Cindrel.Desktop.Storage;
using Cindrel.Game.Services;
using Cindrel.Headless;
using Cindrel.Platform;
using Cindrel.Tests.Support;

namespace Cindrel.Tests.Services;

/// <summary>The page manager's four game-services handlers on the local service, and the score book under it.</summary>
public class GameServicesTests
{
    /// <summary>
    /// Taken from the same settings type that the catalog is built from, so the service knows this
    /// id.
    /// </summary>
    private static readonly string Board = new GameSettings().leaderboard_cindrel_score;

    /// <summary>
    /// The sign-in outcome is passed as a function, so a test can make it fail. The half second
    /// lets the score dialog open before the test presses its buttons.
    /// </summary>
    private static LocalWorld Scored(int total, bool signInWorks = true)
    {
        var world = new LocalWorld(MemoryStore.With(("UnlockedLevel", 5), ("isSoundOn", 1), ("totalScore", total)), signIn: () => signInWorks);
        world.Host.Press("Button_score");
        world.Run(0.5);
        return world;
    }

    /// <summary>
    /// Drops the game's own lines beginning with "Handle", so tests can compare the remaining
    /// service outcomes as an exact list.
    /// </summary>
    private static string[] ServiceLines(LocalWorld world) => [.. world.GameLog.Where(l => !l.StartsWith("Handle", StringComparison.Ordinal))];

    [Fact]
    public void The_page_manager_activates_the_client_with_debug_logging_at_start()
    {
        var world = new LocalWorld();
        Assert.True(world.Games.IsActive);
        Assert.True(world.Games.DebugLogEnabled);
        Assert.Contains("Local play: active as the social platform", world.Log);
        Assert.False(world.Games.IsAuthenticated);
    }

    [Theory]
    [InlineData(true, "Login Sucess", 1234L)]
    [InlineData(false, "Login failed", null)]
    public void Sign_in_logs_its_outcome_and_only_a_signed_in_player_posts(bool works, string line, long? posted)
    {
        var world = Scored(1234, works);
        world.Host.Press("Button_signIn");
        // Nothing is logged right after the press: the outcome comes with the delayed answer,
        // within the next half second.
        Assert.Empty(ServiceLines(world));
        world.Run(0.5);
        Assert.Equal([line], ServiceLines(world));
        Assert.Equal(works, world.Games.IsAuthenticated);

        world.Host.Press("Button_postScore");
        world.Run(0.5);
        // After a failed sign-in nothing reaches the book, so BestOf gives null, which differs
        // from a posted 0.
        Assert.Equal(posted, world.Book.BestOf(Board, "Ada"));
        Assert.Equal(works ? [line, "Update Score Success"] : [line], ServiceLines(world));
    }

    [Fact]
    public void Before_any_sign_in_and_after_sign_out_a_post_sends_and_logs_nothing()
    {
        var world = Scored(50);
        world.Host.Press("Button_postScore");
        world.Run(0.5);
        world.Host.Press("Button_signIn");
        world.Run(0.5);
        world.Host.Press("Button_signOut");
        // Sign-out and post follow each other with no time run between them, so the sign-out has
        // to count at once for the board to stay empty.
        world.Host.Press("Button_postScore");
        world.Run(0.5);
        Assert.Equal(["Login Sucess"], ServiceLines(world));
        Assert.Empty(world.Book.Leaderboard(Board));
        Assert.False(world.Games.IsAuthenticated);
    }

    [Fact]
    public void A_total_of_0_is_posted_as_0_and_the_same_total_twice_is_sent_twice()
    {
        var world = Scored(0);
        world.Host.Press("Button_signIn");
        world.Run(0.5);
        world.Host.Press("Button_postScore");
        world.Host.Press("Button_postScore");
        world.Run(0.5);
        // The entry reads rank 1, player, best score 0 and two posts. Zero counts as a real score,
        // and an equal total is not filtered out before sending.
        Assert.Equal([new LeaderboardEntry(1, "Ada", 0, 2)], world.Book.Leaderboard(Board));
        Assert.Equal(2, ServiceLines(world).Count(l => l == "Update Score Success"));
    }

    [Fact]
    public void The_leaderboard_button_opens_the_board_as_a_card_over_the_game_once_signed_in()
    {
        var world = Scored(777);
        world.Host.Press("Button_leaderboard");
        Assert.Null(world.Overlays.Top);
        Assert.Contains("Local play: sign in first to see the leaderboard", world.Log);

        world.Host.Press("Button_signIn");
        world.Run(0.5);
        world.Host.Press("Button_postScore");
        // No time runs between the post and this press, yet the card must list 777. The score
        // therefore has to be in the book before the post's delayed answer arrives.
        world.Host.Press("Button_leaderboard");
        var card = Assert.IsType<ListScreen>(world.Overlays.Top);
        Assert.Equal([new ListRow("1.  Ada", "777")], card.Rows);
        Assert.True(world.Overlays.BlocksInput);
        world.Escape();
        Assert.Null(world.Overlays.Top);
    }

    [Fact]
    public void A_card_takes_the_focus_and_gives_it_back_which_puts_the_question_block_home()
    {
        var world = Scored(1);
        world.Host.Press("Button_signIn");
        world.Run(0.5);
        // The block is moved by hand to y -350. One frame after the card opens it must stand at y
        // 130, with x and z unchanged.
        world.Host.Obj("QuestionBlock").LocalPosition = new System.Numerics.Vector3(324.25f, -350, 0);
        world.Host.Press("Button_leaderboard");
        world.Frame();
        Assert.Equal(new System.Numerics.Vector3(324.25f, 130, 0), world.Host.Position("QuestionBlock"));
    }

    [Fact]
    public void Every_call_before_activation_writes_an_error_and_does_nothing()
    {
        var clock = new ManualScheduler();
        var log = new List<string>();
        var overlays = new OverlayStack();
        var services = new LocalGameServices(clock, ScoreBook.InMemory(), overlays, log.Add, GameServicesCatalog.From(new GameSettings()), "Ada");
        var answers = new List<bool>();
        services.Authenticate(answers.Add);
        services.ReportScore(5, Board, answers.Add);
        services.ShowLeaderboardUI(Board);
        services.SignOut();
        // Answers are compared only after the clock has moved, so it makes no difference whether a
        // refusal is answered at once or scheduled. Only two of the four calls take a callback,
        // hence two answers but four log lines.
        clock.Advance(1);
        Assert.Equal([false, false], answers);
        Assert.Null(overlays.Top);
        Assert.Equal(4, log.Count);
        Assert.All(log, l => Assert.EndsWith("was called before the game services were activated", l, StringComparison.Ordinal));
    }

    [Fact]
    public void Unknown_boards_and_achievements_are_refused()
    {
        var clock = new ManualScheduler();
        var log = new List<string>();
        var services = new LocalGameServices(clock, ScoreBook.InMemory(), new OverlayStack(), log.Add, GameServicesCatalog.From(new GameSettings()), "Ada");
        services.Activate();
        // Activating and signing in first leaves the unknown id as the reason for refusal. Neither
        // step may write to this log, since the list checked at the end holds just the two
        // refusals.
        services.Authenticate(_ => { });
        clock.Advance(1);
        var answers = new List<bool>();
        services.ReportScore(5, "CgkIxxxxxxxxxxxxxx", answers.Add);
        services.IncrementAchievement("CgkIyyyyyyyyyyyyyy", 5, answers.Add);
        clock.Advance(1);
        Assert.Equal([false, false], answers);
        Assert.Equal(["Local play: no leaderboard has the id CgkIxxxxxxxxxxxxxx", "Local play: no achievement has the id CgkIyyyyyyyyyyyyyy"], log);
    }

    [Fact]
    public void Callbacks_arrive_on_the_services_thread()
    {
        var log = new List<string>();
        var thread = new ServiceThread(log.Add);
        var services = new LocalGameServices(thread, ScoreBook.InMemory(), new OverlayStack(), log.Add, GameServicesCatalog.From(new GameSettings()), "Ada")
        {
            ResponseDelay = TimeSpan.Zero,
        };
        services.Activate();
        var on = 0;
        services.Authenticate(_ => on = Environment.CurrentManagedThreadId);
        // The test relies on Dispose letting the queued answer run before it returns; otherwise
        // the id could still be 0 when it is compared.
        thread.Dispose();
        Assert.Equal(thread.ManagedThreadId, on);
        Assert.True(services.IsAuthenticated);
    }
}

/// <summary>The leaderboard and achievement tables in the game's own database file.</summary>
public class ScoreBookTests
{
    /// <summary>
    /// The book takes ids as they come, with no catalog in between, as the made-up board "another"
    /// shows below.
    /// </summary>
    private const string Board = "CgkIyM7xk4gTEAIQAQ";
    private const string Badge = "CgkIyM7xk4gTEAIQAg";

    [Fact]
    public void A_board_keeps_each_players_best_counts_every_post_and_ranks_ties_by_who_came_first()
    {
        using var book = ScoreBook.InMemory();
        book.RecordScore(Board, "Ada", 120);
        book.RecordScore(Board, "Bob", 300);
        book.RecordScore(Board, "Ada", 90);
        book.RecordScore(Board, "Cy", 120);
        // The lowest possible long must neither replace the best of 120 nor upset the comparison,
        // but it still counts as a post, Ada's third.
        book.RecordScore(Board, "Ada", long.MinValue);
        book.RecordScore("another", "Ada", 999);
        // Ada and Cy both have 120, and Ada reached it first, so she is 2 and Cy is 3 rather than
        // sharing a rank. The 999 on the other board does not show here.
        Assert.Equal(
            [new LeaderboardEntry(1, "Bob", 300, 1), new LeaderboardEntry(2, "Ada", 120, 3), new LeaderboardEntry(3, "Cy", 120, 1)],
            book.Leaderboard(Board));
        Assert.Equal(2, book.Leaderboard(Board, top: 2).Count);
        Assert.Null(book.BestOf(Board, "Dee"));
    }

    /// <summary>
    /// "+n" adds n steps and "n%" raises progress to that share of 100 steps. So "+99 +5" stops at
    /// 100 instead of 104, "50% 20%" stays at 50, and a negative addition changes nothing.
    /// </summary>
    public static TheoryData<string, int, bool> Steps => new()
    {
        // what happens, steps afterwards, unlocked
        { "+5", 5, false },
        { "+5 +5", 10, false },
        { "+99 +5", 100, true },
        { "50%", 50, false },
        { "50% 20%", 50, false },
        { "100%", 100, true },
        { "100% +5", 100, true },
        { "+-3", 0, false },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Achievement_steps_only_go_up_and_unlock_at_the_total(string script, int steps, bool unlocked)
    {
        using var book = ScoreBook.InMemory();
        // The last character picks the call: "50%" loses its end and becomes 50 percent, while
        // "+-3" loses its first character and becomes -3 steps.
        foreach (var step in script.Split(' '))
        {
            if (step.EndsWith('%'))
            {
                book.ReachPercent(Badge, "Ada", double.Parse(step[..^1], System.Globalization.CultureInfo.InvariantCulture), 100);
            }
            else
            {
                book.AddSteps(Badge, "Ada", int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture), 100);
            }
        }
        Assert.Equal(new AchievementRecord(Badge, steps, unlocked), book.Achievement(Badge, "Ada"));
    }

    [Fact]
    public void The_tables_live_in_the_saved_state_file_which_stays_sound_for_the_store()
    {
        using var folder = new TempFolder();
        using (var store = SqliteStore.Open(folder.Path, _ => { }))
        {
            store.SetInt("totalScore", 42);
            store.Commit();
            // The book opens the same database file while the store still holds it, and the store
            // commits again after the book has written, so writes from both sides must survive.
            // The book is declared inside the block and so closes before the store.
            using var book = ScoreBook.Open(store.DatabasePath, _ => { });
            Assert.True(book.IsPersistent);
            book.RecordScore(Board, "Ada", 42);
            book.AddSteps(Badge, "Ada", 5, 100);
            store.SetInt("totalScore", 43);
            store.Commit();
        }
        var path = Path.Combine(folder.Path, SqliteStore.FileName);
        // Null means Inspect found nothing to report. It runs once the store and the book are both
        // closed.
        Assert.Null(SqliteStore.Inspect(path));
        using (var store = SqliteStore.Open(folder.Path, _ => { }))
        {
            Assert.Equal(43, store.GetInt("totalScore"));
            using var book = ScoreBook.Open(store.DatabasePath, _ => { });
            Assert.Equal([new LeaderboardEntry(1, "Ada", 42, 1)], book.Leaderboard(Board));
            Assert.Equal(5, book.Achievement(Badge, "Ada").Steps);
        }
    }

    [Fact]
    public void Without_the_saved_state_file_the_book_makes_no_file_and_keeps_to_memory()
    {
        using var folder = new TempFolder();
        var log = new List<string>();
        var path = folder.File(SqliteStore.FileName);
        // The folder is empty, so there is no database to join. Open must fall back to memory with
        // one log line, and the score can still be read back for as long as this book lives.
        using var book = ScoreBook.Open(path, log.Add);
        book.RecordScore(Board, "Ada", 7);
        Assert.False(book.IsPersistent);
        Assert.False(File.Exists(path));
        Assert.Equal(7, book.BestOf(Board, "Ada"));
        Assert.Single(log);
    }
}
