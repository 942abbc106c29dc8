/*
 * Checks where the server puts its database: under a home folder that does not exist yet, and at
 * the absolute form of a relative option. Two hosts run side by side on separate database files
 * below one temporary root, which is deleted at the end.
 */
namespace Qo.DevServer.Tests;

public sealed class DataFolderTests
{
    [Fact]
    public async Task A_home_that_does_not_exist_gets_the_database_under_it_not_under_the_current_folder()
    {
        var root = Path.Combine(Path.GetTempPath(), "qo-missing-home-" + Guid.NewGuid().ToString("N"));
        var home = Path.Combine(root, "home");
        try
        {
            var env = new Dictionary<string, string?> { ["HOME"] = home };
            // The lookup is passed in, so the real environment stays untouched, and names other
            // than HOME come back as null.
            var database = DevServerOptions.DefaultDatabasePath(name => env.GetValueOrDefault(name));
            Assert.Equal(Path.Combine(home, ".local", "share", "qo-devserver", "devserver.db"), database);

            await using var host = new DevServerHost();
            await host.StartAsync(new DevServerOptions { DatabasePath = database, ContentFolder = Qo.TestKit.TestContent.CacheFolder, ConsoleLogging = false });
            Assert.Equal(database, host.DatabasePath);
            Assert.True(File.Exists(database));

            // Relative options are resolved once, against the folder the server started in.
            var relative = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(root, "rel", "db.sqlite"));
            await using var second = new DevServerHost();
            await second.StartAsync(new DevServerOptions { DatabasePath = relative, ContentFolder = Qo.TestKit.TestContent.CacheFolder, ConsoleLogging = false });
            Assert.Equal(Path.Combine(root, "rel", "db.sqlite"), second.DatabasePath);
            Assert.True(Path.IsPathRooted(second.DatabasePath));
        }
        finally
        {
            // Both hosts are disposed on leaving the try block, but pooled connections can still
            // hold the database files open, so the pools are emptied before the folder is deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
