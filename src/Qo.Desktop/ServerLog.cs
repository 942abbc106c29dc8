using Microsoft.Extensions.Logging;
using EngineLog = Qo.Engine.Log;
using ServerLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Qo.Desktop;

/// <summary>Writes the local server's log lines to the application's log.</summary>
/// <remarks>
/// Nothing is really mailed by the local server: a learner signing up finds the confirmation link in the mail
/// it prints. Its start-up lines repeat what the host already says, so only mails and problems come through.
/// </remarks>
internal sealed class ServerLog : ILoggerProvider
{
    public const string MAIL_CATEGORY = "Qo.DevServer.Mail";

    public ILogger CreateLogger(string categoryName) =>
        new Logger(categoryName == MAIL_CATEGORY ? ServerLevel.Information : ServerLevel.Warning);

    public void Dispose()
    {
    }

    private sealed class Logger(ServerLevel minimum) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(ServerLevel logLevel) => logLevel >= minimum && logLevel != ServerLevel.None;

        public void Log<TState>(ServerLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            string text = formatter(state, exception) + (exception is null ? "" : $" ({exception.GetType().Name}: {exception.Message})");
            switch (logLevel)
            {
                case ServerLevel.Information:
                    EngineLog.Info(text);
                    break;
                case ServerLevel.Warning:
                    EngineLog.Warning(text);
                    break;
                default:
                    EngineLog.Error(text);
                    break;
            }
        }
    }
}
