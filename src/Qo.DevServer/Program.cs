/*
 * Runs the server from the command line, or only prepares the content cache when given the
 * generate argument. Otherwise the options are parsed, the host is started and the process waits
 * for shutdown. Exit code 0 means a normal end; 2 means bad arguments or a reported start failure.
 */
using System;
using System.Threading.Tasks;

namespace Qo.DevServer;

public static class Program
{
    private const string USAGE = "usage: Qo.DevServer [--urls http://127.0.0.1:PORT] [--data FILE]  (env QO_DEVSERVER_DATA: database folder)\n"
        + "       Qo.DevServer " + Assets.ContentCache.GENERATE_ARGUMENT + " FOLDER  (prepares the content cache in FOLDER and ends)";

    public static async Task<int> Main(string[] args)
    {
        if (args.Length == 2 && args[0] == Assets.ContentCache.GENERATE_ARGUMENT)
        {
            var cache = Assets.ContentCache.Prepare(args[1]);
            await Console.Out.WriteLineAsync($"{cache.ContentHash} {(cache.Generated ? "generated" : "cached")}").ConfigureAwait(false);
            return 0;
        }
        // A fixed port replaces the options' default of 0, so the address is known without reading
        // it back.
        var options = new DevServerOptions { Url = "http://127.0.0.1:5080" };
        for (var i = 0; i < args.Length; i++)
        {
            // Null after the last argument, so a trailing "--urls" matches no case and ends in the
            // usage text.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--urls" when value != null:
                    // Of a semicolon-separated list only the first address is kept.
                    options.Url = value.Split(';')[0];
                    i++;
                    break;
                case "--data" when value != null:
                    options.DatabasePath = value;
                    i++;
                    break;
                default:
                    await Console.Error.WriteLineAsync(USAGE).ConfigureAwait(false);
                    return 2;
            }
        }
        await using var host = new DevServerHost();
        try
        {
            await host.StartAsync(options).ConfigureAwait(false);
        }
        catch (Exception e) when (e is ArgumentException or DevServerStartException)
        {
            // One line saying what and where; the stack trace would only hide it.
            await Console.Error.WriteLineAsync("Qo.DevServer cannot start: " + e.Message.ReplaceLineEndings(" ")).ConfigureAwait(false);
            return 2;
        }
        await host.WaitForShutdownAsync().ConfigureAwait(false);
        return 0;
    }
}
