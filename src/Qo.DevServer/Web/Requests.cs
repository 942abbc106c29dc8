using System;
using System.IO;
using System.Text;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Http;
using Qo.DevServer.Accounts;

namespace Qo.DevServer.Web;

public static class Requests
{
    private const int MAX_BODY_CHARS = 8 * 1024 * 1024;

    // The client sends its form as the body of every method, GET and DELETE included.
    public static async Task<IFormCollection> FormAsync(HttpContext ctx)
    {
        if (!ctx.Request.HasFormContentType) return FormCollection.Empty;
        return await ctx.Request.ReadFormAsync(ctx.RequestAborted).ConfigureAwait(false);
    }

    public static string? Field(IFormCollection form, string name) =>
        form.TryGetValue(name, out var value) ? value.ToString() : null;

    public static async Task<string?> BodyTextAsync(HttpContext ctx)
    {
        using var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8);
        var buffer = new char[MAX_BODY_CHARS + 1];
        var total = 0;
        int read;
        while (total <= MAX_BODY_CHARS && (read = await reader.ReadAsync(buffer.AsMemory(total, buffer.Length - total), ctx.RequestAborted).ConfigureAwait(false)) > 0)
        {
            total += read;
        }
        return total > MAX_BODY_CHARS ? null : new string(buffer, 0, total);
    }

    // The token is the Authorization header's whole text, with no scheme word before it.
    public static Account? SignedIn(HttpContext ctx, AccountStore accounts)
    {
        var token = ctx.Request.Headers.Authorization.ToString();
        return string.IsNullOrWhiteSpace(token) ? null : accounts.FindByToken(token.Trim());
    }
}
