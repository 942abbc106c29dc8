/*
 * Checks where the program gets its server and asset addresses: the command line, the settings
 * file, or a local server when neither names one. The first tests pass parsed options and a
 * temporary file to ServerSettings.Resolve, which answers with settings or with null and an error
 * text. The last one starts an EmbeddedServer, applies its address to the static addresses in
 * QoConfig and Api, and requests content through them.
 */
using System.Net;
using Qo.Content;

namespace Qo.Desktop.Tests;

public sealed class ServerSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so each gets its own file name.
    /// </summary>
    private readonly string m_File = Path.Combine(Path.GetTempPath(), "qo-settings-" + Guid.NewGuid().ToString("N") + ".json");

    /// <summary>
    /// File.Delete accepts a missing file, so cases that wrote none need no check.
    /// </summary>
    public void Dispose() => File.Delete(m_File);

    /// <summary>
    /// The two addresses are settled separately: in the fifth case the server comes from the
    /// command line while the assets still come from the file.
    /// </summary>
    [Theory]
    // command line, settings file (null = none), expected server, expected assets
    [InlineData("", null, null, null)]
    [InlineData("--server http://10.0.0.5:8080/", null, "http://10.0.0.5:8080/", null)]
    [InlineData("", "{\"server\": \"https://train.example/\"}", "https://train.example/", null)]
    [InlineData("", "{\"server\": \"https://train.example/\", \"assets\": \"https://cdn.example/a\"}", "https://train.example/", "https://cdn.example/a")]
    [InlineData("--server http://a:1/", "{\"server\": \"https://train.example/\", \"assets\": \"https://cdn.example/a\"}", "http://a:1/", "https://cdn.example/a")]
    [InlineData("--assets http://b:2/x", null, null, "http://b:2/x")]
    public void The_command_line_wins_over_the_settings_file(string args, string? file, string? server, string? assets)
    {
        // With null no file exists at the path, which Resolve must treat as no settings, not as an
        // error.
        if (file is not null) File.WriteAllText(m_File, file);
        // Dropping empty entries turns "" into no arguments; a plain split would pass one empty
        // argument.
        var options = Options.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), out _)!;

        var settings = ServerSettings.Resolve(options, m_File, out string error)!;

        Assert.Equal("", error);
        Assert.Equal((server, assets), (settings.Server, settings.Assets));
        // Only the server address counts here: the case with --assets alone still needs the local
        // server.
        Assert.Equal(server is null, settings.NeedsLocalServer);
    }

    /// <summary>
    /// A wrong scheme is reported under its key; a wrong value type or broken JSON is reported
    /// against the settings file as a whole.
    /// </summary>
    [Theory]
    [InlineData("{\"server\": \"file:///etc/passwd\"}", "\"server\"")]
    [InlineData("{\"server\": 5}", "settings file")]
    [InlineData("not json", "settings file")]
    public void An_unusable_settings_file_is_reported(string file, string detail)
    {
        File.WriteAllText(m_File, file);
        Assert.Null(ServerSettings.Resolve(Options.Parse([], out _)!, m_File, out string error));
        Assert.Contains(detail, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers a missing value, another scheme, no scheme at all and a query string, which is
    /// refused even on an http address.
    /// </summary>
    [Theory]
    [InlineData("--server")]
    [InlineData("--server ftp://x/")]
    [InlineData("--assets not-an-address")]
    [InlineData("--server http://x/?token=1")]
    public void Server_options_need_a_web_address(string args)
    {
        Assert.Null(Options.Parse(args.Split(' '), out string error));
        Assert.Contains("http:// or https://", error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_local_server_answers_at_the_addresses_the_application_is_given()
    {
        // These addresses are static and outlive the test, so the finally block puts them back
        // even when an assertion fails.
        var saved = (QoConfig.WWW_HOST, QoConfig.WWW_ASSET_SERVER, QoConfig.WWW_TEST_ASSET_SERVER, QoConfig.WWW_SHEET_HOST, QoConfig.WWW_POLICY_HOST, Qo.Web.Api.HOST);
        var data = Path.Combine(Path.GetTempPath(), "qo-embedded-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block ends the server's life before the last request, which needs it
            // stopped.
            await using (var local = await EmbeddedServer.StartAsync(data))
            {
                // No asset address is given, yet the asset and sheet requests below must also
                // reach the local server.
                ServerSettings.Apply(local.Address, null);
                using var http = new HttpClient();
                var version = await http.GetAsync($"{QoConfig.WWW_ASSET_SERVER}/{ContentIds.TARGET_VERSION}/Android/{ContentIds.VERSION_FILE}");
                Assert.Equal(HttpStatusCode.OK, version.StatusCode);
                var sheet = await http.GetAsync($"{QoConfig.WWW_SHEET_HOST}/sheets/{ContentIds.TEXT_SPREADSHEET_ID}/common.csv");
                Assert.Equal(HttpStatusCode.OK, sheet.StatusCode);
                Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(QoConfig.WWW_PRIVACY_POLICY)).StatusCode);
                Assert.Equal(local.Address.ToString(), QoConfig.WWW_HOST);
            }
            using var after = new HttpClient();
            // WWW_HOST still holds the old address, so a failed connection shows that disposing
            // the server really stopped it listening.
            await Assert.ThrowsAsync<HttpRequestException>(() => after.GetAsync(QoConfig.WWW_HOST));
        }
        finally
        {
            (QoConfig.WWW_HOST, QoConfig.WWW_ASSET_SERVER, QoConfig.WWW_TEST_ASSET_SERVER, QoConfig.WWW_SHEET_HOST, QoConfig.WWW_POLICY_HOST, Qo.Web.Api.HOST) = saved;
            // Runs after the server has been disposed, so it no longer uses the folder.
            Directory.Delete(data, true);
        }
    }
}
