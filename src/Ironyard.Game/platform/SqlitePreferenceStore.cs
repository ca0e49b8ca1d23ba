using SQLitePCL;

namespace Ironyard.Game.Platform;

/// <summary>
/// The desktop store: one SQLite file (WAL journal) in the profile folder, one table of (key, kind,
/// value). All values are read into memory when the store opens; each batch of sets is one
/// transaction, so a crash or a kill keeps every batch whole or not at all. No call waits on a lock
/// for longer than <see cref="BusyWaitMilliseconds"/>.
/// </summary>
public sealed class SqlitePreferenceStore : PreferenceStore, IDisposable
{
    public const string FileName = "ironyard.db";

    /// <summary>Longest wait for a lock held by another program, so a frame never stalls on the store.</summary>
    public const int BusyWaitMilliseconds = 250;

    private sqlite3? db;
    private sqlite3_stmt? upsert;
    private bool lastFailedBusy;

    static SqlitePreferenceStore() => Batteries_V2.Init();

    private SqlitePreferenceStore(sqlite3? db, string? problem)
    {
        this.db = db;
        Problem = problem;
    }

    /// <summary>True while values are written to the file; false when the store plays from memory.</summary>
    public bool Durable => db != null;

    /// <summary>
    /// Opens the store in <paramref name="folder"/>. A file that is not a database is moved aside (kept
    /// for recovery) and a fresh one is started. Any other failure (a read-only or full disk, a file
    /// locked by another program, a table of another shape, a path that is no regular file) leaves the
    /// file as it is: what can be read is read, and the game plays from memory. Either way the game
    /// starts, and <see cref="PreferenceStore.Problem"/> says what happened.
    /// </summary>
    public static SqlitePreferenceStore Open(string folder)
    {
        string file = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return Memory(null, "the save folder cannot be made", $"{folder}: {e.Message}");
        }
        if (NotARegularFile(file) is { } what)
            return Memory(null, $"the save path is {what}, not a file", file);

