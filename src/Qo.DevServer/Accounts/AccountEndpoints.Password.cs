/*
 * Checks and changes the password of a signed-in learner, and lets one who has forgotten it set a
 * new one with a mailed code. The signed-in routes find the account by the request's token, the
 * reset routes by an e-mail address. A reset runs in steps: RequestTemporaryPassword stores and
 * mails a code, VerifyTemporaryPasswordAsync may check it, and ResetPasswordAsync checks it again
 * together with the new password. Both checks go through CheckTemporaryPassword, so they share one
 * count of tries per account.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Http;
using Qo.DevServer.Web;
using Qo.Web;

namespace Qo.DevServer.Accounts;

// Password check and change for a signed-in learner, and the reset by a mailed temporary password.
public static partial class AccountEndpoints
{
    /// <summary>
    /// Changes nothing and issues no token. A missing, undecodable or empty password is a
    /// validation failure, kept apart from a wrong one.
    /// </summary>
    private static async Task<IResult> VerifyPasswordAsync(HttpContext ctx, string lang, DevServices s)
    {
        var account = Requests.SignedIn(ctx, s.Accounts);
        if (account == null) return Reply.Unauthorized(lang);
        var form = await Requests.FormAsync(ctx).ConfigureAwait(false);
        var password = Secrets.DecodePassword(Requests.Field(form, "user_pw"));
        if (string.IsNullOrEmpty(password)) return Reply.Fail(lang, QoStatusCode.FailValidation);
        return Secrets.VerifyPassword(password, account.PwSalt, account.PwHash) ? Reply.Ok(lang) : Reply.Fail(lang, QoStatusCode.WrongPassword);
    }

    /// <summary>
    /// The old password is settled before the new one is looked at, so a wrong old password with a
    /// too short new one answers WrongPassword.
    /// </summary>
    private static async Task<IResult> ChangePasswordAsync(HttpContext ctx, string lang, DevServices s)
    {
        var account = Requests.SignedIn(ctx, s.Accounts);
        if (account == null) return Reply.Unauthorized(lang);
        var form = await Requests.FormAsync(ctx).ConfigureAwait(false);
        var old = Secrets.DecodePassword(Requests.Field(form, "user_pw"));
        if (old == null || !Secrets.VerifyPassword(old, account.PwSalt, account.PwHash)) return Reply.Fail(lang, QoStatusCode.WrongPassword);
        var fresh = ValidPassword(Requests.Field(form, "new_pw"));
        if (fresh == null) return Reply.Fail(lang, QoStatusCode.FailValidation);
        s.Accounts.SetPassword(account.Id, Secrets.HashPassword(fresh));
        // The token is issued after the new password is stored, and the client goes on with this
        // one.
        return Reply.Ok(lang, new JsonObject { ["token"] = s.Accounts.IssueToken(account.Id, s.Now) }.ToJsonString());
    }

    private static IResult RequestTemporaryPassword(HttpContext ctx, string lang, DevServices s, string email)
    {
        _ = ctx;
        var account = s.Accounts.FindByEmail(email);
        if (account == null) return Reply.Fail(lang, QoStatusCode.NonExistentAccount);
        // Each new code is a new mail, not new tries: the tries are counted per account across codes.
        if (s.Db.CountAttempt(MailKey(account), s.Now, TEMP_PASSWORD_WINDOW_MS) > TEMP_PASSWORD_MAILS)
        {
            return Reply.Fail(lang, QoStatusCode.FailToSendingCertificationEmail);
        }
        // Reached by the first three requests in a window; the fourth is refused above, before a
        // code is made, so the code mailed last stays as it was.
        var code = Secrets.NewDigits(TEMP_PASSWORD_DIGITS);
        // The expiry is ten minutes from now, and both mail texts below state that figure, so they
        // must change with the constant.
        s.Accounts.SetTemporaryPassword(account.Id, code, s.Now + TEMP_PASSWORD_LIFETIME_MS);
        var (subject, body) = lang == Messages.EN
            ? ("Temporary password", $"Your temporary password is {code}. It is valid for 10 minutes.")
            : ("임시 비밀번호", $"임시 비밀번호는 {code} 입니다. 10분 동안 사용할 수 있습니다.");
        s.Outbox.Send(account.Email, "temporary_password", subject, body, code, s.Now, secretInBody: true);
        return Reply.Ok(lang);
    }

    /// <summary>
    /// Keyed by the account's id, so the count does not depend on how the address was typed. The
    /// prefix keeps it apart from the mail count.
    /// </summary>
    private static string TriesKey(Account account) => "tmp_pw_try:" + account.Id.ToString(CultureInfo.InvariantCulture);

    private static string MailKey(Account account) => "tmp_pw_mail:" + account.Id.ToString(CultureInfo.InvariantCulture);

    // Checks the mailed code of the form's e-mail. A try is counted before the code is compared, in one
    // statement, so simultaneous guesses cannot slip past the limit; a right code gives its try back. After
    // the last wrong try the code is dropped, and no new code gets more tries until the window has passed.
    private static QoStatusCode CheckTemporaryPassword(DevServices s, IFormCollection form, out Account? account)
    {
        account = s.Accounts.FindByEmail(Requests.Field(form, "user_email") ?? "");
        if (account == null) return QoStatusCode.NonExistentAccount;
        if (account.TmpPwHash == null || account.TmpPwExpires < s.Now)
        {
            // An expired code is removed on first sight; with no code set there is nothing to
            // clear.
            if (account.TmpPwHash != null) s.Accounts.ClearTemporaryPassword(account.Id);
            return QoStatusCode.CertificationNumberIsNotSet;
        }
        var tries = s.Db.CountAttempt(TriesKey(account), s.Now, TEMP_PASSWORD_WINDOW_MS);
        // The count includes this try, so tries 1 to 5 reach the comparison and a sixth is refused
        // even with the right code.
        if (tries > TEMP_PASSWORD_TRIES)
        {
            s.Accounts.ClearTemporaryPassword(account.Id);
            return QoStatusCode.CertificationNumberIsNotSet;
        }
        var code = Requests.Field(form, "tmp_pw");
        if (code != null && Secrets.DigestMatches(code, account.TmpPwHash))
        {
            // Without this, checking a right code and then resetting with it would use up two of
            // the five tries.
            s.Db.ReturnAttempt(TriesKey(account));
            return QoStatusCode.Sucess;
        }
        // The fifth wrong try still answers CertificationNumberError; the next request finds no
        // code and gets CertificationNumberIsNotSet.
        if (tries == TEMP_PASSWORD_TRIES) s.Accounts.ClearTemporaryPassword(account.Id);
        return QoStatusCode.CertificationNumberError;
    }

    /// <summary>
    /// Marks the code as verified but does not clear it here, since the reset request sends the
    /// same code again.
    /// </summary>
    private static async Task<IResult> VerifyTemporaryPasswordAsync(HttpContext ctx, string lang, DevServices s)
    {
        var result = CheckTemporaryPassword(s, await Requests.FormAsync(ctx).ConfigureAwait(false), out var account);
        if (result != QoStatusCode.Sucess) return Reply.Fail(lang, result);
        s.Accounts.MarkTemporaryPasswordVerified(account!.Id);
        return Reply.Ok(lang);
    }

    private static async Task<IResult> ResetPasswordAsync(HttpContext ctx, string lang, DevServices s)
    {
        var form = await Requests.FormAsync(ctx).ConfigureAwait(false);
        var result = CheckTemporaryPassword(s, form, out var account);
        if (result != QoStatusCode.Sucess) return Reply.Fail(lang, result);
        var fresh = ValidPassword(Requests.Field(form, "new_pw"));
        // The right code has already given its try back, so the learner can send it again with a
        // better password at no cost.
        if (fresh == null) return Reply.Fail(lang, QoStatusCode.FailValidation);
        s.Accounts.SetPassword(account!.Id, Secrets.HashPassword(fresh));
        // Earlier wrong tries are forgotten after a reset, while the count of mails sent runs on
        // until its window ends.
        s.Db.ForgetAttempts(TriesKey(account));
        return Reply.Ok(lang);
    }
}
