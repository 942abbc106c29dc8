using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Microsoft.Extensions.Logging;
using Qo.DevServer.Data;

namespace Qo.DevServer.Accounts;

// Nothing is really mailed. Each mail is written as a text file into a folder only the user can read, and
// kept for this run in memory, where the development endpoint hands it out to whoever holds the host's
// outbox key (the desktop host and the tests). The database row keeps the mail with its code masked and
// the code only as a hash, so a copied database holds no usable code.
public sealed class Outbox(Database db, ILogger logger, string folder)
{
    public const string MASK = "****";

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

    private readonly List<Mail> m_Sent = [];
    private int m_Count;

    public string Folder { get; } = folder;

    public void Send(string email, string kind, string subject, string body, string code, long now, bool secretInBody)
    {
        var masked = body.Replace(code, MASK, StringComparison.Ordinal);
        db.Execute("INSERT INTO outbox (email, kind, subject, body, code, code_hash, created_at) VALUES ($email, $kind, $subject, $body, '', $hash, $now)",
            ("$email", email), ("$kind", kind), ("$subject", subject), ("$body", masked), ("$hash", Secrets.Digest(code)), ("$now", now));
        lock (m_Sent) m_Sent.Add(new Mail { email = email, kind = kind, subject = subject, body = body, code = code, created_at = now });
        var file = WriteFile(email, kind, subject, body, now);
        // A temporary password never reaches a log line; the mail's file holds it.
        if (!logger.IsEnabled(LogLevel.Information)) return;
        var shown = secretInBody ? masked : body;
        logger.LogInformation("Mail to {Email}: {Subject}\n{Body}\n(the whole mail: {File})", email, subject, shown, file ?? "not written");
    }

    // This run's mails to the address, codes included.
    public List<Mail> List(string email)
    {
        lock (m_Sent) return m_Sent.FindAll(m => string.Equals(m.email, email, StringComparison.OrdinalIgnoreCase));
    }

    private string? WriteFile(string email, string kind, string subject, string body, long now)
    {
        try
        {
            if (!OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(Folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            else
            {
                Directory.CreateDirectory(Folder);
            }
            var n = System.Threading.Interlocked.Increment(ref m_Count);
            var path = Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"{now}-{n}-{kind}.txt"));
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using var writer = new StreamWriter(path, System.Text.Encoding.UTF8, options);
            writer.Write($"To: {email}\nSubject: {subject}\n\n{body}\n");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The mail is still in the outbox of this run; a full or read-only disk must not fail the request.
            logger.LogWarning("Mail to {Email} not written to {Folder}: {Reason}", email, Folder, e.Message);
            return null;
        }
    }
}
