using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Qo.Desktop.Tests;

/// <summary>Learners made on a stand-in data folder before the program opens it, and what the stand-in stored for
/// them afterwards, over the stand-in's own HTTP protocol.</summary>
internal sealed class StandInLearner : IAsyncDisposable
{
    private readonly Qo.DevServer.DevServerHost m_Host;
    private readonly HttpClient m_Http;
    private readonly string m_Data;

    private StandInLearner(Qo.DevServer.DevServerHost host, string data, Uri address)
    {
        m_Host = host;
        m_Data = data;
        m_Http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(120) };
    }

    public string Token { get; private set; } = "";

    /// <summary>Starts the stand-in on the data folder the program will use.</summary>
    public static async Task<StandInLearner> OpenAsync(string data)
    {
        var host = new Qo.DevServer.DevServerHost();
        var options = new Qo.DevServer.DevServerOptions { DatabasePath = Path.Combine(data, "devserver.db"), ConsoleLogging = false, MakeVideosAtStart = false };
        var address = await host.StartAsync(options);
        return new StandInLearner(host, data, address);
    }

    /// <summary>A learner signed up on the data folder, so the program can sign in as that learner; <paramref name="then"/>
    /// runs while the stand-in is still up, with its client and the learner's token.</summary>
    public static async Task PrepareAsync(string data, string email, string password, Func<Qo.DevServer.DevServerHost, HttpClient, string, Task>? then = null)
    {
        await using var learner = await OpenAsync(data);
        await learner.SignUpAsync(email, password);
        if (then is not null) await then(learner.m_Host, learner.m_Http, learner.Token);
    }

    public async ValueTask DisposeAsync()
    {
        m_Http.Dispose();
        await m_Host.DisposeAsync();
    }

    /// <summary>Signs a new account up; with <paramref name="nickname"/> it also confirms the mailed link and fills
    /// the profile, so that a sign-in goes straight home.</summary>
    public async Task SignUpAsync(string email, string password, string? nickname = null)
    {
        var signup = await SendAsync(HttpMethod.Post, "user/signup", new()
        {
            ["user_email"] = email,
            ["user_pw"] = Convert.ToBase64String(Encoding.UTF8.GetBytes(password)),
            ["signup_type"] = "email",
        });
        Token = signup.GetProperty("token").GetString()!;
        if (nickname is null) return;

        // The link of the mail the stand-in wrote beside its database.
        string mail = Directory.GetFiles(Path.Combine(m_Data, "mail"), "*.txt").Select(File.ReadAllText).Last(t => t.Contains(email, StringComparison.Ordinal));
        string link = mail.TrimEnd().Split('\n').Last().Trim();
        using (var confirm = await m_Http.GetAsync(new Uri(link)))
            Assert.Contains("\"statusCode\":\"200\"", await confirm.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        var certified = await SendAsync(HttpMethod.Get, "user/confirm/certification/" + Uri.EscapeDataString(email), null);
        Token = certified.GetProperty("token").GetString()!;
        await SendAsync(HttpMethod.Put, "user/update", new()
        {
            ["nickname"] = nickname,
            ["company"] = "QoSchool",
            ["department"] = "Nursing",
            ["job_type"] = "1",
            ["triage_tutorial"] = "true",
        });
    }

    /// <summary>Signs in and keeps the new token.</summary>
    public async Task SignInAsync(string email, string password)
    {
        var signin = await SendAsync(HttpMethod.Post, "user/signin", new()
        {
            ["user_email"] = email,
            ["user_pw"] = Convert.ToBase64String(Encoding.UTF8.GetBytes(password)),
            ["signup_type"] = "email",
        });
        Token = signin.GetProperty("token").GetString()!;
    }

    /// <summary>The "data" of a signed-in request that must answer "200".</summary>
    public async Task<JsonElement> SendAsync(HttpMethod method, string path, Dictionary<string, string>? form)
    {
        using var request = new HttpRequestMessage(method, path);
        if (Token.Length > 0) request.Headers.TryAddWithoutValidation("Authorization", Token);
        if (form is not null) request.Content = new FormUrlEncodedContent(form);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        using var response = await m_Http.SendAsync(request);
        string body = await response.Content.ReadAsStringAsync();
        var root = JsonDocument.Parse(body).RootElement.Clone();
        Assert.True(root.GetProperty("statusCode").GetString() == "200", $"{method} {path}: {body}");
        return root.TryGetProperty("data", out var data) ? data : root;
    }
}
