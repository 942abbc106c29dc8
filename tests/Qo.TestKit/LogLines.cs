using Qo.Engine;

namespace Qo.TestKit;

/// <summary>Every log line written while it is alive, from any thread.</summary>
public sealed class LogLines : ILogTarget, IDisposable
{
    private readonly List<string> m_Lines = [];

    /// <summary>Starts recording.</summary>
    public LogLines() => Log.AddTarget(this);

    /// <summary>The lines so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (m_Lines) return [.. m_Lines];
        }
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        lock (m_Lines) m_Lines.Add(message);
    }

    /// <inheritdoc />
    public void Dispose() => Log.RemoveTarget(this);
}