        try
        {
            return OpenWritable(file, null);
        }
        catch (StoreError e) when (e.Code is raw.SQLITE_NOTADB or raw.SQLITE_CORRUPT && !e.DuringRead)
        {
            // Not a database (or damaged beyond reading): keep the file for recovery, start afresh.
            string aside = file + ".unreadable-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            string problem = $"The saved progress could not be read and was set aside as {Path.GetFileName(aside)}; a new save was started.";
            try
            {
                File.Move(file, aside);
                foreach (var side in new[] { "-wal", "-shm" })
                    if (File.Exists(file + side)) File.Move(file + side, aside + side);
                return OpenWritable(file, problem);
            }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException or StoreError)
            {
                return Memory(null, "the save file was damaged and a new one cannot be made", $"{problem} {inner.Message}");
            }
        }
        catch (StoreError e)
        {
            return ReadOnlyFallback(file, e);
        }
    }

    /// <summary>A store that plays from memory, with what it could read: the banner's short words and,
    /// for stderr, the system's.</summary>
    private static SqlitePreferenceStore Memory(Dictionary<string, (Kind, string)>? values, string reason, string detail, bool fileUnread = false)
    {
        string problem = values != null ? $"Progress is read but cannot be saved: {reason}."
            : fileUnread ? $"Progress cannot be read or saved: {reason}."
            : $"Progress is not being saved: {reason}.";
        var store = new SqlitePreferenceStore(null, problem) { ProblemDetail = $"{problem[..^1]} ({detail}). Changes are kept until the game closes." };
        if (values != null)
            foreach (var (k, v) in values) store.cache[k] = v;
        return store;
    }

    /// <summary>A device, a pipe or a folder where the save file should be: opening it could hang, or
    /// swallow every write without a word. Null for a regular file or none.</summary>
    private static string? NotARegularFile(string file) => FileKind.Of(file) switch
    {
        FileKind.Type.Directory => "a folder",
        FileKind.Type.Other => "a device or a pipe",
        _ => null,
    };

    private static SqlitePreferenceStore OpenWritable(string file, string? problem)
    {
        var handle = OpenHandle(file, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE);
        SqlitePreferenceStore? store = null;
        try
        {
            // Everything that can find the file unusable runs before anything changes it.
            bool hasTable = HasTable(handle);
            var values = hasTable ? Read(handle) : new();
            if (!hasTable) Exec(handle, "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL)");
            store = new SqlitePreferenceStore(handle, problem);
            store.upsert = Prepare(handle, "INSERT INTO prefs(key, kind, value) VALUES (?1, ?2, ?3) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value", duringRead: true);
            Exec(handle, "PRAGMA journal_mode=WAL");
            Exec(handle, "PRAGMA synchronous=NORMAL");
            // Proves the file can take a write before the game relies on it.
            Exec(handle, "BEGIN IMMEDIATE; COMMIT;");
            foreach (var (k, v) in values) store.cache[k] = v;
            return store;
        }
        catch
        {
            store?.upsert?.Dispose();
            handle.Dispose();
            throw;
        }
    }

    private static bool HasTable(sqlite3 handle)
    {
        using var stmt = Prepare(handle, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'");
        int rc = raw.sqlite3_step(stmt);
        if (rc != raw.SQLITE_ROW) throw Error(handle, rc, duringRead: false);
        return raw.sqlite3_column_int64(stmt, 0) > 0;
    }

    private static SqlitePreferenceStore ReadOnlyFallback(string file, StoreError why)
    {
        string reason = Reason(why.Code), detail = $"{file}: {why.Message}";
        if (!File.Exists(file)) return Memory(null, reason, detail);
        // Read as it is, never changed: read-only first; immutable when even the WAL's index cannot be made.
        foreach (string name in new[] { file, "file:" + Uri.EscapeDataString(file).Replace("%2F", "/") + "?immutable=1" })
        {
            try
            {
                using var handle = OpenHandle(name, raw.SQLITE_OPEN_READONLY | raw.SQLITE_OPEN_URI);
                return Memory(Read(handle), reason, detail);
            }
            catch (StoreError)
            {
                // Try the next way, else start from the defaults.
            }
        }
        return Memory(null, reason, detail, fileUnread: true);
    }

    private static sqlite3 OpenHandle(string name, int flags)
    {
        int rc = raw.sqlite3_open_v2(name, out var handle, flags, null);
        if (rc != raw.SQLITE_OK)
        {
            var e = new StoreError(rc, raw.sqlite3_errstr(rc).utf8_to_string(), false);
            handle?.Dispose();
            throw e;
        }
        raw.sqlite3_busy_timeout(handle, BusyWaitMilliseconds);
        return handle;
    }

    private static Dictionary<string, (Kind, string)> Read(sqlite3 handle)
    {
        var values = new Dictionary<string, (Kind, string)>(StringComparer.Ordinal);
        using var stmt = Prepare(handle, "SELECT key, kind, value FROM prefs", duringRead: true);
        int rc;
        while ((rc = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW)
        {
            if (raw.sqlite3_column_type(stmt, 0) == raw.SQLITE_NULL || raw.sqlite3_column_type(stmt, 1) != raw.SQLITE_INTEGER) continue;
            long kind = raw.sqlite3_column_int64(stmt, 1);
            if (kind is < 1 or > 3) continue;
            string value = raw.sqlite3_column_type(stmt, 2) == raw.SQLITE_NULL ? "" : raw.sqlite3_column_text(stmt, 2).utf8_to_string();
            values[raw.sqlite3_column_text(stmt, 0).utf8_to_string()] = ((Kind)kind, value);
        }
        if (rc != raw.SQLITE_DONE) throw Error(handle, rc, duringRead: true);
        return values;
    }

    private static sqlite3_stmt Prepare(sqlite3 handle, string sql, bool duringRead = false)
    {
        int rc = raw.sqlite3_prepare_v2(handle, sql, out var stmt);
        if (rc != raw.SQLITE_OK)
        {
            stmt?.Dispose();
            throw Error(handle, rc, duringRead);
        }
        return stmt;
    }

    private static void Exec(sqlite3 handle, string sql)
    {
        int rc = raw.sqlite3_exec(handle, sql);
        if (rc != raw.SQLITE_OK) throw Error(handle, rc, false);
    }

    private static StoreError Error(sqlite3 handle, int rc, bool duringRead) =>
        new(rc & 0xff, raw.sqlite3_errmsg(handle).utf8_to_string(), duringRead);

    /// <summary>What the player is told for an SQLite result code: short enough for the banner.</summary>
    private static string Reason(int code) => (code & 0xff) switch
    {
        raw.SQLITE_FULL => "the disk is full",
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => "another program holds the save file",
        raw.SQLITE_READONLY or raw.SQLITE_PERM or raw.SQLITE_AUTH => "the save file is read-only",
        raw.SQLITE_CANTOPEN => "the save file cannot be opened",
        raw.SQLITE_IOERR => "the disk reports an error",
        raw.SQLITE_NOTADB or raw.SQLITE_CORRUPT => "the save file is damaged",
        _ => "the save file cannot be used",
    };

    protected override (string Message, string Detail)? WriteAll(IReadOnlyList<(string Key, Kind Kind, string Value)> values)
    {
        if (db == null || upsert == null) return null; // playing from memory: the start's problem says so
        // A lock that just made a write fail is asked for again without waiting: no frame waits twice.
        raw.sqlite3_busy_timeout(db, lastFailedBusy ? 0 : BusyWaitMilliseconds);
        int rc = TryWrite(values);
        if (rc == raw.SQLITE_FULL)
        {
            // The WAL may hold most of the space: fold it into the file, cut it back, and try once more.
            raw.sqlite3_exec(db, "PRAGMA wal_checkpoint(TRUNCATE)");
            rc = TryWrite(values);
        }
        lastFailedBusy = rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;
        if (rc == raw.SQLITE_OK) return null;
        string reason = $"Progress is not being saved: {Reason(rc)}";
        return (reason + ".", $"{reason} ({raw.sqlite3_errstr(rc).utf8_to_string()}).");
    }

    /// <summary>One transaction of every value; SQLITE_OK or the primary result code of what failed.</summary>
    private int TryWrite(IReadOnlyList<(string Key, Kind Kind, string Value)> values)
    {
        var handle = db!;
        int rc = raw.sqlite3_exec(handle, "BEGIN IMMEDIATE");
        if (rc != raw.SQLITE_OK) return rc & 0xff;
        foreach (var (key, kind, value) in values)
        {
            raw.sqlite3_bind_text(upsert, 1, key);
            raw.sqlite3_bind_int(upsert, 2, (int)kind);
            raw.sqlite3_bind_text(upsert, 3, value);
            rc = raw.sqlite3_step(upsert);
            raw.sqlite3_reset(upsert);
            if (rc != raw.SQLITE_DONE)
            {
                raw.sqlite3_exec(handle, "ROLLBACK");
                return rc & 0xff;
            }
        }
        rc = raw.sqlite3_exec(handle, "COMMIT");
        if (rc == raw.SQLITE_OK) return rc;
        raw.sqlite3_exec(handle, "ROLLBACK");
        return rc & 0xff;
    }

    public void Dispose()
    {
        // Closing between frames saves what is held; closing because a frame threw keeps that frame out.
        if (db != null && !FrameRunning) Flush();
        upsert?.Dispose();
        upsert = null;
        db?.Dispose();
        db = null;
    }

    private sealed class StoreError(int code, string message, bool duringRead) : Exception(message)
    {
        public int Code { get; } = code & 0xff;

        /// <summary>The file opened as a database, but its table could not be read as ours.</summary>
        public bool DuringRead { get; } = duringRead;
    }
}
