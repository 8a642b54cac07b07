using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Cindrel.Desktop.Services;

public sealed record LeaderboardEntry(int Rank, string Player, long Best, int Posts);

public sealed record AchievementRecord(string Id, int Steps, bool Unlocked);

/// <summary>
/// The local leaderboard and achievements, kept in two tables of the game's own database beside
/// the saved state, through a connection of their own (WAL lets both write). A board keeps each
/// player's best score and counts every post; an achievement keeps its steps and when it unlocked.
/// Opens only a database the saved state has already made, so it never creates a file that the
/// store would take for a foreign one; without it, the book lives in memory for the run.
/// </summary>
public sealed class ScoreBook : IDisposable
{
    private readonly SqliteConnection connection;
    private readonly TimeProvider time;

    private ScoreBook(SqliteConnection connection, bool persistent, TimeProvider time)
    {
        this.connection = connection;
        this.time = time;
        IsPersistent = persistent;
        Execute("PRAGMA busy_timeout=2000;");
        Execute("CREATE TABLE IF NOT EXISTS leaderboard (board TEXT NOT NULL, player TEXT NOT NULL, best INTEGER NOT NULL, posts INTEGER NOT NULL, updated TEXT NOT NULL, PRIMARY KEY (board, player)) WITHOUT ROWID;");
        Execute("CREATE TABLE IF NOT EXISTS achievement (id TEXT NOT NULL, player TEXT NOT NULL, steps INTEGER NOT NULL, unlocked TEXT, PRIMARY KEY (id, player)) WITHOUT ROWID;");
    }

    public bool IsPersistent { get; }

    public static ScoreBook Open(string databasePath, Action<string> log, TimeProvider? time = null)
    {
        SqliteConnection? conn = null;
        try
        {
            conn = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = databasePath,
                Mode = SqliteOpenMode.ReadWrite,
                Pooling = false,
            }.ToString());
            conn.Open();
            return new ScoreBook(conn, persistent: true, time ?? TimeProvider.System);
        }
        catch (SqliteException e)
        {
            conn?.Dispose();
            log($"The local leaderboard cannot use {databasePath} (SQLite error {e.SqliteErrorCode}: {e.Message}); keeping it in memory for this run");
            return InMemory(time);
        }
    }

    public static ScoreBook InMemory(TimeProvider? time = null)
    {
        var conn = new SqliteConnection("Data Source=:memory:;Pooling=False");
        conn.Open();
        return new ScoreBook(conn, persistent: false, time ?? TimeProvider.System);
    }

    public void RecordScore(string board, string player, long score)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText =
            "INSERT INTO leaderboard(board, player, best, posts, updated) VALUES ($board, $player, $score, 1, $now) " +
            "ON CONFLICT(board, player) DO UPDATE SET posts = posts + 1, " +
            "updated = CASE WHEN excluded.best > best THEN excluded.updated ELSE updated END, best = max(best, excluded.best);";
        cmd.Parameters.AddWithValue("$board", board);
        cmd.Parameters.AddWithValue("$player", player);
        cmd.Parameters.AddWithValue("$score", score);
        cmd.Parameters.AddWithValue("$now", Now());
        cmd.ExecuteNonQuery();
    }

    /// <summary>The board's best scores, highest first; a tie goes to whoever reached it first.</summary>
    public IReadOnlyList<LeaderboardEntry> Leaderboard(string board, int top = 10)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT player, best, posts FROM leaderboard WHERE board = $board ORDER BY best DESC, updated ASC, player ASC LIMIT $top;";
        cmd.Parameters.AddWithValue("$board", board);
        cmd.Parameters.AddWithValue("$top", top);
        using var reader = cmd.ExecuteReader();
        var rows = new List<LeaderboardEntry>();
        while (reader.Read())
        {
            rows.Add(new LeaderboardEntry(rows.Count + 1, reader.GetString(0), reader.GetInt64(1), reader.GetInt32(2)));
        }
        return rows;
    }

    public long? BestOf(string board, string player)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT best FROM leaderboard WHERE board = $board AND player = $player;";
        cmd.Parameters.AddWithValue("$board", board);
        cmd.Parameters.AddWithValue("$player", player);
        return cmd.ExecuteScalar() is long best ? best : null;
    }

    public AchievementRecord Achievement(string id, string player)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT steps, unlocked FROM achievement WHERE id = $id AND player = $player;";
        cmd.Parameters.AddWithValue("$id", id);
        cmd.Parameters.AddWithValue("$player", player);
        using var reader = cmd.ExecuteReader();
        return reader.Read() ? new AchievementRecord(id, reader.GetInt32(0), !reader.IsDBNull(1)) : new AchievementRecord(id, 0, false);
    }

    /// <summary>Adds steps, never past the total; reaching the total unlocks it for good.</summary>
    public AchievementRecord AddSteps(string id, string player, int steps, int total) =>
        Write(id, player, Math.Clamp((long)Achievement(id, player).Steps + Math.Max(0, steps), 0, total), total);

    /// <summary>Raises the steps to the given share of the total; progress never goes back.</summary>
    public AchievementRecord ReachPercent(string id, string player, double percent, int total)
    {
        var wanted = (long)Math.Floor(Math.Clamp(double.IsNaN(percent) ? 0 : percent, 0, 100) / 100 * total);
        return Write(id, player, Math.Max(Achievement(id, player).Steps, wanted), total);
    }

    private AchievementRecord Write(string id, string player, long steps, int total)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText =
            "INSERT INTO achievement(id, player, steps, unlocked) VALUES ($id, $player, $steps, $unlocked) " +
            "ON CONFLICT(id, player) DO UPDATE SET steps = excluded.steps, unlocked = coalesce(unlocked, excluded.unlocked);";
        cmd.Parameters.AddWithValue("$id", id);
        cmd.Parameters.AddWithValue("$player", player);
        cmd.Parameters.AddWithValue("$steps", steps);
        cmd.Parameters.AddWithValue("$unlocked", steps >= total ? Now() : DBNull.Value);
        cmd.ExecuteNonQuery();
        return Achievement(id, player);
    }

    private string Now() => time.GetUtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);

    private void Execute(string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose() => connection.Dispose();
}
