/*
 * Reads what a handler needs from a request: the form, the raw body text and the signed-in
 * account. FormAsync and BodyTextAsync both call LimitBody before they touch the body, because the
 * size limit can no longer be set once reading has begun. Input that breaks a rule raises a
 * BadHttpRequestException with 400 or 413, whereas an absent form, field or token comes back as an
 * empty form or null.
 */
using System;
using System.IO;
using System.Text;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Qo.DevServer.Accounts;

namespace Qo.DevServer.Web;

public static class Requests
{
    // Forms carry a handful of short fields; anything far beyond is not the client.
    public const long FORM_BYTES = 64 * 1024;
    public const int FORM_FIELDS = 1024;
    public const int FORM_KEY_LENGTH = 256;

    private static readonly FormOptions s_FormOptions = new()
    {
        ValueCountLimit = FORM_FIELDS,
        KeyLengthLimit = FORM_KEY_LENGTH,
        ValueLengthLimit = (int)FORM_BYTES,
        MultipartBodyLengthLimit = FORM_BYTES,
        MultipartHeadersLengthLimit = 16 * 1024,
        BufferBody = false,
    };

    // The client sends its form as the body of every method, GET and DELETE included. A form that cannot be
    // read (broken multipart, unknown charset, too many or too long fields, a NUL anywhere) is the client's
    // fault and answers 400.
    public static async Task<IFormCollection> FormAsync(HttpContext ctx)
    {
        if (!ctx.Request.HasFormContentType) return FormCollection.Empty;
        if (ctx.Items.TryGetValue(FORM_ITEM, out var read) && read is IFormCollection known) return known;
        LimitBody(ctx, FORM_BYTES);
        if (!KnownCharset(ctx.Request.ContentType)) throw new BadHttpRequestException("Unknown charset", StatusCodes.Status400BadRequest);
        IFormCollection form;
        try
        {
            // Reads with the limits set above instead of the framework's defaults.
            // BadHttpRequestException is itself an IOException, so the filter below leaves it out
            // and a 413 raised while reading keeps its status. Once the request is aborted, no
            // error is turned into a 400.
            var reader = new FormFeature(ctx.Request, s_FormOptions);
            form = await reader.ReadFormAsync(ctx.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or ArgumentException or DecoderFallbackException
                                      or (IOException and not BadHttpRequestException) && !ctx.RequestAborted.IsCancellationRequested)
        {
            throw new BadHttpRequestException("The form cannot be read: " + e.Message, StatusCodes.Status400BadRequest, e);
        }
        foreach (var (key, values) in form)
        {
            if (key.Contains('\0', StringComparison.Ordinal)) throw new BadHttpRequestException("NUL in a form key", StatusCodes.Status400BadRequest);
            foreach (var value in values)
            {
                if (value != null && value.Contains('\0', StringComparison.Ordinal)) throw new BadHttpRequestException("NUL in a form field", StatusCodes.Status400BadRequest);
            }
        }
        // Stored after the NUL check, so a form taken from Items by a later call has already
        // passed it.
        ctx.Items[FORM_ITEM] = form;
        return form;
    }

    private const string FORM_ITEM = "qo.form";

    private static bool KnownCharset(string? contentType)
    {
        if (!Microsoft.Net.Http.Headers.MediaTypeHeaderValue.TryParse(contentType, out var type)) return false;
        // The header may put the name in quotes, which GetEncoding would not recognise. A header
        // without a charset passes.
        var charset = type.Charset.ToString().Trim('"');
        if (charset.Length == 0) return true;
        try
        {
            _ = Encoding.GetEncoding(charset);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// A field sent twice comes back joined by a comma, "a" and "b" as "a,b"; null means the field
    /// was not sent.
    /// </summary>
    public static string? Field(IFormCollection form, string name) =>
        form.TryGetValue(name, out var value) ? value.ToString() : null;

    // The whole body as text, refused (413) beyond the route's limit before more is read.
    public static async Task<string> BodyTextAsync(HttpContext ctx, long maxBytes)
    {
        LimitBody(ctx, maxBytes);
        try
        {
            // The second argument makes invalid bytes throw instead of becoming replacement
            // characters, which lets the catch answer 400.
            using var reader = new StreamReader(ctx.Request.Body, new UTF8Encoding(false, true));
            return await reader.ReadToEndAsync(ctx.RequestAborted).ConfigureAwait(false);
        }
        catch (DecoderFallbackException e)
        {
            throw new BadHttpRequestException("The body is not UTF-8", StatusCodes.Status400BadRequest, e);
        }
    }

    private static void LimitBody(HttpContext ctx, long maxBytes)
    {
        // ContentLength is null for a chunked body and this test is then false; the limit set
        // below stops such a body while it is read.
        if (ctx.Request.ContentLength > maxBytes) throw new BadHttpRequestException("Request Too Large", StatusCodes.Status413PayloadTooLarge);
        // Lowers the limit but does not raise it: an unlimited server counts as long.MaxValue and
        // gets maxBytes, while a smaller limit stays.
        if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit && (limit.MaxRequestBodySize ?? long.MaxValue) > maxBytes)
        {
            limit.MaxRequestBodySize = maxBytes;
        }
    }

    // The token is the Authorization header's whole text, with no scheme word before it.
    public static Account? SignedIn(HttpContext ctx, AccountStore accounts)
    {
        var token = ctx.Request.Headers.Authorization.ToString();
        return string.IsNullOrWhiteSpace(token) ? null : accounts.FindByToken(token.Trim());
    }
}
