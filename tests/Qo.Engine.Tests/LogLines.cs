namespace Qo.Engine.Tests;

// Every line logged while it lives, from any test running meanwhile: search it only for what no other test logs.
internal sealed class LogLines : ILogTarget, IDisposable
{
    private readonly List<string> m_Lines = [];

    public LogLines() => Log.AddTarget(this);

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (m_Lines) return [.. m_Lines];
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (m_Lines) m_Lines.Add(message);
    }

    public void Dispose() => Log.RemoveTarget(this);
}
