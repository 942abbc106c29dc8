using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qo.DevServer.Accounts;
using Qo.DevServer.Web;
using Qo.Model;
using Qo.Web;

namespace Qo.DevServer.Records;

// Development helpers that the real service does not have, and the route groups kept for the asset
// server and the spreadsheet reader.
public static class DevEndpoints
{
    public static void Map(WebApplication app, DevServices s)
    {
        app.MapGet("/dev/outbox", (HttpContext ctx, string? email) =>
        {
            if (ctx.Connection.RemoteIpAddress is not { } ip || !IPAddress.IsLoopback(ip)) return Reply.Http(403, "Loopback only");
            if (!AccountEndpoints.ValidEmail(email)) return Reply.Fail(Messages.EN, QoStatusCode.FailValidation);
            return Reply.Ok(Messages.EN, QoJson.Serialize(new Outbox.MailList { mails = s.Outbox.List(email!) }));
        });
        // Asset bundles and the localization and quiz sheets are served here once they are built;
        // until then every path under them answers "not found" in the envelope.
        foreach (var prefix in new[] { "/assets", "/sheets" })
        {
            var group = app.MapGroup(prefix);
            group.Map("{**path}", () => Reply.Http(404, "Not Found"));
            group.Map("", () => Reply.Http(404, "Not Found"));
        }
    }
}
