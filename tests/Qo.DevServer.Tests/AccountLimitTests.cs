/*
 * Checks over HTTP how the development server limits guessing, holds off sign-ins, ends idle
 * tokens and protects mailed codes. The fixture's clock is moved forward to pass hours or days
 * without waiting, and it is shared by the tests of a class, so each test registers fresh accounts
 * to keep its counts apart. The replies are compared by status text: here "019" answers a wrong
 * temporary code, "020" a code that can no longer be tried, "015" one request too many and "012" a
 * refused sign-in. The outbox test also reads the server's database and mail folder directly.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using static Qo.DevServer.Tests.ServerFixture;

namespace Qo.DevServer.Tests;

// Guessing mailed codes and passwords, reading other learners' mail, and sessions that never end.
public sealed class AccountLimitTests(ClockedServerFixture server) : IClassFixture<ClockedServerFixture>
{
    private Task<Reply> RequestCodeAsync(string email) =>
        server.SendAsync(HttpMethod.Get, "user/password/certification/email/" + email);

    private Task<Reply> TryCodeAsync(string email, string code) =>
        server.FormAsync(HttpMethod.Post, "user/password/temp/verify", null, ("user_email", email), ("tmp_pw", code));

    private Task<Reply> SignInAsync(string email, string password) =>
        server.FormAsync(HttpMethod.Post, "user/signin", null, ("user_email", email), ("user_pw", B64(password)), ("signup_type", "email"));

    /// <summary>
    /// The result differs from the real code in each case: "0000" gives "1111", and any other code
    /// gives "0000".
    /// </summary>
    private static string Wrong(string code) => code == "0000" ? "1111" : "0000";

    [Fact]
    public async Task TemporaryPasswordTriesAreCountedPerAccountAcrossNewCodes()
    {
        var (email, _) = await server.NewLearnerAsync();
        Assert.Equal("200", (await RequestCodeAsync(email)).Status);
        var first = await server.LatestCodeAsync(email, "temporary_password");
        // Four of the five tries are used on the first code, which leaves one for whichever code
        // comes next.
        for (var i = 0; i < 4; i++) Assert.Equal("019", (await TryCodeAsync(email, Wrong(first))).Status);

        // A new code does not bring new tries: one is left, then the code is gone.
        Assert.Equal("200", (await RequestCodeAsync(email)).Status);
        var second = await server.LatestCodeAsync(email, "temporary_password");
        Assert.Equal("019", (await TryCodeAsync(email, Wrong(second))).Status);
        // The second code is right, yet it is refused, because the miss just before it was the
        // account's fifth.
        Assert.Equal("020", (await TryCodeAsync(email, second)).Status);
        Assert.Equal("200", (await RequestCodeAsync(email)).Status);
        // The third code is refused without a single miss of its own, which shows that the count
        // belongs to the account and not to the code.
        Assert.Equal("020", (await TryCodeAsync(email, await server.LatestCodeAsync(email, "temporary_password"))).Status);

        // A request beyond three an hour mails nothing.
        Assert.Equal("015", (await RequestCodeAsync(email)).Status);

        // An hour later the learner may try again, and a right code does not use up a try.
        server.Clock!.Advance(TimeSpan.FromMinutes(61));
        Assert.Equal("200", (await RequestCodeAsync(email)).Status);
        var fresh = await server.LatestCodeAsync(email, "temporary_password");
        // Four misses again leave one try, and the right code must still pass as the fifth.
        for (var i = 0; i < 4; i++) Assert.Equal("019", (await TryCodeAsync(email, Wrong(fresh))).Status);
        Assert.Equal("200", (await TryCodeAsync(email, fresh)).Status);
        // The reset sends the same code again, so a successful verification must leave it usable
        // until the password is set.
        var reset = await server.FormAsync(HttpMethod.Post, "user/password/set", null, ("user_email", email), ("tmp_pw", fresh), ("new_pw", B64("renewed-pw")));
        Assert.Equal("200", reset.Status);
        Assert.Equal("200", (await SignInAsync(email, "renewed-pw")).Status);
    }

    [Fact]
    public async Task SimultaneousGuessesAreCheckedNoMoreThanTheLimit()
    {
        var (email, _) = await server.NewLearnerAsync();
        Assert.Equal("200", (await RequestCodeAsync(email)).Status);
        var code = await server.LatestCodeAsync(email, "temporary_password");
        // WhenAll starts all 100 requests before any reply is awaited, so they overlap on the
        // server. If checking the count and raising it were separable steps, more than five
        // guesses could slip through.
        var replies = await Task.WhenAll(Enumerable.Range(0, 100).Select(_ => TryCodeAsync(email, Wrong(code))));
        Assert.Equal(5, replies.Count(r => r.Status == "019"));
        Assert.Equal(95, replies.Count(r => r.Status == "020"));
        // The limit holds for the right code too, so none of the refused guesses could have been
        // confirmed afterwards.
        Assert.Equal("020", (await TryCodeAsync(email, code)).Status);
    }

    [Fact]
    public async Task RepeatedWrongPasswordsHoldOffSignInsOfThatAccount()
    {
        var (email, _) = await server.NewLearnerAsync("right-pw");
        var guesses = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => SignInAsync(email, "guess-pw")));
        // All 20 replies look the same, whether the password was compared or the account was
        // already held off, so a guesser cannot tell when the hold began.
        Assert.All(guesses, g => Assert.Equal((HttpStatusCode.OK, "012"), (g.Http, g.Status)));
        // Even the right password answers as a wrong one while the account is held off.
        Assert.Equal("012", (await SignInAsync(email, "right-pw")).Status);

        server.Clock!.Advance(TimeSpan.FromMinutes(16));
        Assert.Equal("200", (await SignInAsync(email, "right-pw")).Status);
        // A right sign-in forgets the earlier misses.
        for (var i = 0; i < 4; i++) Assert.Equal("012", (await SignInAsync(email, "guess-pw")).Status);
        Assert.Equal("200", (await SignInAsync(email, "right-pw")).Status);
    }

    [Fact]
    public async Task ATokenEndsAfterItsIdleTimeAndLivesWhileUsed()
    {
        var (_, token) = await server.NewLearnerAsync();
        server.Clock!.Advance(TimeSpan.FromDays(29));
        Assert.Equal("200", (await server.SendAsync(HttpMethod.Get, "user/signin", token)).Status);
        server.Clock.Advance(TimeSpan.FromDays(29));
        // By now 58 days have passed since the token was issued, more than the 30 it may lie idle,
        // so this succeeds only because the use on day 29 restarted the period.
        Assert.Equal("200", (await server.SendAsync(HttpMethod.Get, "user/signin", token)).Status);
        // Counted from the last use, this is one minute beyond the 30 days.
        server.Clock.Advance(TimeSpan.FromDays(30) + TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, "user/signin", token)).Http);
        // A second route refuses the token as well, so its end is not a matter of the sign-in
        // route alone.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, "education/my/list", token)).Http);
    }

    [Fact]
    public async Task TheOutboxOpensOnlyWithTheHostsKeyAndItsRowsHoldNoCode()
    {
        var (email, _) = await server.NewLearnerAsync();
        Assert.Equal("200", (await RequestCodeAsync(email)).Status);
        // The key is left out, left empty and guessed wrongly; each must be refused without a list
        // of mails in the body.
        foreach (var path in new[] { "dev/outbox?email=" + email, $"dev/outbox?email={email}&key=", $"dev/outbox?email={email}&key=guess" })
        {
            var refused = await server.SendAsync(HttpMethod.Get, path);
            Assert.Equal(HttpStatusCode.Forbidden, refused.Http);
            Assert.DoesNotContain("mails", refused.Body, StringComparison.Ordinal);
        }
        var code = await server.LatestCodeAsync(email, "temporary_password");
        var link = await server.LatestCodeAsync(email, "certification");

        // A read-only connection of the test's own looks at what is really stored. Without
        // pooling, the database file is released as soon as the connection is disposed.
        await using var db = new SqliteConnection($"Data Source={server.DatabasePath};Mode=ReadOnly;Pooling=False");
        await db.OpenAsync();
        await using var read = db.CreateCommand();
        read.CommandText = "SELECT kind, body, code, code_hash FROM outbox WHERE email = $email";
        read.Parameters.AddWithValue("$email", email);
        await using var rows = await read.ExecuteReaderAsync();
        var kinds = new List<string>();
        while (await rows.ReadAsync())
        {
            var kind = rows.GetString(0);
            kinds.Add(kind);
            // A kind other than the temporary password is compared with the certification link;
            // the check of the kinds after the loop makes sure that only these two occur.
            var secret = kind == "temporary_password" ? code : link;
            Assert.DoesNotContain(secret, rows.GetString(1), StringComparison.Ordinal);
            Assert.Equal("", rows.GetString(2));
            // The row keeps a digest, so a code can be checked against it although the text itself
            // is not stored.
            Assert.Equal(Qo.DevServer.Accounts.Secrets.Digest(secret), (byte[])rows[3]);
        }
        // Exactly one row of each kind is expected. The query sets no order, so the kinds are
        // sorted before comparing.
        Assert.Equal(["certification", "temporary_password"], kinds.Order());

        // The learner reads the whole mail in the mail folder, which only the user may open.
        var file = Assert.Single(Directory.GetFiles(server.Host.MailFolder!), f => File.ReadAllText(f).Contains(email, StringComparison.Ordinal) && f.Contains("temporary", StringComparison.Ordinal));
        Assert.Contains(code, await File.ReadAllTextAsync(file), StringComparison.Ordinal);
        // Unix file modes cannot be read on Windows, so the permissions are checked on other
        // systems only.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(server.Host.MailFolder!));
        }
    }
}

// Guesses spread over many accounts from one client: each account sees few, the client many.
public sealed class ClientSignInLimitTests(ClockedServerFixture server) : IClassFixture<ClockedServerFixture>
{
    /// <summary>
    /// This test has a class of its own because a class fixture is created once per class: its many
    /// misses from one client would otherwise hold off the sign-ins of the tests above.
    /// </summary>
    [Fact]
    public async Task ManyWrongPasswordsFromOneClientHoldOffItsSignIns()
    {
        var (victim, _) = await server.NewLearnerAsync("victim-pw");
        var others = new List<string>();
        for (var i = 0; i < 8; i++) others.Add((await server.NewLearnerAsync()).Email);
        foreach (var email in others)
        {
            // Four misses leave an account open, as the test of repeated wrong passwords shows, so
            // only the client's total of 8 x 4 = 32 can cause the hold below.
            for (var i = 0; i < 4; i++)
            {
                var miss = await server.FormAsync(HttpMethod.Post, "user/signin", null, ("user_email", email), ("user_pw", B64("guess-pw")), ("signup_type", "email"));
                Assert.Equal("012", miss.Status);
            }
        }
        // Nobody has guessed at this account and the password is right, so the refusal can only
        // come from the client's earlier misses.
        var held = await server.FormAsync(HttpMethod.Post, "user/signin", null, ("user_email", victim), ("user_pw", B64("victim-pw")), ("signup_type", "email"));
        Assert.Equal("012", held.Status);
        server.Clock!.Advance(TimeSpan.FromMinutes(16));
        var later = await server.FormAsync(HttpMethod.Post, "user/signin", null, ("user_email", victim), ("user_pw", B64("victim-pw")), ("signup_type", "email"));
        Assert.Equal("200", later.Status);
    }
}
