using System.Globalization;
using Cindrel.Platform;
using Microsoft.Data.Sqlite;

namespace Cindrel.Desktop.Storage;

/// <summary>
/// The saved state: one SQLite table of (key, integer) in WAL mode with full syncs. Reads come from
/// memory, so they see every write at once; the writes of one step are committed together by
/// <see cref="Commit"/>, so a crash never leaves a result half written. A commit that fails keeps
/// its writes and tries again at the next step.
/// </summary>
public sealed class SqliteStore : IKeyValueStore, IDisposable
{
    public const string FileName = "cindrel.db";
    public const string BackupFileName = "cindrel.db.bak";
    private const int ReopenEvery = 300;

    // The one table, exactly as this store creates it: anything else may compare keys, refuse
    // values or rewrite rows behind the store's back.
    private const string TableDefinition = "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID";

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> pending = new(StringComparer.Ordinal);
    private readonly string folder;
    private readonly Action<string> log;
    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    private SqliteParameter? keyParameter;
    private SqliteParameter? valueParameter;
    private readonly string? scratchFolder;
    private int commitsSinceReopen;
    private bool failing;

    // Set once the file on disk has been checked for damage; a file that could not even be
    // opened at start has not been, and must be before anything is written to it.
    private bool inspected;

    // The values in memory came from the file (or there was none); while they did not, writing
    // them would put a fresh game over the player's real progress.
    private bool knowsSavedValues = true;

    private SqliteStore(string folder, Action<string> log, string? scratchFolder)
    {
        this.folder = folder;
        this.log = log;
        this.scratchFolder = scratchFolder;
    }

    public string DatabasePath => Path.Combine(folder, FileName);

    /// <summary>True while the store writes to its file; false while it serves from memory only.</summary>
    public bool IsPersistent => connection is not null;

    public int PendingWrites => pending.Count;

    /// <summary>Why progress is not being saved just now, in words for the player; null while it is.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Test hook: runs inside every commit's transaction, before it is committed.</summary>
    internal Action? BeforeCommit { get; set; }

    /// <summary>Test hook: a fault to raise instead of opening the file for writing, for machines where a test cannot make a folder read-only.</summary>
    private Func<Exception?>? openFault;

    public static SqliteStore Open(string dataFolder, Action<string> log) => Open(dataFolder, log, null, null);

    /// <summary>Opens the store; <paramref name="scratchFolder"/> is a private folder of ours for the copy a read-only folder needs.</summary>
    public static SqliteStore Open(string dataFolder, Action<string> log, string? scratchFolder) => Open(dataFolder, log, null, scratchFolder);

    internal static SqliteStore Open(string dataFolder, Action<string> log, Func<Exception?>? openForWritingFault, string? scratchFolder = null)
    {
        var store = new SqliteStore(dataFolder, log, scratchFolder) { openFault = openForWritingFault };
        store.OpenFile(firstOpen: true);
        return store;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key) => values.TryGetValue(key, out var v) ? v : 0;

    public void SetInt(string key, int value)
    {
        values[key] = value;
        pending[key] = value;
    }

