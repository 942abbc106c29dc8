/*
 * Reads and writes accounts and their sign-in tokens in two SQL tables, users and tokens. Lookups
 * go through ReadOne, which opens its own connection and maps at most one row; writes go through
 * db.Execute one statement at a time, except IssueToken, which needs two in one transaction.
 * Callers pass tokens and mailed codes as plain text, and Secrets.Digest turns them into the
 * hashes that are stored and compared. FindByToken takes the time from the injected clock while
 * IssueToken takes it from its caller, so that caller must also pass Unix milliseconds.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Microsoft.Data.Sqlite;
using Qo.DevServer.Data;

namespace Qo.DevServer.Accounts;

public sealed class AccountStore(Database db, TimeProvider clock, TimeSpan tokenIdle)
{
    // A token's last use is written again only after this much time, so that reading does not write every time.
    private const long TOUCH_AFTER_MS = 60_000;

    // Profile columns a learner may change through "user/update"; the SQL is built from these names
    // only, never from the names a request brings.
    public static readonly IReadOnlyList<string> PROFILE_COLUMNS =
        ["nickname", "company", "department", "job_type", "triage_tutorial", "pupilReflex_tutorial", "first_name", "last_name"];

    /// <summary>
    /// SqliteErrorCode carries the primary result code, so unique, not-null and check violations
    /// all arrive as this one number.
    /// </summary>
    private const int SQLITE_CONSTRAINT = 19;

    public Account? FindByEmail(string email) =>
        ReadOne($"SELECT {Account.COLUMNS} FROM users WHERE email = $email", ("$email", email));

    public Account? FindById(long id) =>
        ReadOne($"SELECT {Account.COLUMNS} FROM users WHERE id = $id", ("$id", id));

    // A token unused for longer than the idle time has ended: it is removed when it is next shown.
    public Account? FindByToken(string token)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var hash = Secrets.Digest(token);
        // With an idle time of one hour and now at 10,000,000, the limit is 6,400,000: a last use
        // of 6,399,999 has ended, one of exactly 6,400,000 still counts.
        var oldest = now - (long)tokenIdle.TotalMilliseconds;
        // The age test sits inside the DELETE, so a row count above zero means an expired token.
        // An unknown token deletes nothing and gets its null from the lookup below.
        if (db.Execute("DELETE FROM tokens WHERE token_hash = $hash AND last_used < $oldest", ("$hash", hash), ("$oldest", oldest)) > 0) return null;
        var account = ReadOne($"SELECT {Account.COLUMNS} FROM users WHERE id = (SELECT user_id FROM tokens WHERE token_hash = $hash)", ("$hash", hash));
        if (account != null)
        {
            // The stored last use can lag behind the real one by up to TOUCH_AFTER_MS, so the idle
            // time has to be longer than that for a token in steady use to stay alive.
            db.Execute("UPDATE tokens SET last_used = $now WHERE token_hash = $hash AND last_used < $stale",
                ("$now", now), ("$hash", hash), ("$stale", now - TOUCH_AFTER_MS));
        }
        return account;
    }

    public Account? Create(string email, (byte[] Salt, byte[] Hash) password, long marketingConsent, long now)
    {
        try
        {
            db.Execute(
                "INSERT INTO users (uuid, email, pw_salt, pw_hash, marketing_consent, created_at) VALUES ($uuid, $email, $salt, $hash, $mc, $now)",
                ("$uuid", Guid.NewGuid().ToString("N")), ("$email", email), ("$salt", password.Salt), ("$hash", password.Hash),
                ("$mc", marketingConsent), ("$now", now));
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SQLITE_CONSTRAINT)
        {
            // Null tells the caller that a table constraint refused the row; other database errors
            // still propagate.
            return null;
        }
        // Read back so that the returned account carries the id and column defaults the database
        // assigned.
        return FindByEmail(email);
    }

    // One sign-in at a time per account: a new sign-in ends the sessions of other devices.
    public string IssueToken(long userId, long now)
    {
        var token = Secrets.NewToken();
        using var connection = db.Open();
        using var tx = connection.BeginTransaction();
        using (var delete = Database.Command(connection, "DELETE FROM tokens WHERE user_id = $id", ("$id", userId)))
        {
            // Microsoft.Data.Sqlite refuses to run a command while its connection has an open
            // transaction that the command does not name.
            delete.Transaction = tx;
            delete.ExecuteNonQuery();
        }
        using (var insert = Database.Command(connection, "INSERT INTO tokens (token_hash, user_id, created_at, last_used) VALUES ($hash, $id, $now, $now)",
                   ("$hash", Secrets.Digest(token)), ("$id", userId), ("$now", now)))
        {
            insert.Transaction = tx;
            insert.ExecuteNonQuery();
        }
        // Leaving before this line rolls both statements back, so a failed insert does not cost
        // the user the old session.
        tx.Commit();
        return token;
    }

    /// <summary>
    /// Overwrites the earlier hash, so only the latest code can match.
    /// </summary>
    public void SetCertificationCode(long userId, string code) =>
        db.Execute("UPDATE users SET cert_code_hash = $hash WHERE id = $id", ("$hash", Secrets.Digest(code)), ("$id", userId));

    /// <summary>
    /// Clearing the hash uses the code up: Secrets.DigestMatches is false for a null digest.
    /// </summary>
    public void Certify(long userId) =>
        db.Execute("UPDATE users SET certificated = 1, cert_code_hash = NULL WHERE id = $id", ("$id", userId));

    public void ConfirmCertification(long userId) =>
        db.Execute("UPDATE users SET cert_confirmed = 1 WHERE id = $id", ("$id", userId));

    /// <summary>
    /// The user's own row is left out, so saving an unchanged nickname is not reported as taken.
    /// </summary>
    public bool NicknameTaken(string nickname, long exceptUserId) =>
        db.Scalar("SELECT 1 FROM users WHERE nickname = $nick AND id <> $id", ("$nick", nickname), ("$id", exceptUserId)) != null;

    // False when the nickname was taken meanwhile (the unique index decides).
    public bool UpdateProfile(long userId, IReadOnlyDictionary<string, string> values, long? marketingConsent)
    {
        var sets = new List<string>();
        var parameters = new List<(string, object?)> { ("$id", userId) };
        // Walks the fixed list rather than the given keys, so unknown keys are silently ignored.
        foreach (var column in PROFILE_COLUMNS.Where(values.ContainsKey))
        {
            // $id already fills the first slot, so numbering starts at 1: nickname and company
            // give "nickname = $p1, company = $p2".
            var name = "$p" + parameters.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            sets.Add($"{column} = {name}");
            parameters.Add((name, values[column]));
        }
        if (marketingConsent is { } mc)
        {
            sets.Add("marketing_consent = $mc");
            parameters.Add(("$mc", mc));
        }
        // An UPDATE with an empty SET list is invalid SQL, so nothing to change counts as success.
        if (sets.Count == 0) return true;
        try
        {
            db.Execute($"UPDATE users SET {string.Join(", ", sets)} WHERE id = $id", [.. parameters]);
            return true;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SQLITE_CONSTRAINT)
        {
            return false;
        }
    }

    // A changed password ends every session and any pending reset.
    public void SetPassword(long userId, (byte[] Salt, byte[] Hash) password)
    {
        db.Execute(
            "UPDATE users SET pw_salt = $salt, pw_hash = $hash, tmp_pw_hash = NULL, tmp_pw_expires = 0, tmp_pw_attempts = 0, tmp_pw_verified = 0 WHERE id = $id",
            ("$salt", password.Salt), ("$hash", password.Hash), ("$id", userId));
        db.Execute("DELETE FROM tokens WHERE user_id = $id", ("$id", userId));
    }

    /// <summary>
    /// Resets the attempts and the verified mark along with the code, so nothing counted or
    /// confirmed for an earlier code carries over to this one.
    /// </summary>
    public void SetTemporaryPassword(long userId, string code, long expires) =>
        db.Execute("UPDATE users SET tmp_pw_hash = $hash, tmp_pw_expires = $exp, tmp_pw_attempts = 0, tmp_pw_verified = 0 WHERE id = $id",
            ("$hash", Secrets.Digest(code)), ("$exp", expires), ("$id", userId));

    public void ClearTemporaryPassword(long userId) =>
        db.Execute("UPDATE users SET tmp_pw_hash = NULL, tmp_pw_expires = 0, tmp_pw_attempts = 0, tmp_pw_verified = 0 WHERE id = $id", ("$id", userId));

    public void MarkTemporaryPasswordVerified(long userId) =>
        db.Execute("UPDATE users SET tmp_pw_verified = 1 WHERE id = $id", ("$id", userId));

    public void Delete(long userId) => db.Execute("DELETE FROM users WHERE id = $id", ("$id", userId));

    private Account? ReadOne(string sql, params (string, object?)[] parameters)
    {
        using var connection = db.Open();
        using var command = Database.Command(connection, sql, parameters);
        using var reader = command.ExecuteReader();
        return reader.Read() ? Account.Read(reader) : null;
    }
}
