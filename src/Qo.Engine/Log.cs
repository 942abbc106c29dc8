using System.Text.RegularExpressions;

namespace Qo.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Detail for developers.</summary>
    Debug,
    /// <summary>Normal information.</summary>
    Info,
    /// <summary>Something unexpected that the program survives.</summary>
    Warning,
    /// <summary>A failure.</summary>
    Error,
}

/// <summary>A destination for log lines.</summary>
public interface ILogTarget
{
    /// <summary>Writes one line; called from any thread.</summary>
    void Write(LogLevel level, string message);
}

/// <summary>The one logger of the program: levels, targets, an on/off switch and secret redaction.</summary>
/// <remarks>Thread-safe. Every message passes <see cref="Redact"/> before it reaches a target.</remarks>
public static partial class Log
{
    private static readonly List<ILogTarget> s_Targets = [new StandardErrorTarget()];
    private static readonly Lock s_Lock = new();

    /// <summary>Whether lines are written at all.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Adds a target.</summary>
    public static void AddTarget(ILogTarget target)
    {
        lock (s_Lock) s_Targets.Add(target);
    }

    /// <summary>Removes a target.</summary>
    public static void RemoveTarget(ILogTarget target)
    {
        lock (s_Lock) s_Targets.Remove(target);
    }

    /// <summary>Writes a debug line.</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);
    /// <summary>Writes an information line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);
    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes an error line for an exception, its inner exceptions and their stack traces.</summary>
    public static void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e}");

    /// <summary>The exception's type and message, then those of each inner exception (every one of an aggregate), without stack traces.</summary>
    public static string Describe(Exception e)
    {
        var text = new System.Text.StringBuilder();
        Append(e, 0);
        return text.ToString();

        void Append(Exception x, int depth)
        {
            if (depth > 0) text.Append(" <- ");
            text.Append(x.GetType().Name).Append(": ").Append(x.Message);
            // The causes give the reason a network failure happened; a cycle or a very deep chain is cut.
            if (depth >= 8) return;
            if (x is AggregateException aggregate)
                foreach (var inner in aggregate.InnerExceptions) Append(inner, depth + 1);
            else if (x.InnerException is { } cause)
                Append(cause, depth + 1);
        }
    }

    /// <summary>Writes a line at a level.</summary>
    public static void Write(LogLevel level, string message)
    {
        if (!Enabled || level < MinimumLevel) return;
        var safe = Redact(message);
        ILogTarget[] targets;
        lock (s_Lock) targets = [.. s_Targets];
        foreach (var t in targets) t.Write(level, safe);
    }

    /// <summary>Removes token values from query strings and Authorization headers in a text.</summary>
    public static string Redact(string message)
    {
        if (string.IsNullOrEmpty(message)) return message;
        message = TokenQuery().Replace(message, "$1=***");
        return AuthHeader().Replace(message, "$1***");
    }

    [GeneratedRegex(@"((?:token|password|pass|pw|temp_password|clienttoken))=[^&\s""']*", RegexOptions.IgnoreCase)]
    private static partial Regex TokenQuery();

    [GeneratedRegex(@"(Authorization[""']?\s*[:=]\s*[""']?)[^\s""',}]+", RegexOptions.IgnoreCase)]
    private static partial Regex AuthHeader();

    private sealed class StandardErrorTarget : ILogTarget
    {
        public void Write(LogLevel level, string message) => System.Console.Error.WriteLine($"[{level}] {message}");
    }
}