    /// <summary>Writes everything set since the last successful commit in one transaction.</summary>
    public void Commit()
    {
        if (pending.Count == 0)
        {
            return;
        }
        if (connection is null)
        {
            if (!knowsSavedValues || ++commitsSinceReopen < ReopenEvery)
            {
                return;
            }
            commitsSinceReopen = 0;
            OpenFile(firstOpen: false);
            if (connection is null)
            {
                return;
            }
        }
        try
        {
            using var transaction = connection.BeginTransaction();
            upsert!.Transaction = transaction;
            foreach (var (key, value) in pending)
            {
                keyParameter!.Value = key;
                valueParameter!.Value = value;
                upsert.ExecuteNonQuery();
            }
            BeforeCommit?.Invoke();
            transaction.Commit();
            pending.Clear();
            if (failing)
            {
                failing = false;
                SaveProblem = null;
                log("Saved state is being written again");
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            SaveProblem = Why(e);
            if (!failing)
            {
                failing = true;
                log($"Saved state could not be written ({Describe(e)}); keeping {pending.Count} values and trying again");
            }
        }
    }

    public void Dispose()
    {
        Commit();
        upsert?.Dispose();
        connection?.Dispose();
        connection = null;
    }

    private void OpenFile(bool firstOpen)
    {
        var path = DatabasePath;
        var existed = File.Exists(path);
        var sideBefore = SideFiles(path);
        SqliteConnection? conn = null;
        try
        {
            Directory.CreateDirectory(folder);
            if (!inspected)
            {
                if (!firstOpen && File.Exists(path) && Inspect(path) is { } problem)
                {
                    // Found only now; the next start sets it aside, with the values shown this session unsaved.
                    knowsSavedValues = false;
                    SaveProblem = "the saved game is damaged; it will be set aside at the next start";
                    log($"Saved state at {path} is {problem}; not writing to it this session");
                    return;
                }
                if (firstOpen)
                {
                    CheckExisting(path);
                }
                inspected = true;
            }
            if (openFault?.Invoke() is { } fault)
            {
                throw fault;
            }
            conn = Connect(path, readOnly: false);
            Execute(conn, "PRAGMA journal_mode=WAL;");
            Execute(conn, "PRAGMA synchronous=FULL;");
            if (OperatingSystem.IsMacOS())
            {
                Execute(conn, "PRAGMA fullfsync=ON;");
            }
            Execute(conn, TableDefinition.Replace("CREATE TABLE", "CREATE TABLE IF NOT EXISTS", StringComparison.Ordinal) + ";");
            if (firstOpen)
            {
                LoadInto(conn, values);
            }
            connection = conn;
            upsert = conn.CreateCommand();
            upsert.CommandText = "INSERT INTO kv(key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value;";
            keyParameter = upsert.Parameters.Add("$key", SqliteType.Text);
            valueParameter = upsert.Parameters.Add("$value", SqliteType.Integer);
            SaveProblem = null;
            if (!firstOpen)
            {
                log("Saved state is open for writing again");
            }
            RefreshBackup(conn);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Whatever stopped the open (a full disk, a read-only folder, a file planted beside
            // the saves), the file itself is left exactly as it is, and so is the folder.
            conn?.Dispose();
            connection = null;
            RemoveNewSideFiles(path, sideBefore);
            if (!existed && new FileInfo(path) is { Exists: true, Length: 0, LinkTarget: null })
            {
                TryDelete(path);
            }
            SaveProblem = PlantedBeside(path) ?? Why(e);
            if (firstOpen)
            {
                log($"Saved state cannot be opened for writing ({Describe(e)}); playing from memory and trying again later");
                TryLoadReadOnly(path);
            }
        }
    }

    /// <summary>A file that is not a sound database of ours is set aside, never overwritten, and the backup restored.</summary>
    private void CheckExisting(string path)
    {
        var wal = path + "-wal";
        var shm = path + "-shm";
        if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null)
        {
            SetAside(path, "a folder, not a database");
            Restore(path);
            return;
        }
        if (!File.Exists(path))
        {
            if (File.Exists(wal) || File.Exists(shm))
            {
                SetAside(path, "journal files without their database");
                Restore(path);
            }
            return;
        }
        var problem = Inspect(path);
        if (problem is null)
        {
            return;
        }
        SetAside(path, problem);
        Restore(path);
    }

    /// <summary>
    /// Null when the file is ours and sound, else what is wrong with it. Only what SQLite calls
    /// damage counts: an error of the disk, of space or of permissions is thrown, never reported
    /// as damage, since setting a sound file aside for it would lose the player's progress.
    /// </summary>
    public static string? Inspect(string path)
    {
        if (new FileInfo(path).Length == 0)
        {
            return "an empty file";
        }
        try
        {
            using var conn = Connect(path, readOnly: true);
            var check = Scalar(conn, "PRAGMA quick_check;");
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                return "a failed quick_check: " + check;
            }
            using (var info = conn.CreateCommand())
            {
                info.CommandText = "SELECT name, type, pk FROM pragma_table_info('kv') ORDER BY cid;";
                using var reader = info.ExecuteReader();
                var columns = new List<string>();
                while (reader.Read())
                {
                    columns.Add($"{reader.GetString(0)}:{reader.GetString(1)}:{reader.GetInt32(2)}");
                }
                if (columns.Count != 2 || columns[0] != "key:TEXT:1" || columns[1] != "value:INTEGER:0")
                {
                    return columns.Count == 0 ? "a database without our table" : "a table of another shape: " + string.Join(", ", columns);
                }
            }
            var definition = Scalar(conn, "SELECT sql FROM sqlite_master WHERE type = 'table' AND name = 'kv';");
            if (!string.Equals(Squeeze(definition), TableDefinition, StringComparison.Ordinal))
            {
                return "a table of another definition: " + definition;
            }
            var extras = Scalar(conn, "SELECT group_concat(type || ' ' || name, ', ') FROM sqlite_master WHERE type IN ('trigger', 'index') AND tbl_name = 'kv' COLLATE NOCASE;");
            if (extras.Length > 0)
            {
                return "a table with " + extras + " on it";
            }
            var odd = Scalar(conn, "SELECT count(*) FROM kv WHERE typeof(value) <> 'integer' OR value < -2147483648 OR value > 2147483647 OR typeof(key) <> 'text';");
            return odd == "0" ? null : $"{odd} values that are not 32-bit integers";
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            return "not a database we can read: " + e.Message;
        }
    }

