/*
 * Starts the built game as a separate process on a new temporary folder, lets it run ten headless
 * frames, then opens the database it left behind to check which keys a first run stores.
 */
using System.Diagnostics;
using Cindrel.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Cindrel.Tests.Storage;

public class FirstRunProcessTests
{
    [Fact]
    public void The_game_on_an_empty_data_folder_creates_the_database_with_exactly_the_302_first_run_keys()
    {
        using var folder = new TempFolder();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Cindrel.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(folder.Path);
        start.ArgumentList.Add("--headless-frames");
        start.ArgumentList.Add("10");
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(60_000));
        Assert.Equal(0, process.ExitCode);

        // Without pooling, disposing the connection closes its file handle. Disposal runs in
        // reverse order of declaration, so that happens before the folder is deleted.
        using var conn = new SqliteConnection($"Data Source={folder.File("cindrel.db")};Mode=ReadOnly;Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        // SQLite comparisons give 1 or 0, so each sum counts the rows that match its condition.
        cmd.CommandText = "SELECT count(*), sum(key = 'UnlockedLevel' AND value = 1), sum(value <> 0) FROM kv";
        using var reader = cmd.ExecuteReader();
        Assert.True(reader.Read());
        Assert.Equal(302, reader.GetInt64(0));
        Assert.Equal(1, reader.GetInt64(1));
        Assert.Equal(3, reader.GetInt64(2)); // UnlockedLevel, isSoundOn and isMusicOn
    }
}
