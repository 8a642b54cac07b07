using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Cindrel.Tests.Faults;

/// <summary>Reads a saved-state file the way the next start would find it, without touching the original.</summary>
internal static class DiskState
{
    public sealed record Snapshot(bool Exists, string Integrity, Dictionary<string, long> Values, List<string> OddRows);

    /// <summary>
    /// Copies the database and its write-ahead log aside and opens the copy, so that recovering
    /// the log happens there and the folder stays exactly as the crash left it.
    /// </summary>
    public static Snapshot Read(string databasePath)
    {
        if (!File.Exists(databasePath))
        {
            return new Snapshot(false, "ok", [], []);
        }
        var scratch = Path.Combine(Path.GetTempPath(), "cindrel-disk-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(scratch);
        try
        {
            var copy = Path.Combine(scratch, "copy.db");
            File.Copy(databasePath, copy);
            if (File.Exists(databasePath + "-wal"))
            {
                File.Copy(databasePath + "-wal", copy + "-wal");
            }
            using var conn = new SqliteConnection($"Data Source={copy};Pooling=False");
            conn.Open();
            var integrity = Scalar(conn, "PRAGMA integrity_check;");
            var values = new Dictionary<string, long>(StringComparer.Ordinal);
            var odd = new List<string>();
            if (Scalar(conn, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'kv';") == "1")
            {
                using var cmd = conn.CreateCommand();
                cmd.CommandText = "SELECT key, value, typeof(key), typeof(value) FROM kv;";
                using var reader = cmd.ExecuteReader();
                while (reader.Read())
                {
                    if (reader.GetString(2) != "text" || reader.GetString(3) != "integer")
                    {
                        odd.Add($"{reader.GetValue(0)} ({reader.GetString(2)}) = {reader.GetValue(1)} ({reader.GetString(3)})");
                        continue;
                    }
                    values[reader.GetString(0)] = reader.GetInt64(1);
                }
            }
            return new Snapshot(true, integrity, values, odd);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(scratch, recursive: true);
        }
    }

    public static string Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>Runs SQL on a database file, creating it if need be.</summary>
    public static void Sql(string path, string sql)
    {
        using (var conn = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        SqliteConnection.ClearAllPools();
    }
}
