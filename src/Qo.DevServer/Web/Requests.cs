using System.IO;
using System.Text;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Http;
using Qo.DevServer.Accounts;

namespace Qo.DevServer.Web;

public static class Requests
{
    // The client sends its form as the body of every method, GET and DELETE included.
    public static async Task<IFormCollection> FormAsync(HttpContext ctx)
    {
        if (!ctx.Request.HasFormContentType) return FormCollection.Empty;
        return await ctx.Request.ReadFormAsync(ctx.RequestAborted).ConfigureAwait(false);
    }

    public static string? Field(IFormCollection form, string name) =>
        form.TryGetValue(name, out var value) ? value.ToString() : null;

    // The body's size is bounded by the server's request limit (DevServerHost).
    public static async Task<string> BodyTextAsync(HttpContext ctx)
    {
        using var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8);
        return await reader.ReadToEndAsync(ctx.RequestAborted).ConfigureAwait(false);
    }

    // The token is the Authorization header's whole text, with no scheme word before it.
    public static Account? SignedIn(HttpContext ctx, AccountStore accounts)
    {
        var token = ctx.Request.Headers.Authorization.ToString();
        return string.IsNullOrWhiteSpace(token) ? null : accounts.FindByToken(token.Trim());
    }
}
