/*
 * Starts real DevServerHost instances inside the test process and checks where the database file
 * lands and how a server behaves while its content is still being generated. Each test works in
 * its own temp folder with a random name and passes its paths through DevServerOptions. The hosts
 * are disposed when the try block ends, and only then does the finally block release the SQLite
 * files and delete the folder.
 */
namespace Qo.DevServer.Tests;

public sealed class ServerStartTests
{
    [Fact]
    public async Task A_home_that_does_not_exist_gets_the_database_under_it_not_under_the_current_folder()
    {
        // Only the path is built here. Neither root nor home is created, so the start has to make
        // the whole chain of folders itself.
        var root = Path.Combine(Path.GetTempPath(), "qo-missing-home-" + Guid.NewGuid().ToString("N"));
        var home = Path.Combine(root, "home");
        try
        {
            var env = new Dictionary<string, string?> { ["HOME"] = home };
            // The variables come in through a lookup function, so the test leaves the real process
            // environment alone. Every name except HOME yields null here.
            var database = DevServerOptions.DefaultDatabasePath(name => env.GetValueOrDefault(name));
            Assert.Equal(Path.Combine(home, ".local", "share", "qo-devserver", "devserver.db"), database);

            await using var host = new DevServerHost();
            await host.StartAsync(new DevServerOptions { DatabasePath = database, ContentFolder = Qo.TestKit.TestContent.CacheFolder, ConsoleLogging = false });
            Assert.Equal(database, host.DatabasePath);
            Assert.True(File.Exists(database));

            // Relative options are resolved once, against the folder the server started in.
            var relative = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(root, "rel", "db.sqlite"));
            // The first host is still running at this point, so two servers live side by side in
            // one process, each with its own database.
            await using var second = new DevServerHost();
            await second.StartAsync(new DevServerOptions { DatabasePath = relative, ContentFolder = Qo.TestKit.TestContent.CacheFolder, ConsoleLogging = false });
            Assert.Equal(Path.Combine(root, "rel", "db.sqlite"), second.DatabasePath);
            Assert.True(Path.IsPathRooted(second.DatabasePath));
        }
        finally
        {
            // Microsoft.Data.Sqlite keeps closed connections in a pool with their files open.
            // Without this call the delete below could fail on a system that locks open files.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    [Fact]
    public async Task The_server_answers_while_its_content_is_prepared_and_stops_without_waiting_for_it()
    {
        // The stand-in generator is a shell script.
        if (OperatingSystem.IsWindows()) return;
        var root = Path.Combine(Path.GetTempPath(), "qo-slow-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var slow = Path.Combine(root, "slow-generator.sh");
        File.WriteAllText(slow, "#!/bin/sh\nsleep 20\n");
        File.SetUnixFileMode(slow, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try
        {
            await using var host = new DevServerHost();
            var address = await host.StartAsync(new DevServerOptions
            {
                DatabasePath = Path.Combine(root, "db.sqlite"),
                ContentFolder = Path.Combine(root, "content"),
                ContentGenerator = slow,
                ConsoleLogging = false,
            });
            using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
            // Accounts do not wait for the content.
            using var outbox = await http.GetAsync($"dev/outbox?email=nobody%40example.com&key={Uri.EscapeDataString(host.OutboxKey)}");
            Assert.Equal(System.Net.HttpStatusCode.OK, outbox.StatusCode);
            // Null content shows that StartAsync came back while the generator was still sleeping,
            // so the reply above did not depend on it.
            Assert.Null(host.Content);

            // Not awaited on purpose: this request needs the content and has to be still pending
            // when the server is told to stop.
            var waiting = http.GetAsync($"assets/{Qo.Content.ContentIds.TARGET_VERSION}/Android/{Qo.Content.ContentIds.VERSION_FILE}");
            await Task.Delay(300);
            Assert.False(waiting.IsCompleted);

            var stop = host.StopAsync();
            // The generator sleeps for 20 seconds, so a stop that waited for it would lose against
            // this 10 second delay.
            var first = await Task.WhenAny(stop, Task.Delay(TimeSpan.FromSeconds(10)));
            Assert.True(first == stop, "the server's stop waited for the content");
            // WhenAny does not rethrow, so a stop that ended with an exception only shows up by
            // awaiting it here.
            await stop;
            try
            {
                using var reply = await waiting;
                Assert.NotEqual(System.Net.HttpStatusCode.OK, reply.StatusCode);
            }
            catch (HttpRequestException)
            {
                // The connection was closed under it: just as good.
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
                // The slow generator may still be writing; a leftover temp folder does no harm.
            }
        }
    }
}
