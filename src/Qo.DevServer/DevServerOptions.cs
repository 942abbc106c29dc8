using System;
using Microsoft.Extensions.Logging;

namespace Qo.DevServer;

public sealed class DevServerOptions
{
    // Port 0 lets the system pick a free port; the chosen address is read back after start.
    public string Url { get; set; } = "http://127.0.0.1:0";

    // Null: the database file under the user's data folder (see DefaultDatabasePath).
    public string? DatabasePath { get; set; }

    // Null: "content" beside the database; the generated content is cached there by its hash.
    public string? ContentFolder { get; set; }

    // Null: "ppe_video" beside the database; tutorial videos and subtitles placed there are served too.
    public string? VideoFolder { get; set; }

    // A sign-in token not used for this long has ended; the learner signs in again.
    public TimeSpan TokenIdleTime { get; set; } = TimeSpan.FromDays(30);

    // The tutorial videos are made in the background right after the start; off, each is made on its first request.
    public bool MakeVideosAtStart { get; set; } = true;

    // How long a request waits for an order video still being made before it answers 503 (try later).
    public TimeSpan VideoWait { get; set; } = TimeSpan.FromSeconds(30);

    // Null: a missing content folder is generated in this process. Otherwise the server program (this project's
    // executable) asked to prepare it first, so a host with a window keeps the generator's memory out of its own.
    public string? ContentGenerator { get; set; }

    public bool ConsoleLogging { get; set; } = true;

    public TimeProvider Clock { get; set; } = TimeProvider.System;

    // Where the server's log lines go besides the console (the desktop host's own logger, a test).
    public ILoggerProvider? LoggerProvider { get; set; }

    public const string DATA_DIR_ENV = "QO_DEVSERVER_DATA";

    public static string DefaultDatabasePath() => DefaultDatabasePath(Environment.GetEnvironmentVariable);

    // Always absolute: the next start, from whatever folder, must find the same accounts.
    public static string DefaultDatabasePath(Func<string, string?> environment)
    {
        var dir = environment(DATA_DIR_ENV);
        dir = string.IsNullOrEmpty(dir) ? System.IO.Path.Combine(Qo.Engine.Storage.AppPaths.UserDataHome(environment), "qo-devserver") : System.IO.Path.GetFullPath(dir);
        return System.IO.Path.Combine(dir, "devserver.db");
    }
}