    // SQLITE_ERROR here comes of a schema our fixed queries cannot run on; CORRUPT and NOTADB are
    // SQLite's own verdicts on the file. Everything else (IOERR, FULL, CANTOPEN, PERM, READONLY,
    // BUSY, ...) says nothing about the file's contents.
    private static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 1 or 11 or 26;

    /// <summary>A link or folder where SQLite keeps its side files, named for the player, who must remove it.</summary>
    private static string? PlantedBeside(string database)
    {
        foreach (var suffix in SideSuffixes)
        {
            var side = new FileInfo(database + suffix);
            if (side.LinkTarget is not null || Directory.Exists(side.FullName))
            {
                return $"{side.Name} beside it is not SQLite's own file (remove it)";
            }
        }
        return null;
    }

    /// <summary>The reason for the player, short enough for one line on screen.</summary>
    private static string Why(Exception e) => e switch
    {
        SqliteException s => (s.SqliteErrorCode & 0xFF) switch
        {
            13 => "the disk is full",
            3 or 8 or 23 => "the data folder cannot be written",
            14 => "the data folder cannot be written",
            10 => "the disk refused to read or write it (is the disk full?)",
            5 or 6 => "another program holds the saved game",
            _ => "the saved game cannot be written",
        },
        UnauthorizedAccessException => "the data folder cannot be written",
        IOException io when io.HResult is 28 or 122 or unchecked((int)0x80070070) => "the disk is full",
        _ => "the saved game cannot be written",
    };

