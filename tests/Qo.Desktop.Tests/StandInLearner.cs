using System.Text;

namespace Qo.Desktop.Tests;

/// <summary>A learner signed up on a stand-in data folder before the program opens it with its own embedded server.</summary>
internal static class StandInLearner
{
    /// <summary>Signs up on the stand-in over <paramref name="data"/>, then hands its address and the learner's token to <paramref name="more"/> before it stops.</summary>
    /// <remarks>Starting the stand-in here also prepares the content, which the program then finds ready.</remarks>
    public static async Task SignUpAsync(string data, string email, string password, Func<HttpClient, string, Task>? more = null)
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
            if (more is not null) await more(http, token);
        }
        finally
        {
            await host.StopAsync();
        }
    }
}
