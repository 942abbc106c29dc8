/*
 * Opens the server's SQLite file, builds its tables and runs the SQL that the stores hand over.
 * Execute and Scalar each open a connection, run one command and dispose both, while callers that
 * read rows take a connection from Open and a command from Command. CreateSchema has to run before
 * any store touches a table; it may run at each start, since it creates only what is absent. The
 * limits table backs the attempt counters.
 */
using System;
using Microsoft.Data.Sqlite;

namespace Qo.DevServer.Data;

// One SQLite file; a fresh connection per operation (the provider pools them). Every statement takes
// its values as parameters, never as text pasted into the SQL.
public sealed class Database
{
    private readonly string m_ConnectionString;

    /// <summary>
    /// Only the folder is made here; the database file itself appears at the first Open, through
    /// ReadWriteCreate.
    /// </summary>
    public Database(string path)
    {
        // The path is made absolute first, so a bare file name yields the current folder instead
        // of an empty string. SQLite creates a missing file but not a missing folder.
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) System.IO.Directory.CreateDirectory(dir);
        // SQLite enforces foreign keys per connection, so the setting sits in the connection
        // string and reaches each Open. The ON DELETE CASCADE clauses in SCHEMA depend on it.
        m_ConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            ForeignKeys = true,
        }.ToString();
        Path = path;
    }

    public string Path { get; }

    /// <summary>
    /// The caller owns the returned connection and must dispose it, which gives it back to the
    /// pool.
    /// </summary>
    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(m_ConnectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        // The timeout belongs to the connection, not the file, so it is set at each Open. A
        // statement that meets another connection's lock waits up to 5000 ms before it fails as
        // busy.
        pragma.CommandText = "PRAGMA busy_timeout = 5000;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// A null value is bound as DBNull, because the provider refuses a parameter without a value;
    /// SQL can then test it with IS NULL. The connection stays the caller's, and so does the
    /// command.
    /// </summary>
    public static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    public int Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        using var connection = Open();
        using var command = Command(connection, sql, parameters);
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// Null means either no row or a NULL in the first column. SQLite integers arrive as long,
    /// which is why callers match the result with "is long".
    /// </summary>
    public object? Scalar(string sql, params (string Name, object? Value)[] parameters)
    {
        using var connection = Open();
        using var command = Command(connection, sql, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    public void CreateSchema()
    {
        using var connection = Open();
        // Write-ahead logging lets readers go on while one connection writes. The mode is stored
        // in the file, so connections opened later use it too.
        using (var wal = Command(connection, "PRAGMA journal_mode = WAL;")) wal.ExecuteNonQuery();
        using (var command = Command(connection, SCHEMA)) command.ExecuteNonQuery();
        // Databases made by earlier versions get the columns added since.
        AddColumn(connection, "tokens", "last_used", "INTEGER NOT NULL DEFAULT 0");
        // Rows that existed before the column hold its default 0, so they take their creation time
        // instead. This must follow AddColumn, or the statement would name a missing column.
        using (var touch = Command(connection, "UPDATE tokens SET last_used = created_at WHERE last_used = 0")) touch.ExecuteNonQuery();
        AddColumn(connection, "outbox", "code_hash", "BLOB");
        // Earlier outbox rows kept the mailed codes themselves.
        using (var wipe = Command(connection, "UPDATE outbox SET code = '' WHERE code <> ''")) wipe.ExecuteNonQuery();
    }

    /// <summary>
    /// SQLite has no "add column if absent", and adding one twice is an error, hence the probe. A
    /// NOT NULL definition needs a non-null default, or the ALTER is refused.
    /// </summary>
    private static void AddColumn(SqliteConnection connection, string table, string column, string definition)
    {
        using (var probe = Command(connection, "SELECT 1 FROM pragma_table_info($table) WHERE name = $column", ("$table", table), ("$column", column)))
        {
            if (probe.ExecuteScalar() != null) return;
        }
        // Table and column names come from this class only, never from a request.
        using var add = Command(connection, $"ALTER TABLE {table} ADD COLUMN {column} {definition}");
        add.ExecuteNonQuery();
    }

    // Counts an attempt of a limited kind (sign-ins, mailed codes) within a window and returns the count
    // including this one; the count and the check are one statement, so simultaneous requests cannot pass
    // the limit together.
    public long CountAttempt(string key, long now, long windowMs)
    {
        // Both CASE expressions see the row as it was before the update. With a window of 60000,
        // an attempt at 1000 inserts count 1; one at 30000 gives 2 and keeps the start; one at
        // 61000 meets 1000 + 60000 <= 61000, so the count returns to 1 and the window starts at
        // 61000. Later attempts never extend a running window.
        var count = Scalar(
            """
            INSERT INTO limits (key, count, window_start) VALUES ($key, 1, $now)
            ON CONFLICT(key) DO UPDATE SET
                count = CASE WHEN window_start + $window <= $now THEN 1 ELSE count + 1 END,
                window_start = CASE WHEN window_start + $window <= $now THEN $now ELSE window_start END
            RETURNING count
            """, ("$key", key), ("$now", now), ("$window", windowMs));
        return count is long n ? n : 1;
    }

    /// <summary>
    /// With the row gone, the next CountAttempt inserts a new one with count 1 and a new window.
    /// </summary>
    public void ForgetAttempts(string key) => Execute("DELETE FROM limits WHERE key = $key", ("$key", key));

    // Takes back one counted attempt (a right answer does not use up the learner's tries).
    public void ReturnAttempt(string key) => Execute("UPDATE limits SET count = count - 1 WHERE key = $key AND count > 0", ("$key", key));

    /// <summary>
    /// IF NOT EXISTS leaves an existing table untouched, so a column added here also needs an
    /// AddColumn call in CreateSchema to reach older files. Deleting a user cascades to tokens,
    /// scenarios, ppe_results and notice_views; outbox, limits and analytics have no such link. The
    /// partial index on nickname lets many users keep an empty one, while others must differ by
    /// more than ASCII case.
    /// </summary>
    private const string SCHEMA = """
        CREATE TABLE IF NOT EXISTS users (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            uuid TEXT NOT NULL UNIQUE,
            email TEXT NOT NULL UNIQUE COLLATE NOCASE,
            pw_salt BLOB NOT NULL,
            pw_hash BLOB NOT NULL,
            level INTEGER NOT NULL DEFAULT 1,
            first_name TEXT NOT NULL DEFAULT '',
            last_name TEXT NOT NULL DEFAULT '',
            nickname TEXT NOT NULL DEFAULT '',
            company TEXT NOT NULL DEFAULT '',
            department TEXT NOT NULL DEFAULT '',
            job_type TEXT NOT NULL DEFAULT '',
            signup_type TEXT NOT NULL DEFAULT 'email',
            triage_tutorial TEXT NOT NULL DEFAULT '',
            pupilReflex_tutorial TEXT NOT NULL DEFAULT '',
            marketing_consent INTEGER NOT NULL DEFAULT 0,
            certificated INTEGER NOT NULL DEFAULT 0,
            cert_confirmed INTEGER NOT NULL DEFAULT 0,
            cert_code_hash BLOB,
            cert_key TEXT,
            tmp_pw_hash BLOB,
            tmp_pw_expires INTEGER NOT NULL DEFAULT 0,
            tmp_pw_attempts INTEGER NOT NULL DEFAULT 0,
            tmp_pw_verified INTEGER NOT NULL DEFAULT 0,
            created_at INTEGER NOT NULL
        );
        CREATE UNIQUE INDEX IF NOT EXISTS users_nickname ON users(nickname COLLATE NOCASE) WHERE nickname <> '';
        CREATE TABLE IF NOT EXISTS tokens (
            token_hash BLOB PRIMARY KEY,
            user_id INTEGER NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            created_at INTEGER NOT NULL,
            last_used INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE IF NOT EXISTS limits (
            key TEXT PRIMARY KEY,
            count INTEGER NOT NULL,
            window_start INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS analytics (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            stream TEXT NOT NULL,
            body TEXT NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS outbox (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            email TEXT NOT NULL COLLATE NOCASE,
            kind TEXT NOT NULL,
            subject TEXT NOT NULL,
            body TEXT NOT NULL,
            code TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            code_hash BLOB
        );
        CREATE TABLE IF NOT EXISTS scenarios (
            id TEXT PRIMARY KEY,
            user_id INTEGER NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            scenario_type TEXT NOT NULL,
            scenario_state TEXT NOT NULL,
            answer_json TEXT NOT NULL,
            record_json TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            updated_at INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS scenarios_user ON scenarios(user_id, created_at);
        CREATE TABLE IF NOT EXISTS ppe_results (
            id TEXT PRIMARY KEY,
            user_id INTEGER NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            record_json TEXT NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS ppe_results_user ON ppe_results(user_id, created_at);
        CREATE TABLE IF NOT EXISTS notices (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            lang TEXT NOT NULL,
            title TEXT NOT NULL,
            content TEXT NOT NULL,
            link TEXT NOT NULL DEFAULT '',
            created_at INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS notice_views (
            notice_id INTEGER NOT NULL REFERENCES notices(id) ON DELETE CASCADE,
            user_id INTEGER NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            PRIMARY KEY (notice_id, user_id)
        );
        """;
}