    private void SetAside(string path, string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        var n = 1;
        while (Path.Exists(target) || File.Exists(target + "-wal"))
        {
            target = $"{path}.damaged-{stamp}-{n++}";
        }
        if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null)
        {
            Directory.Move(path, target);
        }
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, target + suffix);
            }
        }
        log($"Saved state at {path} was {problem}; moved it aside to {target}");
    }

    private void Restore(string path)
    {
        var backup = Path.Combine(folder, BackupFileName);
        if (!File.Exists(backup))
        {
            log("No backup of the saved state; starting fresh");
            return;
        }
        // The store only ever makes the backup as a plain file; a link leads to someone else's data.
        if (new FileInfo(backup).LinkTarget is { } elsewhere)
        {
            log($"The backup {backup} is a link to {elsewhere}, not a backup of ours; starting fresh");
            return;
        }
        RemoveLinkedSideFiles(backup);
        var before = SideFiles(backup);
        // Until the backup is back, nothing in memory stands for the player's progress.
        knowsSavedValues = false;
        try
        {
            var problem = Inspect(backup);
            if (problem is not null)
            {
                log($"The backup {backup} is {problem}; starting fresh");
                knowsSavedValues = true;
                return;
            }
            using (var source = Connect(backup, readOnly: true))
            using (var target = Connect(path, readOnly: false))
            {
                source.BackupDatabase(target);
            }
            knowsSavedValues = true;
            log($"Restored the saved state from {backup}");
        }
        finally
        {
            RemoveNewSideFiles(backup, before);
        }
    }

    private static readonly string[] SideSuffixes = ["-journal", "-wal", "-shm"];

    private static HashSet<string> SideFiles(string database) => SideSuffixes.Where(s => Path.Exists(database + s)).ToHashSet();

    /// <summary>Reading a backup in WAL mode leaves an empty log and an index beside it; the backup is whole without them.</summary>
    private static void RemoveNewSideFiles(string database, HashSet<string> before)
    {
        foreach (var suffix in SideSuffixes.Where(s => !before.Contains(s)))
        {
            var side = new FileInfo(database + suffix);
            if (side.Exists && side.LinkTarget is null && (suffix != "-wal" || side.Length == 0))
            {
                TryDelete(side.FullName);
            }
        }
    }

    // Made with SQLite's backup API into a side file, then moved over the old backup whole.
    private void RefreshBackup(SqliteConnection conn)
    {
        var backup = Path.Combine(folder, BackupFileName);
        var fresh = backup + ".new";
        try
        {
            RemoveLinkedSideFiles(backup);
            RemoveLinkedSideFiles(fresh);
            File.Delete(fresh);
            using (var target = Connect(fresh, readOnly: false))
            {
                conn.BackupDatabase(target);
            }
            File.Move(fresh, backup, overwrite: true);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            log($"The backup of the saved state was not refreshed ({Describe(e)})");
        }
    }

    /// <summary>
    /// SQLite opens a database's journal and shared-memory files by name and would follow a link
    /// planted there into another place; the store never makes such links, so it removes them.
    /// </summary>
    private void RemoveLinkedSideFiles(string database)
    {
        foreach (var suffix in new[] { "-journal", "-wal", "-shm" })
        {
            var side = new FileInfo(database + suffix);
            if (side.LinkTarget is { } target)
            {
                side.Delete();
                log($"Removed {side.FullName}, a link to {target} where SQLite keeps its own file");
            }
        }
    }

    private void TryLoadReadOnly(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }
        // The folder cannot take SQLite's side files, so read a copy made in a folder of our own,
        // under a fresh name created exclusively: nothing another user planted is written through.
        string? scratch = null;
        string? ownFolder = null;
        try
        {
            (scratch, ownFolder) = ScratchCopy(path);
            if (Inspect(scratch) is { } problem)
            {
                knowsSavedValues = false;
                SaveProblem = "the saved game cannot be read";
                log($"The saved state at {path} is {problem}; playing a fresh game from memory, saving nothing");
                return;
            }
            using (var conn = Connect(scratch, readOnly: true))
            {
                LoadInto(conn, values);
            }
            log($"Read {values.Count} saved values from {path}");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            knowsSavedValues = false;
            log($"The saved state could not be read either ({Describe(e)}); saving nothing this session");
        }
        finally
        {
            if (ownFolder is not null)
            {
                TryDeleteFolder(ownFolder);
            }
            else if (scratch is not null)
            {
                foreach (var suffix in SideSuffixes.Prepend(""))
                {
                    TryDelete(scratch + suffix);
                }
            }
        }
    }

    /// <summary>
    /// Copies the database, and its write-ahead log when that is a plain file, into the scratch
    /// folder, or when that cannot be made private or is full, into a fresh private folder under
    /// the system's temp folder (returned second, to be removed whole).
    /// </summary>
    private (string Copy, string? OwnFolder) ScratchCopy(string path)
    {
        if (scratchFolder is not null)
        {
            string? copy = null;
            try
            {
                copy = Path.Combine(Host.PrivateFolder.Ensure(scratchFolder), $"readonly-{Guid.NewGuid():N}.db");
                CopyWithLog(path, copy);
                return (copy, null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The scratch folder may sit on the same full disk; the temp folder may not.
                foreach (var suffix in copy is null ? [] : SideSuffixes.Prepend(""))
                {
                    TryDelete(copy + suffix);
                }
            }
        }
        var own = Directory.CreateTempSubdirectory("cindrel-readonly-").FullName;
        try
        {
            var copy = Path.Combine(own, "readonly.db");
            CopyWithLog(path, copy);
            return (copy, own);
        }
        catch
        {
            TryDeleteFolder(own);
            throw;
        }
    }

    private static void CopyWithLog(string path, string copy)
    {
        CopyExclusively(path, copy);
        var wal = new FileInfo(path + "-wal");
        if (wal.Exists && wal.LinkTarget is null)
        {
            CopyExclusively(wal.FullName, copy + "-wal");
        }
    }

    private static void CopyExclusively(string from, string to)
    {
        var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using var source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var target = new FileStream(to, create);
        source.CopyTo(target);
    }

    private static void TryDeleteFolder(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static void LoadInto(SqliteConnection conn, Dictionary<string, int> into)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM kv;";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var value = reader.GetInt64(1);
            if (value is >= int.MinValue and <= int.MaxValue)
            {
                into[reader.GetString(0)] = (int)value;
            }
        }
    }

    // No pooling: a disposed connection has let go of its file, so a file can be moved or removed
    // right after, with no pool to clear first.
    private static string ConnectionString(string path, bool readOnly) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
        Pooling = false,
    }.ToString();

    private static SqliteConnection Connect(string path, bool readOnly)
    {
        var conn = new SqliteConnection(ConnectionString(path, readOnly));
        try
        {
            conn.Open();
            return conn;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    private static void Execute(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static string Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static string Squeeze(string sql) => string.Join(' ', sql.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));

    private static string Describe(Exception e) => e is SqliteException s ? $"SQLite error {s.SqliteErrorCode}: {s.Message}" : e.Message;
}
