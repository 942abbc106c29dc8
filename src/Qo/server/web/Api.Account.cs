/*
 * Wraps the account endpoints of the server: sign-in, sign-up, mail certification, passwords,
 * profile and account deletion. Nearly all of them only choose path, verb, fields and
 * loading-circle mode, then hand over to SendForm, which prepends HOST, or SendJson, which expects
 * the full address. Replies then pass through HandleHttpResponse, so a handler gets a parsed
 * Response and does not run when the connection fails or the reply is unreadable. DeleteUser goes
 * to Http directly and handles its own completion.
 */
using System.Globalization;

namespace Qo.Web;

public static partial class Api
{
    private const string SIGNUP_TYPE_EMAIL = "email";

    /// <summary>
    /// The password travels as Base64 text, the same form Signup and ChangePW send, so a change of
    /// encoding has to be made in all of them together.
    /// </summary>
    public static void Login(string email, string password, Action<Response>? callback) =>
        SendForm("user/signin", HTTPMethods.Post,
            DefaultsWith(("user_email", email), ("user_pw", QoUtil.ToBase64Encoded(password)), ("signup_type", SIGNUP_TYPE_EMAIL)),
            callback, Circle.OnHideAfter);

    // The stored token travels in the Authorization header.
    public static void TokenLogin(Action<Response>? callback) =>
        SendForm("user/signin", HTTPMethods.Get, GetDefaultFields(), callback, Circle.Untouched);

    /// <summary>
    /// Form fields are strings, so the consent number is formatted with the invariant culture to
    /// keep its text independent of the device's language.
    /// </summary>
    public static void Signup(string email, string password, long marketingConsent, Action<Response>? callback) =>
        SendForm("user/signup", HTTPMethods.Post,
            DefaultsWith(("user_email", email), ("user_pw", QoUtil.ToBase64Encoded(password)), ("signup_type", SIGNUP_TYPE_EMAIL),
                ("marketing_consent", marketingConsent.ToString(CultureInfo.InvariantCulture))),
            callback, Circle.OnHideAfter);

    public static void RequestEmail(string email, Action<Response>? callback) =>
        SendForm("user/certification/email/" + Segment(email), HTTPMethods.Get, DefaultsWith(("user_email", email)),
            callback, Circle.OnHideAfter);

    public static void CertificationEmail(string email, Action<Response>? callback) =>
        SendForm("user/confirm/certification/" + Segment(email), HTTPMethods.Get, DefaultsWith(("user_email", email)),
            callback, Circle.OnHideAfter);

    // Exactly the given fields: the profile update carries none of the defaults.
    public static void UserUpdate(IReadOnlyDictionary<string, string> fields, Action<Response>? callback) =>
        SendForm("user/update", HTTPMethods.Put, fields, callback, Circle.Untouched);

    /// <summary>
    /// The body is written by hand as one JSON number: a time of 5 gives {"marketing_consent":5}.
    /// No default fields are sent, and HOST is added here because SendJson does not add it.
    /// </summary>
    public static void MarketingConsentUpdate(long time, Action<Response>? callback) =>
        SendJson(HOST + "user/update", HTTPMethods.Put,
            string.Create(CultureInfo.InvariantCulture, $"{{\"marketing_consent\":{time}}}"), callback, Circle.Untouched);

    // The nickname goes escaped both in the path and in its field.
    public static void NicknameCheck(string nickname, Action<Response>? callback)
    {
        // Escaped once and used twice; passing the result through Segment as well would escape its
        // percent signs again.
        string escaped = QoUtil.URLEncode(nickname);
        SendForm("user/nickname/duplication/" + escaped, HTTPMethods.Get, DefaultsWith(("nickname", escaped)),
            callback, Circle.OnHideAfter);
    }

    public static void VerifyPW(string password, Action<Response>? callback) =>
        SendForm("user/password/verify", HTTPMethods.Post, DefaultsWith(("user_pw", QoUtil.ToBase64Encoded(password))),
            callback, Circle.OnHideAfter);

