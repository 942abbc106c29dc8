using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Qo.DevServer.Accounts;
using Qo.DevServer.Web;
using Qo.Model;
using Qo.Web;

namespace Qo.DevServer.Records;

// Development helpers that the real service does not have.
public static class DevEndpoints
{
    public const string OUTBOX_KEY = "key";

    // The outbox hands out mailed codes, so it answers only the holder of the host's key: a local process or a
    // browser page that can reach the port still cannot read another learner's mail.
    public static void Map(WebApplication app, DevServices s, string outboxKey)
    {
        app.MapGet("/dev/outbox", (HttpContext ctx, string? email) =>
        {
            if (ctx.Connection.RemoteIpAddress is not { } ip || !IPAddress.IsLoopback(ip)) return Reply.Http(403, "Loopback only");
            var key = ctx.Request.Query[OUTBOX_KEY].ToString();
            if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(outboxKey))) return Reply.Http(403, "Outbox key required");
            if (!AccountEndpoints.ValidEmail(email)) return Reply.Fail(Messages.EN, QoStatusCode.FailValidation);
            return Reply.Ok(Messages.EN, QoJson.Serialize(new Outbox.MailList { mails = s.Outbox.List(email!) }));
        });
    }
}
