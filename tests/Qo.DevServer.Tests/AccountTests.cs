/*
 * Walks through the account routes of the development server as a client would: sign-up,
 * certification, sign-in, profile, passwords, deletion and notices. One running server is shared
 * by the class, so the tests register new accounts and do not depend on their order. Replies are
 * judged on two levels, the HTTP status and the code in the envelope: a wrong password is HTTP 200
 * with an error code, while a bad token is HTTP 401 and an unknown route 404. Tokens are passed on
 * from reply to reply, since a new sign-in or a password change makes the earlier one useless. The
 * last test needs no request and calls the address check directly.
 */
using System.Net;
using static Qo.DevServer.Tests.ServerFixture;

namespace Qo.DevServer.Tests;

/// <summary>
/// Nicknames are unique across the accounts of the shared server, so a test that sets one must
/// choose a name no other test here uses.
/// </summary>
public sealed class AccountTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task SignUpThroughTheMailedLinkThenSignInByPasswordAndByToken()
    {
        var email = NewEmail();
        // The password travels as Base64 of its text, here with Korean letters, and the same text
        // must open the account again further down.
        var signup = await server.FormAsync(HttpMethod.Post, "ko/user/signup", null,
            ("user_email", email), ("user_pw", B64("비밀번호12")), ("signup_type", "email"), ("marketing_consent", "1700000000000"));
        Assert.Equal(QoStatusCode.Sucess, signup.Code);
        Assert.Equal(email, signup.Obj["user"]!["email"]!.GetValue<string>());
        // The consent is sent as form text and comes back as a JSON number; it is too large for an
        // int, hence the long.
        Assert.Equal(1700000000000, signup.Obj["user"]!["marketing_consent"]!.GetValue<long>());
        var token = signup.Obj["token"]!.GetValue<string>();

        // Not certified yet: the confirmation is refused and the sign-in says so.
        Assert.Equal(QoStatusCode.NonCertificatedAccount, (await server.SendAsync(HttpMethod.Get, "ko/user/confirm/certification/" + email, token)).Code);
        // Signing in is possible before certification, but it replaces the session, so the steps
        // below use the token of this reply and no longer the one from the sign-up.
        var early = await server.FormAsync(HttpMethod.Post, "ko/user/signin", null, ("user_email", email), ("user_pw", B64("비밀번호12")), ("signup_type", "email"));
        Assert.False(early.Obj["certificated"]!.GetValue<bool>());

        // The reply's cert_key is not what certifies: only the mailed code does.
        var certKey = signup.Obj["cert_key"]!.GetValue<string>();
        Assert.Equal(QoStatusCode.CertificationKeyError, (await server.SendAsync(HttpMethod.Get, $"ko/user/certificate/account/{email}/{certKey}")).Code);
        var code = await server.LatestCodeAsync(email, "certification");
        Assert.Equal(QoStatusCode.Sucess, (await server.SendAsync(HttpMethod.Get, $"ko/user/certificate/account/{email}/{code}")).Code);
        // The same code a second time is reported as already completed, not as a wrong key, so a
        // learner who opens the link twice is not told that it failed.
        Assert.Equal(QoStatusCode.AlreadyCompletedCertification, (await server.SendAsync(HttpMethod.Get, $"ko/user/certificate/account/{email}/{code}")).Code);
        // Once the account is certified, a request for another certification mail is refused as
        // well.
        Assert.Equal(QoStatusCode.AlreadyCertificatedAccount, (await server.SendAsync(HttpMethod.Get, "ko/user/certification/email/" + email, early.Obj["token"]!.GetValue<string>())).Code);

        var confirm = await server.SendAsync(HttpMethod.Get, "ko/user/confirm/certification/" + email, early.Obj["token"]!.GetValue<string>());
        Assert.Equal(QoStatusCode.Sucess, confirm.Code);
        // The confirmation succeeds once only. The token is taken from the first confirmation's
        // reply, which carries one for the client to continue with.
        Assert.Equal(QoStatusCode.AlreadyCompletedCertification, (await server.SendAsync(HttpMethod.Get, "ko/user/confirm/certification/" + email, confirm.Obj["token"]!.GetValue<string>())).Code);

        // The account was made under "ko" and signs in under "en": the language prefix does not
        // separate accounts.
        var signin = await server.FormAsync(HttpMethod.Post, "en/user/signin", null, ("user_email", email), ("user_pw", B64("비밀번호12")), ("signup_type", "email"));
        Assert.Equal(QoStatusCode.Sucess, signin.Code);
        Assert.True(signin.Obj["certificated"]!.GetValue<bool>());
        var fresh = signin.Obj["token"]!.GetValue<string>();

        var byToken = await server.SendAsync(HttpMethod.Get, "user/signin", fresh);
        Assert.Equal(QoStatusCode.Sucess, byToken.Code);
        Assert.Equal(email, byToken.Obj["user"]!["email"]!.GetValue<string>());
        // Signing in by token hands back the same token, unlike signing in by password, which ends
        // the earlier session.
        Assert.Equal(fresh, byToken.Obj["token"]!.GetValue<string>());

        // A new sign-in ends the earlier session.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, "user/signin", confirm.Obj["token"]!.GetValue<string>())).Http);
    }

    [Fact]
    public async Task SignInErrorsCarryTheirCodesInAnHttp200Envelope()
    {
        var (email, _) = await server.NewLearnerAsync("right-pw");
        var wrong = await server.FormAsync(HttpMethod.Post, "en/user/signin", null, ("user_email", email), ("user_pw", B64("wrong-pw")), ("signup_type", "email"));
        // The message is compared in English because the request came in under "en"; the HTTP
        // status stays 200 although the sign-in failed.
        Assert.Equal((HttpStatusCode.OK, QoStatusCode.WrongPassword, "Wrong password."), (wrong.Http, wrong.Code, wrong.ErrMsg));
        var nobody = await server.FormAsync(HttpMethod.Post, "user/signin", null, ("user_email", NewEmail()), ("user_pw", B64("x")), ("signup_type", "email"));
        Assert.Equal(QoStatusCode.NonExistentAccount, nobody.Code);
        var again = await server.FormAsync(HttpMethod.Post, "user/signup", null, ("user_email", email), ("user_pw", B64("another1")), ("signup_type", "email"));
        Assert.Equal(QoStatusCode.AlreadyExistEmail, again.Code);
        // Five characters are too few for a password. The address is new, so nothing but the
        // password can cause the refusal.
        var shortPw = await server.FormAsync(HttpMethod.Post, "user/signup", null, ("user_email", NewEmail()), ("user_pw", B64("12345")), ("signup_type", "email"));
        Assert.Equal(QoStatusCode.FailValidation, shortPw.Code);
        // Asterisks are not Base64 characters, so decoding must end in a validation error and not
        // in a failure of the server.
        var notBase64 = await server.FormAsync(HttpMethod.Post, "user/signup", null, ("user_email", NewEmail()), ("user_pw", "***"), ("signup_type", "email"));
        Assert.Equal(QoStatusCode.FailValidation, notBase64.Code);
        var social = await server.FormAsync(HttpMethod.Post, "user/signin", null, ("oauth_uuid", "x"), ("signup_type", "google"));
        Assert.Equal(QoStatusCode.FailSocialLogin, social.Code);
    }

    /// <summary>
    /// Each route is called with no token, an unknown one and an empty one, which makes 6 x 3 = 18
    /// requests with the same expected answer.
    /// </summary>
    [Theory]
    [InlineData("GET", "user/signin")]
    [InlineData("GET", "en/user/notifications")]
    [InlineData("POST", "ko/scenario/new")]
    [InlineData("GET", "education/my/list")]
    [InlineData("PUT", "user/update")]
    [InlineData("POST", "ppe/result/save")]
    public async Task AMissingOrUnknownTokenIsHttp401(string method, string path)
    {
        foreach (var token in new string?[] { null, "not-a-token", "" })
        {
            var reply = await server.SendAsync(new HttpMethod(method), path, token, json: "{}");
            // Unlike the sign-in errors above, a bad token shows in the HTTP status itself as well
            // as in the envelope.
            Assert.Equal((HttpStatusCode.Unauthorized, QoStatusCode.TokkenError), (reply.Http, reply.Code));
        }
    }

    [Fact]
    public async Task SqlLookingTextIsStoredAsPlainData()
    {
        var (email, token) = await server.NewLearnerAsync();
        // The quotes and comment marks would end a string and start a new statement if the server
        // pasted values into its SQL text.
        const string nasty = "Robert'); DROP TABLE users;--";
        const string company = "x' OR '1'='1";
        Assert.Equal(QoStatusCode.Sucess, (await server.FormAsync(HttpMethod.Put, "user/update", token, ("nickname", nasty), ("company", company), ("job_type", "\"; DELETE FROM tokens; --"))).Code);
        var me = await server.SendAsync(HttpMethod.Get, "user/signin", token);
        // The value must come back character for character: neither cut at the quote nor stored
        // with added escapes.
        Assert.Equal(nasty, me.Obj["user"]!["nickname"]!.GetValue<string>());
        Assert.Equal(company, me.Obj["user"]!["company"]!.GetValue<string>());
        // The tables are intact: other accounts still sign up and sign in, and a quote in the e-mail
        // path finds nobody rather than everybody.
        var (other, _) = await server.NewLearnerAsync();
        Assert.NotEqual(email, other);
        // Pasted into a query, this address would make the condition true for every row, and the
        // reply would then be about some existing account.
        var probe = await server.FormAsync(HttpMethod.Post, "user/password/temp/verify", null, ("user_email", "' OR 1=1 --"), ("tmp_pw", "1234"));
        Assert.Equal(QoStatusCode.NonExistentAccount, probe.Code);
        // The lookup must find the quoted name as well. Another learner asks, because one's own
        // nickname is not counted as a duplicate.
        Assert.Equal(QoStatusCode.DuplicateNickname, (await CheckNicknameAsync(nasty, (await server.NewLearnerAsync()).Token)).Code);
    }

    // As the client sends it: escaped once, in the path and in the field.
    private Task<ServerFixture.Reply> CheckNicknameAsync(string nickname, string token) =>
        server.FormAsync(HttpMethod.Get, "user/nickname/duplication/" + Uri.EscapeDataString(nickname), token, ("nickname", Uri.EscapeDataString(nickname)));

    [Fact]
    public async Task ProfileNicknameAndMarketingConsent()
    {
        var (_, a) = await server.NewLearnerAsync();
        var (_, b) = await server.NewLearnerAsync();
        // The empty department is accepted along with the other fields.
        Assert.Equal(QoStatusCode.Sucess, (await server.FormAsync(HttpMethod.Put, "user/update", a, ("nickname", "간호사 김"), ("company", "병원"), ("department", ""), ("job_type", "nurse"))).Code);
        Assert.Equal(QoStatusCode.DuplicateNickname, (await CheckNicknameAsync("간호사 김", b)).Code);
        // The same name is free for the learner who already has it, so saving an unchanged profile
        // is not blocked.
        Assert.Equal(QoStatusCode.Sucess, (await CheckNicknameAsync("간호사 김", a)).Code);
        // This name contains the text "%25" itself. Escaped once it is "100%2525%20new"; decoding
        // once gives the name back, while decoding twice would turn it into "100% new".
        Assert.Equal(QoStatusCode.Sucess, (await CheckNicknameAsync("100%25 new", b)).Code);
        Assert.Equal(QoStatusCode.Sucess, (await server.FormAsync(HttpMethod.Put, "user/update", b, ("nickname", "100%25 new"))).Code);
        Assert.Equal(QoStatusCode.DuplicateNickname, (await CheckNicknameAsync("100%25 new", a)).Code);
        // Had the server decoded once too often when storing, the taken name would be this one; it
        // is free, so the two names are kept apart.
        Assert.Equal(QoStatusCode.Sucess, (await CheckNicknameAsync("100% new", a)).Code);
        // The update checks for duplicates itself, so a client that skips the separate nickname
        // check still cannot take a used name.
        Assert.Equal(QoStatusCode.DuplicateNickname, (await server.FormAsync(HttpMethod.Put, "user/update", b, ("nickname", "간호사 김"))).Code);

        // The JSON body holds a single field. The job type read back below is still "nurse", so
        // fields that are not sent keep their values.
        Assert.Equal(QoStatusCode.Sucess, (await server.SendAsync(HttpMethod.Put, "user/update", a, json: "{\"marketing_consent\":1700000000123}")).Code);
        var me = await server.SendAsync(HttpMethod.Get, "user/signin", a);
        Assert.Equal(1700000000123, me.Obj["user"]!["marketing_consent"]!.GetValue<long>());
        Assert.Equal("nurse", me.Obj["user"]!["job_type"]!.GetValue<string>());
        // The body is valid JSON but an array, not an object with fields, and must be refused as
        // invalid input.
        Assert.Equal(QoStatusCode.FailValidation, (await server.SendAsync(HttpMethod.Put, "user/update", a, json: "[1]")).Code);
    }

    [Fact]
    public async Task PasswordVerifyAndChangeEndTheOldSession()
    {
        var (email, token) = await server.NewLearnerAsync("old-pass");
        // Verifying only compares the password: the token stays valid and is used again in the
        // next calls.
        Assert.Equal(QoStatusCode.Sucess, (await server.FormAsync(HttpMethod.Post, "user/password/verify", token, ("user_pw", B64("old-pass")))).Code);
        Assert.Equal(QoStatusCode.WrongPassword, (await server.FormAsync(HttpMethod.Post, "user/password/verify", token, ("user_pw", B64("nope-nope")))).Code);
        // Old and new password are tested one at a time: here the old one is wrong and the new one
        // acceptable, on the next line it is the other way round.
        Assert.Equal(QoStatusCode.WrongPassword, (await server.FormAsync(HttpMethod.Put, "user/password/set", token, ("user_pw", B64("bad")), ("new_pw", B64("new-pass")))).Code);
        Assert.Equal(QoStatusCode.FailValidation, (await server.FormAsync(HttpMethod.Put, "user/password/set", token, ("user_pw", B64("old-pass")), ("new_pw", B64("123")))).Code);
        var changed = await server.FormAsync(HttpMethod.Put, "user/password/set", token, ("user_pw", B64("old-pass")), ("new_pw", B64("new-pass")));
        Assert.Equal(QoStatusCode.Sucess, changed.Code);
        // The change ends the session that asked for it, so the client must continue with the
        // token from the reply, as the next line does.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, "user/signin", token)).Http);
        Assert.Equal(QoStatusCode.Sucess, (await server.SendAsync(HttpMethod.Get, "user/signin", changed.Obj["token"]!.GetValue<string>())).Code);
        Assert.Equal(QoStatusCode.WrongPassword, (await server.FormAsync(HttpMethod.Post, "user/signin", null, ("user_email", email), ("user_pw", B64("old-pass")), ("signup_type", "email"))).Code);
    }

    [Fact]
    public async Task TemporaryPasswordResetIsLimitedInTries()
    {
        var (email, _) = await server.NewLearnerAsync("forgotten");
        Assert.Equal(QoStatusCode.NonExistentAccount, (await server.SendAsync(HttpMethod.Get, "user/password/certification/email/" + NewEmail())).Code);
        // No code has been requested yet, so there is nothing to compare with; this is a different
        // answer from the one for a wrong number.
        Assert.Equal(QoStatusCode.CertificationNumberIsNotSet, (await server.FormAsync(HttpMethod.Post, "user/password/temp/verify", null, ("user_email", email), ("tmp_pw", "0000"))).Code);
        Assert.Equal(QoStatusCode.Sucess, (await server.SendAsync(HttpMethod.Get, "en/user/password/certification/email/" + email)).Code);
        var code = await server.LatestCodeAsync(email, "temporary_password");
        Assert.Equal(4, code.Length);
        // Picks a number that is sure to be wrong, even if the mailed code happens to be "0000".
        var wrong = code == "0000" ? "1111" : "0000";
        Assert.Equal(QoStatusCode.CertificationNumberError, (await server.FormAsync(HttpMethod.Post, "user/password/temp/verify", null, ("user_email", email), ("tmp_pw", wrong))).Code);
        Assert.Equal(QoStatusCode.Sucess, (await server.FormAsync(HttpMethod.Post, "user/password/temp/verify", null, ("user_email", email), ("tmp_pw", code))).Code);
        // A refused new password does not use up the code, since the next line succeeds with the
        // same one.
        Assert.Equal(QoStatusCode.FailValidation, (await server.FormAsync(HttpMethod.Post, "user/password/set", null, ("user_email", email), ("tmp_pw", code), ("new_pw", B64("1")))).Code);
        Assert.Equal(QoStatusCode.Sucess, (await server.FormAsync(HttpMethod.Post, "user/password/set", null, ("user_email", email), ("tmp_pw", code), ("new_pw", B64("remembered")))).Code);
        Assert.Equal(QoStatusCode.Sucess, (await server.FormAsync(HttpMethod.Post, "user/signin", null, ("user_email", email), ("user_pw", B64("remembered")), ("signup_type", "email"))).Code);
        // The code is used up.
        Assert.Equal(QoStatusCode.CertificationNumberIsNotSet, (await server.FormAsync(HttpMethod.Post, "user/password/set", null, ("user_email", email), ("tmp_pw", code), ("new_pw", B64("again-again")))).Code);

        // Five wrong guesses drop a fresh code, so the right one no longer works either.
        Assert.Equal(QoStatusCode.Sucess, (await server.SendAsync(HttpMethod.Get, "user/password/certification/email/" + email)).Code);
        var second = await server.LatestCodeAsync(email, "temporary_password");
        var miss = second == "0000" ? "1111" : "0000";
        // One miss was made before the reset. If it still counted, the fifth guess here would
        // already be refused; all five are answered as wrong numbers, so the successful reset
        // cleared it.
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(QoStatusCode.CertificationNumberError, (await server.FormAsync(HttpMethod.Post, "user/password/temp/verify", null, ("user_email", email), ("tmp_pw", miss))).Code);
        }
        // The right code now gets the same answer as an account without any code.
        Assert.Equal(QoStatusCode.CertificationNumberIsNotSet, (await server.FormAsync(HttpMethod.Post, "user/password/temp/verify", null, ("user_email", email), ("tmp_pw", second))).Code);
    }

    [Fact]
    public async Task AnAccountIsDeletedOnlyByItsOwner()
    {
        var (a, tokenA) = await server.NewLearnerAsync("pw-aaaaaa");
        var (b, tokenB) = await server.NewLearnerAsync();
        // The token is valid but belongs to another learner, so the refusal is an envelope code
        // and not the HTTP 401 of a bad token.
        Assert.Equal(QoStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Delete, "user/" + a, tokenB)).Code);
        Assert.Equal(QoStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, "user/confirm/certification/" + a, tokenB)).Code);
        Assert.Equal(QoStatusCode.Sucess, (await server.SendAsync(HttpMethod.Delete, "user/" + a, tokenA)).Code);
        // The owner's token ends together with the account.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, "user/signin", tokenA)).Http);
        // The password is the right one, so this answer shows that the account is gone and not
        // merely signed out.
        Assert.Equal(QoStatusCode.NonExistentAccount, (await server.FormAsync(HttpMethod.Post, "user/signin", null, ("user_email", a), ("user_pw", B64("pw-aaaaaa")), ("signup_type", "email"))).Code);
        // The other learner's session survives both the refused attempts and the deletion.
        Assert.Equal(QoStatusCode.Sucess, (await server.SendAsync(HttpMethod.Get, "user/signin", tokenB)).Code);
        Assert.NotEqual(a, b);
    }

    /// <summary>
    /// The cases cover an unknown path, a route cut short after its language, an unsupported
    /// language in front of a known route, an asset that does not exist and a sheet address that is
    /// not served.
    /// </summary>
    [Theory]
    [InlineData("GET", "nothing/here")]
    [InlineData("GET", "ko/user")]
    [InlineData("POST", "fr/user/signin")]
    [InlineData("GET", "assets/1.0.0/Android/no_such_bundle")]
    [InlineData("GET", "sheets/quiz")]
    public async Task UnknownRoutesAnswer404WithAnEnvelope(string method, string path)
    {
        // No token is sent, so an unknown route must answer 404 and not ask for a sign-in first.
        var reply = await server.SendAsync(new HttpMethod(method), path);
        Assert.Equal((HttpStatusCode.NotFound, "404"), (reply.Http, reply.Status));
    }

    [Fact]
    public async Task NoticesComeInTheRequestLanguageAndAreMarkedSeen()
    {
        var (_, token) = await server.NewLearnerAsync();
        // The Korean list is read first, yet the English one below still comes back unseen:
        // reading the notices in one language does not mark them in the other.
        var ko = await server.SendAsync(HttpMethod.Get, "ko/user/notifications", token);
        var en = await server.SendAsync(HttpMethod.Get, "en/user/notifications", token);
        Assert.Contains(ko.Obj["notifications"]!.AsArray(), n => n!["title"]!.GetValue<string>().Contains("개발 서버", StringComparison.Ordinal));
        var enList = en.Obj["notifications"]!.AsArray();
        // Assert.All passes on an empty list, so the list must be shown to have entries before the
        // check of their view flags means anything.
        Assert.NotEmpty(enList);
        Assert.All(enList, n => Assert.False(n!["view"]!.GetValue<bool>()));
        Assert.Contains(enList, n => n!["title"]!.GetValue<string>().Contains("development server", StringComparison.Ordinal));
        // The first English reply still showed the notices as unseen and marked them in doing so;
        // only this second reading shows them as seen.
        var again = await server.SendAsync(HttpMethod.Get, "en/user/notifications", token);
        Assert.All(again.Obj["notifications"]!.AsArray(), n => Assert.True(n!["view"]!.GetValue<bool>()));
    }

    [Fact]
    public void OnlyTheLoopbackAddressIsAccepted()
    {
        Assert.Throws<ArgumentException>(() => DevServerHost.CheckLoopback("http://0.0.0.0:5000"));
        Assert.Throws<ArgumentException>(() => DevServerHost.CheckLoopback("http://192.168.1.2:5000"));
        Assert.Throws<ArgumentException>(() => DevServerHost.CheckLoopback("http://localhost:5000"));
        Assert.Throws<ArgumentException>(() => DevServerHost.CheckLoopback("https://127.0.0.1:5000"));
        Assert.Equal(5000, DevServerHost.CheckLoopback("http://127.0.0.1:5000").Port);
    }
}
