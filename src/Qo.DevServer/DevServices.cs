/*
 * Wires the stores, the outbox and the log around one shared Database and clock, so that the
 * endpoint mappers need a single argument. The host creates the schema before it builds this
 * object.
 */
using System;
using Microsoft.Extensions.Logging;
using Qo.DevServer.Accounts;
using Qo.DevServer.Data;
using Qo.DevServer.Records;
using Qo.DevServer.Scenarios;

namespace Qo.DevServer;

// What every endpoint reaches: the database with its stores, the mail outbox and the clock.
public sealed class DevServices
{
    public DevServices(Database db, TimeProvider clock, ILoggerFactory logs, TimeSpan tokenIdle, string mailFolder)
    {
        Db = db;
        Clock = clock;
        Accounts = new AccountStore(db, clock, tokenIdle);
        Outbox = new Outbox(db, logs.CreateLogger("Qo.DevServer.Mail"), mailFolder);
        Scenarios = new ScenarioStore(db);
        Ppe = new PpeStore(db);
        Notices = new NoticeStore(db);
        Log = logs.CreateLogger("Qo.DevServer");
    }

    public Database Db { get; }
    public TimeProvider Clock { get; }
    public AccountStore Accounts { get; }
    public Outbox Outbox { get; }
    public ScenarioStore Scenarios { get; }
    public PpeStore Ppe { get; }
    public NoticeStore Notices { get; }
    public ILogger Log { get; }

    /// <summary>
    /// Unix milliseconds in UTC, read anew at each access; code that needs one consistent time
    /// should keep the value in a local.
    /// </summary>
    public long Now => Clock.GetUtcNow().ToUnixTimeMilliseconds();
}