    /// <summary>
    /// For a learner who knows the current password: PUT with the old and new ones. The overload
    /// that takes an email uses POST on the same path, so verb and fields tell the two apart.
    /// </summary>
    public static void ChangePW(string oldPassword, string newPassword, Action<Response>? callback) =>
        SendForm("user/password/set", HTTPMethods.Put,
            DefaultsWith(("user_pw", QoUtil.ToBase64Encoded(oldPassword)), ("new_pw", QoUtil.ToBase64Encoded(newPassword))),
            callback, Circle.OnHideAfter);

    public static void RequestChangePwEmail(string email, Action<Response>? callback) =>
        SendForm("user/password/certification/email/" + Segment(email), HTTPMethods.Get, DefaultsWith(("user_email", email)),
            callback, Circle.OnHideAfter);

    // The temporary password from the mail is sent as typed.
    public static void RequestChangePwEmailCorfirm(string email, string temporaryPassword, Action<Response>? callback) =>
        SendForm("user/password/temp/verify", HTTPMethods.Post, DefaultsWith(("user_email", email), ("tmp_pw", temporaryPassword)),
            callback, Circle.OnHideAfter);

    /// <summary>
    /// For a learner holding a mailed temporary password. That one goes unencoded, as in the verify
    /// call before it, while the new password is Base64 like any other.
    /// </summary>
    public static void ChangePW(string email, string temporaryPassword, string newPassword, Action<Response>? callback) =>
        SendForm("user/password/set", HTTPMethods.Post,
            DefaultsWith(("user_email", email), ("tmp_pw", temporaryPassword), ("new_pw", QoUtil.ToBase64Encoded(newPassword))),
            callback, Circle.OnHideAfter);

    // The reply is not an envelope: a 2xx calls back with null, anything else (no alert) calls nothing.
    public static void DeleteUser(string email, Action<Response?>? callback)
    {
        // Without SendForm the circle must be switched by hand; it goes off before the status is
        // checked, so a failed deletion does not leave it on.
        HttpUi.LoadingOn(true);
        // The cast on null picks the form overload; a bare null would fit the JSON overload too
        // and not compile. HandleHttpResponse is not involved, so a 401 here neither deletes the
        // token nor opens the login scene.
        Http.Request(HOST + "user/" + Segment(email), HTTPMethods.Delete, (IReadOnlyDictionary<string, string>?)null, (request, response) =>
        {
            HttpUi.LoadingOn(false);
            if (request.State == HTTPRequestStates.Finished && response is { StatusCode: >= 200 and < 300 }) callback?.Invoke(null);
        });
    }

    /// <summary>
    /// Shares its address and verb with Login; signup_type and oauth_uuid take the place of the
    /// email and password.
    /// </summary>
    public static void SNSLogin(string oauthUuid, string signupType, Action<Response>? callback) =>
        SendForm("user/signin", HTTPMethods.Post, DefaultsWith(("oauth_uuid", oauthUuid), ("signup_type", signupType)),
            callback, Circle.OnHideAfter);

    public static void SNSSignUp(string email, string oauthUuid, string signupType, Action<Response>? callback) =>
        SendForm("user/signup", HTTPMethods.Post,
            DefaultsWith(("user_email", email), ("oauth_uuid", oauthUuid), ("signup_type", signupType)),
            callback, Circle.OnHideAfter);

    /// <summary>
    /// Each part is escaped on its own, so a slash inside the key cannot add a path segment.
    /// </summary>
    public static void CertificateEmailTest(string email, string certKey, Action<Response>? callback) =>
        SendForm("user/certificate/account/" + Segment(email) + "/" + Segment(certKey), HTTPMethods.Get,
            DefaultsWith(("user_email", email), ("cert_key", certKey)), callback, Circle.Untouched);
}
