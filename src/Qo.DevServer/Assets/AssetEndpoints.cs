using System;
using System.IO;
using System.Linq;
using System.Threading;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qo.Content;
using Qo.DevServer.Web;

namespace Qo.DevServer.Assets;

// The asset server: the asset-version file and the bundles under "assets/{version}/Android/", the tutorial
// videos and subtitles under "ppe_video/", the public worksheets as CSV and the policy pages.
public static class AssetEndpoints
{
    public const string ASSETS = "assets";
    public const string POLICY = "policy";

    public static void Map(IEndpointRouteBuilder app, DevServices s, Task<ContentCache> ready, string? videoFolder, TimeSpan videoWait, CancellationToken stopping)
    {
        // A request that came before the content was ready waits for it, but never holds up the server's stop.
        var prepared = ready.WaitAsync(stopping);
        // Every client version reads the one generated record; its target version decides whether that
        // client may go on, as on the real asset server.
        app.MapGet("/" + ASSETS + "/{version}/" + ContentIds.PLATFORM + "/{file}", async (HttpContext ctx, string version, string file) =>
        {
            var content = await prepared.ConfigureAwait(false);
            if (!IsVersion(version)) return NotFound();
            var path = content.FileOf(ContentIds.AssetFolder(ContentIds.TARGET_VERSION) + file);
            if (path == null) return NotFound();
            if (file != ContentIds.VERSION_FILE && !HasToken(ctx, s)) return Reply.Http(401, "Token Error");
            return Results.File(path, file.EndsWith(".json", StringComparison.Ordinal) ? Reply.JSON_TYPE : "application/octet-stream");
        });

        // The application asks for the videos under its asset address ("{server}/assets"); the older address
        // without it still answers.
        foreach (var prefix in new[] { "/" + ASSETS + "/", "/" })
        {
            app.MapGet(prefix + ContentIds.VIDEO_FOLDER + "{file}", async (HttpContext ctx, string file) =>
                await VideoAsync(ctx, s, await prepared.ConfigureAwait(false), videoFolder, videoWait, file).ConfigureAwait(false));
        }

        app.MapGet("/" + ContentIds.SHEETS_FOLDER + "{spreadsheetId}/{sheet}", async (string spreadsheetId, string sheet) =>
        {
            var content = await prepared.ConfigureAwait(false);
            var path = content.FileOf(ContentIds.SHEETS_FOLDER + spreadsheetId + "/" + sheet);
            return path == null || !sheet.EndsWith(".csv", StringComparison.Ordinal) ? NotFound() : Results.File(path, "text/csv; charset=utf-8");
        });

        app.MapGet("/" + POLICY + "/{page}", async (string page) =>
        {
            var content = await prepared.ConfigureAwait(false);
            var path = content.FileOf(ContentIds.POLICY_FOLDER + page);
            return path == null ? NotFound() : Results.File(path, "text/html; charset=utf-8");
        });
    }

    private static async Task<IResult> VideoAsync(HttpContext ctx, DevServices s, ContentCache content, string? videoFolder, TimeSpan videoWait, string file)
    {
        if (!HasToken(ctx, s)) return Reply.Http(401, "Token Error");
        string? path;
        if (IsPlainName(file) && content.IsVideo(ContentIds.VIDEO_FOLDER + file))
        {
            (path, bool busy) = await content.VideoFileAsync(ContentIds.VIDEO_FOLDER + file, videoWait, ctx.RequestAborted).ConfigureAwait(false);
            if (busy) return Reply.Http(503, "Service Unavailable");
        }
        else
        {
            path = VideoFile(content, videoFolder, file);
        }
        if (path == null) return NotFound();
        var type = file.EndsWith(".srt", StringComparison.Ordinal) ? "application/x-subrip; charset=utf-8" : "video/mp4";
        // ffmpeg asks for ranges when the index of an MP4 sits at its end.
        return Results.File(path, type, enableRangeProcessing: true);
    }

    private static IResult NotFound() => Reply.Http(404, "Not Found");

    private static bool IsVersion(string version) =>
        version.Length is > 0 and <= 32 && version.Split('.').All(part => part.Length > 0 && part.All(char.IsAsciiDigit));

    private static bool HasToken(HttpContext ctx, DevServices s)
    {
        var token = ctx.Request.Query["token"].ToString();
        return token.Length > 0 && s.Accounts.FindByToken(token) != null;
    }

    // Generated files first, then the videos folder; a name is a plain file name of letters, digits, '_',
    // '-' and one extension, so it never leaves the folder.
    private static string? VideoFile(ContentCache content, string? videoFolder, string file)
    {
        if (!IsPlainName(file) || !(file.EndsWith(".mp4", StringComparison.Ordinal) || file.EndsWith(".srt", StringComparison.Ordinal))) return null;
        var generated = content.FileOf(ContentIds.VIDEO_FOLDER + file);
        if (generated != null) return generated;
        if (string.IsNullOrEmpty(videoFolder)) return null;
        var path = Path.Combine(Path.GetFullPath(videoFolder), file);
        return File.Exists(path) ? path : null;
    }

    private static bool IsPlainName(string name)
    {
        int dot = name.LastIndexOf('.');
        return dot > 0 && name.Length <= 128 && name.IndexOf('.') == dot
            && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');
    }
}
