/*
 * Collects the server's log in memory: the logging framework asks the provider for loggers, and
 * those append their formatted lines to its one queue, which tests read. The queue is concurrent
 * because a server may log from several threads while a test is reading.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Qo.DevServer.Tests;

// Keeps every log line the server writes, so a test can check what reaches the log.
public sealed class LogCapture : ILoggerProvider
{
    public ConcurrentQueue<string> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose()
    {
    }

    private sealed class Logger(LogCapture owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// An exception is appended after a line break, so one queue entry can hold several lines
        /// of text.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Lines.Enqueue(formatter(state, exception) + (exception == null ? "" : "\n" + exception));
    }
}
