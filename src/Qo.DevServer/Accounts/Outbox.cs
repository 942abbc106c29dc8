using System.Collections.Generic;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Qo.DevServer.Data;

namespace Qo.DevServer.Accounts;

// Nothing is really mailed: each mail is kept here, printed on the console and readable through the
// loopback development endpoint, so a local learner (or a test) can finish the mailed steps.
public sealed class Outbox(Database db, ILogger logger)
{
    public sealed class Mail
    {
        public string? email;
        public string? kind;
        public string? subject;
        public string? body;
        public string? code;
        public long created_at;
    }

    public sealed class MailList
    {
        public List<Mail>? mails;
    }

    public void Send(string email, string kind, string subject, string body, string code, long now, bool secretInBody)
    {
        db.Execute("INSERT INTO outbox (email, kind, subject, body, code, created_at) VALUES ($email, $kind, $subject, $body, $code, $now)",
            ("$email", email), ("$kind", kind), ("$subject", subject), ("$body", body), ("$code", code), ("$now", now));
        // A temporary password never reaches a log line; it is read through the outbox endpoint instead.
        if (!logger.IsEnabled(LogLevel.Information)) return;
        var shown = secretInBody ? body.Replace(code, "****", System.StringComparison.Ordinal) + "\n(read it from /dev/outbox)" : body;
        logger.LogInformation("Mail to {Email}: {Subject}\n{Body}", email, subject, shown);
    }

    public List<Mail> List(string email)
    {
        var mails = new List<Mail>();
        using var connection = db.Open();
        using var command = Database.Command(connection,
            "SELECT email, kind, subject, body, code, created_at FROM outbox WHERE email = $email ORDER BY id", ("$email", email));
        using SqliteDataReader r = command.ExecuteReader();
        while (r.Read())
        {
            mails.Add(new Mail { email = r.GetString(0), kind = r.GetString(1), subject = r.GetString(2), body = r.GetString(3), code = r.GetString(4), created_at = r.GetInt64(5) });
        }
        return mails;
    }
}
