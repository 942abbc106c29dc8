/*
 * Stores posted analytics events as JSON text in the analytics table and lists them again. Map
 * registers one POST route per stream and one GET route, which reads through List. Both check for
 * a loopback caller themselves before doing any work.
 */
using System.Collections.Generic;
using System.Linq;
using System.IO;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Qo.DevServer.Data;
using Qo.DevServer.Web;

namespace Qo.DevServer.Records;

// The two analytics services of the application post their events here on a local installation: each
// event is kept as it came, and the loopback development endpoint lists them (newest last).
public static class AnalyticsRecorder
{
    public const string EVENTS = "events";
    public const string ENGINE = "engine";
    /// <summary>
    /// Counted in decoded characters, not bytes.
    /// </summary>
    private const int MAX_BODY = 64 * 1024;

    public sealed class Entry
    {
        public string? stream;
        public JsonElement body;
        public long created_at;
    }

    public static void Map(WebApplication app, DevServices s)
    {
        foreach (var stream in new[] { EVENTS, ENGINE })
            app.MapPost("/dev/analytics/" + stream, async (HttpContext ctx) =>
            {
                if (ctx.Connection.RemoteIpAddress is not { } ip || !IPAddress.IsLoopback(ip)) return Reply.Http(403, "Loopback only");
                using var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8);
                // One character more than allowed, so an oversized body shows without reading the
                // rest: 65536 characters pass, 65537 fill the buffer and give 413.
                var buffer = new char[MAX_BODY + 1];
                int read = await reader.ReadBlockAsync(buffer, 0, buffer.Length).ConfigureAwait(false);
                if (read > MAX_BODY) return Reply.Http(413, "Request Too Large");
                var text = new string(buffer, 0, read);
                try
                {
                    // Parsed only to reject malformed input; the text is stored as received. List
                    // parses each row again and would throw on one that is not JSON.
                    using var _ = JsonDocument.Parse(text);
                }
                catch (JsonException)
                {
                    return Reply.Http(400, "Bad Request");
                }
                s.Db.Execute("INSERT INTO analytics (stream, body, created_at) VALUES ($stream, $body, $now)",
                    ("$stream", stream), ("$body", text), ("$now", s.Now));
                return Reply.Http(200, "OK");
            });
        app.MapGet("/dev/analytics", (HttpContext ctx, string? stream) =>
        {
            if (ctx.Connection.RemoteIpAddress is not { } ip || !IPAddress.IsLoopback(ip)) return Task.FromResult(Reply.Http(403, "Loopback only"));
            // Entry holds public fields, which System.Text.Json skips by default, so they are
            // copied into an anonymous object with properties.
            return Task.FromResult(Results.Json(List(s.Db, stream).Select(e => new { e.stream, e.body, e.created_at })));
        });
    }

    public static List<Entry> List(Database db, string? stream)
    {
        var entries = new List<Entry>();
        using var connection = db.Open();
        // A null stream is bound as NULL and makes the first condition true for each row, so both
        // streams are listed. The increasing id gives the order of arrival.
        using var command = Database.Command(connection,
            "SELECT stream, body, created_at FROM analytics WHERE $stream IS NULL OR stream = $stream ORDER BY id", ("$stream", stream));
        using var r = command.ExecuteReader();
        while (r.Read())
        {
            using var doc = JsonDocument.Parse(r.GetString(1));
            // Clone detaches the element from the document, which is disposed at the end of this
            // pass.
            entries.Add(new Entry { stream = r.GetString(0), body = doc.RootElement.Clone(), created_at = r.GetInt64(2) });
        }
        return entries;
    }
}
