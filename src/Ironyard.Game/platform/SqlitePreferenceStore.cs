using Microsoft.Data.Sqlite;

namespace Ironyard.Game.Platform;

/// <summary>
/// The desktop store: one SQLite file (WAL journal) in the profile folder, one table of (key, kind,
/// value), every set written at once so a crash or a kill loses nothing. All values are read into
/// memory when the store opens.
/// </summary>
public sealed class SqlitePreferenceStore : PreferenceStore, IDisposable
{
    public const string FileName = "ironyard.db";

    private readonly SqliteConnection? connection;
    private readonly SqliteCommand? upsert;

    private SqlitePreferenceStore(SqliteConnection? connection, string? problem)
    {
        this.connection = connection;
        Problem = problem;
        if (connection == null) return;
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs(key, kind, value) VALUES ($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        upsert.Parameters.Add("$k", SqliteType.Text);
        upsert.Parameters.Add("$t", SqliteType.Integer);
        upsert.Parameters.Add("$v", SqliteType.Text);
    }

    /// <summary>True while values are written to the file; false when the store fell back to memory.</summary>
    public bool Durable => connection != null;

    /// <summary>
    /// Opens the store in <paramref name="folder"/>. A file that is not a database is moved aside (kept
    /// for recovery) and a fresh one is started; a file that cannot be written is read and then kept in
    /// memory. Either way the game starts, and <see cref="PreferenceStore.Problem"/> says what happened.
    /// </summary>
    public static SqlitePreferenceStore Open(string folder)
    {
        string file = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new SqlitePreferenceStore(null, $"The save folder {folder} cannot be made ({e.Message}); progress is kept until the game closes.");
        }

        try
        {
            return OpenWritable(file, null);
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 26 || e.SqliteErrorCode == 11)
        {
            // Not a database (or damaged beyond reading): keep the file for recovery, start afresh.
            string aside = file + ".unreadable-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            string problem = $"The saved progress could not be read and was set aside as {Path.GetFileName(aside)}; a new save was started.";
            try
            {
                SqliteConnection.ClearAllPools();
                File.Move(file, aside);
                foreach (var side in new[] { "-wal", "-shm" })
                    if (File.Exists(file + side)) File.Move(file + side, aside + side);
                return OpenWritable(file, problem);
            }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException or SqliteException)
            {
                return new SqlitePreferenceStore(null, problem + " It cannot be written either; progress is kept until the game closes.");
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 8 || e.SqliteErrorCode == 14 || e.SqliteErrorCode == 23)
        {
            return ReadOnlyFallback(file, e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            return ReadOnlyFallback(file, e.Message);
        }
    }

    private static SqlitePreferenceStore OpenWritable(string file, string? problem)
    {
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        try
        {
            conn.Open();
            Exec(conn, "PRAGMA journal_mode=WAL");
            Exec(conn, "PRAGMA synchronous=NORMAL");
            Exec(conn, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL)");
            // Proves the file can take a write before the game relies on it.
            Exec(conn, "BEGIN IMMEDIATE; COMMIT;");
            var store = new SqlitePreferenceStore(conn, problem);
            store.Load(conn);
            return store;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    private static SqlitePreferenceStore ReadOnlyFallback(string file, string reason)
    {
        var store = new SqlitePreferenceStore(null, $"The save file cannot be written ({reason}); progress is kept until the game closes.");
        try
        {
            using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            conn.Open();
            store.Load(conn);
        }
        catch (SqliteException)
        {
            // Unreadable as well: start from the defaults.
        }
        return store;
    }

    private void Load(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0) || r.IsDBNull(1)) continue;
            long kind = r.GetInt64(1);
            if (kind is < 1 or > 3) continue;
            cache[r.GetString(0)] = ((Kind)kind, r.IsDBNull(2) ? "" : r.GetString(2));
        }
    }

    private static void Exec(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    protected override void Write(string key, Kind kind, string text)
    {
        if (upsert == null) return;
        upsert.Parameters[0].Value = key;
        upsert.Parameters[1].Value = (int)kind;
        upsert.Parameters[2].Value = text;
        try
        {
            upsert.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // The disk went away or filled up: keep playing from memory and say so once.
            Problem ??= $"Saving failed ({e.Message}); progress is kept until the game closes.";
        }
    }

    protected override void BeginTogether() => Try("BEGIN");

    protected override void EndTogether() => Try("COMMIT");

    private void Try(string sql)
    {
        if (connection == null) return;
        try
        {
            Exec(connection, sql);
        }
        catch (SqliteException e)
        {
            Problem ??= $"Saving failed ({e.Message}); progress is kept until the game closes.";
        }
    }

    public void Dispose()
    {
        upsert?.Dispose();
        connection?.Dispose();
    }
}
