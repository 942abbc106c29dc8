using System.Text;

namespace Qo.Desktop.Tests;

// A learner signed up on the data folder the program's own embedded server then opens, so the program can sign in
// as that learner; `then` runs while the server is still up, with its client and the learner's token.
internal static class StandInLearner
{
    public static Task SignUpAsync(string data, string email, string password, Func<HttpClient, string, Task>? more = null) =>
        PrepareAsync(data, email, password, more == null ? null : (_, http, token) => more(http, token));

    public static async Task PrepareAsync(string data, string email, string password, Func<Qo.DevServer.DevServerHost, HttpClient, string, Task>? then = null)
    {
        await using var host = new Qo.DevServer.DevServerHost();
        var options = new Qo.DevServer.DevServerOptions { DatabasePath = Path.Combine(data, "devserver.db"), ConsoleLogging = false, MakeVideosAtStart = false };
        var address = await host.StartAsync(options);
        try
        {
            using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(120) };
            using var form = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["user_email"] = email,
                ["user_pw"] = Convert.ToBase64String(Encoding.UTF8.GetBytes(password)),
                ["signup_type"] = "email",
            });
            using var signup = await http.PostAsync("user/signup", form);
            string body = await signup.Content.ReadAsStringAsync();
            Assert.True(signup.IsSuccessStatusCode, body);
            string token = System.Text.Json.JsonDocument.Parse(body).RootElement.GetProperty("data").GetProperty("token").GetString()!;
            if (then is not null) await then(host, http, token);
        }
        finally
        {
            await host.StopAsync();
        }
    }
}
