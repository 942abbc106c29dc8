/*
 * Serves the account routes of the development server: sign-in, sign-up, e-mail certification,
 * profile changes and deletion. Map binds the routes for one language, and the handlers read the
 * request through Requests, work on the account store and answer through Reply. Sign-up stores the
 * account and mails a link; opening the link certifies the address, and the program then confirms
 * that with a signed-in request. Routes that name an e-mail address and act for a signed-in
 * learner pass through Own first. Counts of tries live in the database under string keys, so they
 * are shared between requests.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qo.DevServer.Web;
using Qo.Model;
using Qo.Web;

namespace Qo.DevServer.Accounts;

public static partial class AccountEndpoints
{
    /// <summary>
    /// The one accepted value of signup_type; a form without the field is accepted too.
    /// </summary>
    private const string SIGNUP_EMAIL = "email";
    /// <summary>
    /// Both limits count characters of the decoded password, and they bind new passwords only:
    /// sign-in compares whatever was sent.
    /// </summary>
    private const int MIN_PASSWORD = 6;
    private const int MAX_PASSWORD = 128;
    private const int MAX_EMAIL = 254;
    private const int MAX_NICKNAME = 30;
    private const int MAX_PROFILE_TEXT = 100;
    private const int TEMP_PASSWORD_DIGITS = 4;
    /// <summary>
    /// Counted per account across codes, so asking for a new code brings no new tries.
    /// </summary>
    private const int TEMP_PASSWORD_TRIES = 5;
    private const int TEMP_PASSWORD_MAILS = 3;
    /// <summary>
    /// One hour, used for both the code tries and the mails sent.
    /// </summary>
    private const long TEMP_PASSWORD_WINDOW_MS = 60 * 60 * 1000;
    // Wrong passwords allowed per account and per client within the window before sign-ins are refused.
    private const int SIGNIN_ACCOUNT_FAILURES = 5;
    /// <summary>
    /// Higher than the account limit, because one client address can stand for several learners.
    /// </summary>
    private const int SIGNIN_CLIENT_FAILURES = 30;
    private const long SIGNIN_WINDOW_MS = 15 * 60 * 1000;
    /// <summary>
    /// Ten minutes; the mail text in RequestTemporaryPassword repeats the figure.
    /// </summary>
    private const long TEMP_PASSWORD_LIFETIME_MS = 10 * 60 * 1000;

    // The same pattern the sign-up page checks before it sends.
    [GeneratedRegex(@"^([\w\.\-]+)@([\w\-]+)((\.(\w){2,3})+)$", RegexOptions.CultureInvariant, 1000)]
    private static partial Regex EmailPattern();

    /// <summary>
    /// The handlers capture lang, so the language is fixed by the group a route is mapped in, not
    /// read from the request. A lambda that takes just the context and returns a Task of a result
    /// also fits RequestDelegate, which would drop the result; these go through Reply.Handler.
    /// Lambdas with route values do not fit that delegate and are mapped directly.
    /// </summary>
    public static void Map(RouteGroupBuilder g, string lang, DevServices s)
    {
        g.MapPost("user/signin", Reply.Handler(ctx => SignInAsync(ctx, lang, s)));
        g.MapGet("user/signin", Reply.Handler(ctx => TokenSignIn(ctx, lang, s)));
        g.MapPost("user/signup", Reply.Handler(ctx => SignUpAsync(ctx, lang, s)));
        g.MapGet("user/certification/email/{email}", (HttpContext ctx, string email) => RequestCertification(ctx, lang, s, email));
        // Certify runs before the page is built, so opening the link is itself the act that
        // certifies.
        g.MapGet("user/certificate/account/{email}/{code}", (HttpContext ctx, string email, string code) => CertifyPage(ctx, lang, Certify(s, email, code)));
        g.MapGet("user/confirm/certification/{email}", (HttpContext ctx, string email) => ConfirmCertification(ctx, lang, s, email));
        g.MapPut("user/update", Reply.Handler(ctx => UpdateAsync(ctx, lang, s)));
        g.MapGet("user/nickname/duplication/{nickname}", (HttpContext ctx, string nickname) => NicknameCheckAsync(ctx, lang, s, nickname));
        g.MapPost("user/password/verify", Reply.Handler(ctx => VerifyPasswordAsync(ctx, lang, s)));
        g.MapPut("user/password/set", Reply.Handler(ctx => ChangePasswordAsync(ctx, lang, s)));
        g.MapGet("user/password/certification/email/{email}", (HttpContext ctx, string email) => RequestTemporaryPassword(ctx, lang, s, email));
        g.MapPost("user/password/temp/verify", Reply.Handler(ctx => VerifyTemporaryPasswordAsync(ctx, lang, s)));
        // Shares its path with the PUT above: PUT needs a sign-in and the old password, POST needs
        // the mailed code.
        g.MapPost("user/password/set", Reply.Handler(ctx => ResetPasswordAsync(ctx, lang, s)));
        g.MapDelete("user/{email}", (HttpContext ctx, string email) => DeleteAccount(ctx, lang, s, email));
    }

    /// <summary>
    /// The length is tested first, so the pattern runs on at most 254 characters. In the pattern,
    /// each domain part after the first has two or three characters, so an ending such as .co.kr
    /// matches as two parts.
    /// </summary>
    public static bool ValidEmail(string? email) =>
        !string.IsNullOrEmpty(email) && email.Length <= MAX_EMAIL && EmailPattern().IsMatch(email);

    /// <summary>
    /// Gives the decoded password, or null when it cannot be decoded or is out of range: 5
    /// characters give null, 6 and 128 pass, 129 gives null. Callers turn null into FailValidation.
    /// </summary>
    private static string? ValidPassword(string? base64)
    {
        var password = Secrets.DecodePassword(base64);
        return password != null && password.Length >= MIN_PASSWORD && password.Length <= MAX_PASSWORD ? password : null;
    }

    /// <summary>
    /// Both ways of signing in answer with this shape. The user is serialized with QoJson and
    /// parsed back so that it nests as an object; the string put in directly would arrive as quoted
    /// text.
    /// </summary>
    private static IResult SignInReply(string lang, Account account, string token)
    {
        var data = new JsonObject
        {
            ["user"] = JsonNode.Parse(QoJson.Serialize(account.ToUser())),
            ["token"] = token,
            ["certificated"] = account.Certificated,
        };
        return Reply.Ok(lang, data.ToJsonString());
    }

    /// <summary>
    /// Malformed requests are turned away before any counting, so they cost no try. After that the
    /// order matters: count the client, find the account, count the account, check both limits, and
    /// only then check the password.
    /// </summary>
    private static async Task<IResult> SignInAsync(HttpContext ctx, string lang, DevServices s)
    {
        var form = await Requests.FormAsync(ctx).ConfigureAwait(false);
        if (Requests.Field(form, "signup_type") is { } type && type != SIGNUP_EMAIL) return Reply.Fail(lang, QoStatusCode.FailSocialLogin);
        var email = Requests.Field(form, "user_email");
        if (!ValidEmail(email)) return Reply.Fail(lang, QoStatusCode.FailValidation);
        var password = Secrets.DecodePassword(Requests.Field(form, "user_pw"));
        if (password == null) return Reply.Fail(lang, QoStatusCode.FailValidation);
        // Every try is counted before the password is checked and a right one gives its tries back, so neither
        // guesses at one account nor guesses from one client across accounts can go on at speed; while refused,
        // the answer is the wrong-password answer.
        var clientKey = "signin_client:" + (ctx.Connection.RemoteIpAddress?.ToString() ?? "");
        // Counted before the account is looked up, so tries at unknown addresses also use up the
        // client's allowance.
        var clientTries = s.Db.CountAttempt(clientKey, s.Now, SIGNIN_WINDOW_MS);
        var account = s.Accounts.FindByEmail(email!);
        if (account == null) return Reply.Fail(lang, QoStatusCode.NonExistentAccount);
        var accountKey = "signin:" + account.Id.ToString(CultureInfo.InvariantCulture);
        var accountTries = s.Db.CountAttempt(accountKey, s.Now, SIGNIN_WINDOW_MS);
        // The counts include this try, hence the strict comparison: five wrong passwords are each
        // checked, and a sixth try within the window is refused even if its password is right.
        if (clientTries > SIGNIN_CLIENT_FAILURES || accountTries > SIGNIN_ACCOUNT_FAILURES) return Reply.Fail(lang, QoStatusCode.WrongPassword);
        if (!Secrets.VerifyPassword(password, account.PwSalt, account.PwHash)) return Reply.Fail(lang, QoStatusCode.WrongPassword);
        // The account's count is wiped but the client gets back just this one try. After four
        // wrong passwords and a right one, the account stands at 0 and the client at 4, so signing
        // in to one account does not erase guesses made at others.
        s.Db.ForgetAttempts(accountKey);
        s.Db.ReturnAttempt(clientKey);
        return SignInReply(lang, account, s.Accounts.IssueToken(account.Id, s.Now));
    }

    /// <summary>
    /// Signs in again with a token the client already holds and hands the same token back, so no
    /// new one is issued here.
    /// </summary>
    private static IResult TokenSignIn(HttpContext ctx, string lang, DevServices s)
    {
        var account = Requests.SignedIn(ctx, s.Accounts);
        if (account == null) return Reply.Unauthorized(lang);
        return SignInReply(lang, account, ctx.Request.Headers.Authorization.ToString().Trim());
    }

    /// <summary>
    /// Creates the account, mails the certification link and signs the learner in at once: the
    /// reply holds a token although the address is not certified yet.
    /// </summary>
    private static async Task<IResult> SignUpAsync(HttpContext ctx, string lang, DevServices s)
    {
        var form = await Requests.FormAsync(ctx).ConfigureAwait(false);
        if (Requests.Field(form, "signup_type") is { } type && type != SIGNUP_EMAIL) return Reply.Fail(lang, QoStatusCode.FailSocialLogin);
        var email = Requests.Field(form, "user_email");
        var password = ValidPassword(Requests.Field(form, "user_pw"));
        long consent = 0;
        // A missing or empty consent counts as 0. NumberStyles.None allows digits alone, so "1"
        // passes while "-1", "+1" and " 1" are validation failures.
        var consentText = Requests.Field(form, "marketing_consent");
        if (!ValidEmail(email) || password == null
            || (!string.IsNullOrEmpty(consentText) && !long.TryParse(consentText, NumberStyles.None, CultureInfo.InvariantCulture, out consent)))
        {
            return Reply.Fail(lang, QoStatusCode.FailValidation);
        }
        if (s.Accounts.FindByEmail(email!) != null) return Reply.Fail(lang, QoStatusCode.AlreadyExistEmail);
        var account = s.Accounts.Create(email!, Secrets.HashPassword(password), consent, s.Now);
        // Create can still give null after the lookup above found nothing, for instance when
        // another sign-up took the address in between, so the answer is the same.
        if (account == null) return Reply.Fail(lang, QoStatusCode.AlreadyExistEmail);
        var certKey = SendCertificationMail(ctx, lang, s, account);
        var data = new JsonObject
        {
            ["user"] = JsonNode.Parse(QoJson.Serialize(account.ToUser())),
            ["token"] = s.Accounts.IssueToken(account.Id, s.Now),
            ["cert_key"] = certKey,
        };
        return Reply.Ok(lang, data.ToJsonString());
    }

    // The reply's "cert_key" names the mail that was sent; the code that certifies travels only in the
    // mail, so a client cannot certify an address it cannot read.
    private static string SendCertificationMail(HttpContext ctx, string lang, DevServices s, Account account)
    {
        // An account holds one certification code, so sending a new mail makes the link in an
        // earlier one stop working.
        var code = Secrets.NewLinkCode();
        // Random and unrelated to the code, so the reply gives nothing away about the link.
        var certKey = Guid.NewGuid().ToString("N");
        s.Accounts.SetCertificationCode(account.Id, code);
        // The path must match the certificate route in Map. The address is escaped because the
        // pattern's \w also lets through letters outside ASCII.
        var link = $"{BaseAddress(ctx, lang)}user/certificate/account/{Uri.EscapeDataString(account.Email)}/{code}";
        var (subject, body) = lang == Messages.EN
            ? ("Confirm your e-mail address", $"Open this address to confirm your e-mail address:\n{link}")
            : ("이메일 인증", $"아래 주소를 열어 이메일 인증을 완료해주세요.\n{link}");
        s.Outbox.Send(account.Email, "certification", subject, body, code, s.Now, secretInBody: false);
        return certKey;
    }

    /// <summary>
    /// An empty lang adds no path segment; any other is added with a slash, so the link returns to
    /// the same language's routes.
    /// </summary>
    private static string BaseAddress(HttpContext ctx, string lang)
    {
        var segment = lang.Length == 0 ? "" : lang + "/";
        return $"{ctx.Request.Scheme}://{ctx.Request.Host}/{segment}";
    }

    // The e-mail in the path must be the signed-in learner's own.
    private static Account? Own(HttpContext ctx, DevServices s, string email, out IResult? refusal, string lang)
    {
        // Exactly one of the result and refusal is non-null on return, which is why callers may
        // return refusal! once the account is null.
        refusal = null;
        var account = Requests.SignedIn(ctx, s.Accounts);
        if (account == null)
        {
            refusal = Reply.Unauthorized(lang);
            return null;
        }
        // Letter case is ignored. Another learner's address is refused with a Fail reply, a
        // missing sign-in with Reply.Unauthorized.
        if (!string.Equals(account.Email, email, StringComparison.OrdinalIgnoreCase))
        {
            refusal = Reply.Fail(lang, QoStatusCode.Unauthorized);
            return null;
        }
        return account;
    }

    /// <summary>
    /// Mails a fresh link to the signed-in learner, unless the address is certified already.
    /// </summary>
    private static IResult RequestCertification(HttpContext ctx, string lang, DevServices s, string email)
    {
        var account = Own(ctx, s, email, out var refusal, lang);
        if (account == null) return refusal!;
        if (account.Certificated) return Reply.Fail(lang, QoStatusCode.AlreadyCertificatedAccount);
        var certKey = SendCertificationMail(ctx, lang, s, account);
        return Reply.Ok(lang, new JsonObject { ["cert_key"] = certKey }.ToJsonString());
    }

    /// <summary>
    /// Needs no sign-in, since the link may open in a browser that holds no token; the code stands
    /// in for it. The certified state is tested before the code, so opening the link a second time
    /// reports AlreadyCompletedCertification rather than a key error.
    /// </summary>
    private static QoStatusCode Certify(DevServices s, string email, string code)
    {
        var account = s.Accounts.FindByEmail(email);
        if (account == null) return QoStatusCode.NonExistentAccount;
        if (account.Certificated) return QoStatusCode.AlreadyCompletedCertification;
        if (account.CertCodeHash == null) return QoStatusCode.CertificationNumberIsNotSet;
        if (!Secrets.DigestMatches(code, account.CertCodeHash)) return QoStatusCode.CertificationKeyError;
        s.Accounts.Certify(account.Id);
        return QoStatusCode.Sucess;
    }

    // The mailed link is opened in a browser: it gets a small page in the learner's language instead of the
    // envelope, which the application's own requests keep getting.
    private static IResult CertifyPage(HttpContext ctx, string lang, QoStatusCode result)
    {
        if (!WantsPage(ctx)) return result == QoStatusCode.Sucess ? Reply.Ok(lang) : Reply.Fail(lang, result);
        bool en = lang == Messages.EN;
        var (title, text) = result switch
        {
            QoStatusCode.Sucess => en
                ? ("Your e-mail address is confirmed", "Return to the program to go on.")
                : ("이메일 주소가 인증되었습니다", "프로그램으로 돌아가 계속 진행해주세요."),
            QoStatusCode.AlreadyCompletedCertification => en
                ? ("Your e-mail address is already confirmed", "Return to the program to go on.")
                : ("이미 인증된 이메일 주소입니다", "프로그램으로 돌아가 계속 진행해주세요."),
            _ => en
                ? ("The address could not be confirmed", Messages.Get(lang, result) + " Ask the program for a new mail.")
                : ("이메일 주소를 인증할 수 없습니다", Messages.Get(lang, result) + " 프로그램에서 인증 메일을 다시 받아주세요."),
        };
        // Title and text are encoded here, so the strings above are written as plain text and must
        // not hold markup.
        var page = $"""
            <!DOCTYPE html>
            <html lang="{(en ? "en" : "ko")}">
            <head><meta charset="utf-8"><meta name="viewport" content="width=device-width"><title>{WebUtility.HtmlEncode(title)}</title></head>
            <body style="font-family: sans-serif; max-width: 36em; margin: 4em auto; text-align: center">
            <h1 style="font-size: 1.5em">{WebUtility.HtmlEncode(title)}</h1>
            <p>{WebUtility.HtmlEncode(text)}</p>
            </body>
            </html>
            """;
        // For the page, an address certified earlier is as good as success and gets 200; a request
        // that wants the envelope gets a Fail reply for the same result.
        return Results.Content(page, "text/html; charset=utf-8", System.Text.Encoding.UTF8, result == QoStatusCode.Sucess || result == QoStatusCode.AlreadyCompletedCertification ? 200 : 400);
    }

    /// <summary>
    /// A request without an Accept header reads as an empty string and so gets the envelope.
    /// </summary>
    private static bool WantsPage(HttpContext ctx) =>
        ctx.Request.Headers.Accept.ToString().Contains("text/html", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The program's half of certification. It answers NonCertificatedAccount until the link has
    /// been opened, then records the confirmation and issues a token; an account already confirmed
    /// is told so and gets no token.
    /// </summary>
    private static IResult ConfirmCertification(HttpContext ctx, string lang, DevServices s, string email)
    {
        var account = Own(ctx, s, email, out var refusal, lang);
        if (account == null) return refusal!;
        if (!account.Certificated) return Reply.Fail(lang, QoStatusCode.NonCertificatedAccount);
        if (account.CertConfirmed) return Reply.Fail(lang, QoStatusCode.AlreadyCompletedCertification);
        s.Accounts.ConfirmCertification(account.Id);
        return Reply.Ok(lang, new JsonObject { ["token"] = s.Accounts.IssueToken(account.Id, s.Now) }.ToJsonString());
    }

    /// <summary>
    /// Changes only what the request names: an absent field stays out of values, and an absent
    /// consent stays null. Everything is validated before the single write, so a refused request
    /// changes nothing.
    /// </summary>
    private static async Task<IResult> UpdateAsync(HttpContext ctx, string lang, DevServices s)
    {
        var account = Requests.SignedIn(ctx, s.Accounts);
        if (account == null) return Reply.Unauthorized(lang);
        // The keys come from PROFILE_COLUMNS, not from the form, so a form field with any other
        // name never reaches UpdateProfile.
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        long? consent = null;
        if (ctx.Request.HasFormContentType)
        {
            var form = await Requests.FormAsync(ctx).ConfigureAwait(false);
            foreach (var column in AccountStore.PROFILE_COLUMNS)
            {
                if (Requests.Field(form, column) is { } value) values[column] = value;
            }
            if (Requests.Field(form, "marketing_consent") is { } text)
            {
                if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var mc)) return Reply.Fail(lang, QoStatusCode.FailValidation);
                consent = mc;
            }
        }
        else
        {
            // The marketing consent arrives as a small JSON object instead of a form.
            var body = await Requests.BodyTextAsync(ctx, Requests.FORM_BYTES).ConfigureAwait(false);
            try
            {
                // An empty body, a JSON null, an array or a bare value ends up as null here and is
                // refused.
                var node = string.IsNullOrWhiteSpace(body) ? null : JsonNode.Parse(body) as JsonObject;
                if (node == null) return Reply.Fail(lang, QoStatusCode.FailValidation);
                // A string or a fraction makes GetValue throw, and the catch below turns that into
                // a validation failure. A null or missing consent is skipped and leaves the stored
                // value alone.
                if (node["marketing_consent"] is JsonValue v) consent = v.GetValue<long>();
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException)
            {
                return Reply.Fail(lang, QoStatusCode.FailValidation);
            }
        }
        // Matters for the JSON body, as the form's parsing already rejects a sign. A null consent
        // compares false and passes.
        if (consent < 0) return Reply.Fail(lang, QoStatusCode.FailValidation);
        foreach (var (column, value) in values)
        {
            var limit = column == "nickname" ? MAX_NICKNAME : MAX_PROFILE_TEXT;
            if (value.Length > limit) return Reply.Fail(lang, QoStatusCode.FailValidation);
        }
        // An empty nickname skips the check, so several accounts may have none. The account's own
        // id is passed so that its present nickname does not count as taken.
        if (values.TryGetValue("nickname", out var nick) && nick.Length > 0 && s.Accounts.NicknameTaken(nick, account.Id))
        {
            return Reply.Fail(lang, QoStatusCode.DuplicateNickname);
        }
        // A false result is reported as a duplicate, which covers a nickname taken by someone else
        // since the check above.
        if (!s.Accounts.UpdateProfile(account.Id, values, consent)) return Reply.Fail(lang, QoStatusCode.DuplicateNickname);
        // Read again because account still holds the values from before the update.
        var user = s.Accounts.FindById(account.Id)!.ToUser();
        return Reply.Ok(lang, new JsonObject { ["user"] = JsonNode.Parse(QoJson.Serialize(user)) }.ToJsonString());
    }

    /// <summary>
    /// Tells whether a nickname is free for this learner, without reserving it; UpdateAsync checks
    /// again when it is saved.
    /// </summary>
    private static async Task<IResult> NicknameCheckAsync(HttpContext ctx, string lang, DevServices s, string nickname)
    {
        var account = Requests.SignedIn(ctx, s.Accounts);
        if (account == null) return Reply.Unauthorized(lang);
        // The field carries the nickname escaped once; the path segment arrives already unescaped by the
        // router, so a nickname holding "%" is read right either way.
        var field = Requests.Field(await Requests.FormAsync(ctx).ConfigureAwait(false), "nickname");
        // A field value of "a%25b" becomes "a%b". The route value is used as it is, because
        // unescaping it a second time could change a nickname that holds a percent sign.
        var name = field != null ? Uri.UnescapeDataString(field) : nickname;
        if (name.Length == 0 || name.Length > MAX_NICKNAME) return Reply.Fail(lang, QoStatusCode.FailValidation);
        return s.Accounts.NicknameTaken(name, account.Id) ? Reply.Fail(lang, QoStatusCode.DuplicateNickname) : Reply.Ok(lang);
    }

    /// <summary>
    /// Deletes just the signed-in learner's own account: the address in the path must match the
    /// token's account, and the row is then chosen by id.
    /// </summary>
    private static IResult DeleteAccount(HttpContext ctx, string lang, DevServices s, string email)
    {
        var account = Own(ctx, s, email, out var refusal, lang);
        if (account == null) return refusal!;
        s.Accounts.Delete(account.Id);
        return Reply.Ok(lang);
    }
}
