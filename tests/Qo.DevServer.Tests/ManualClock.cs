namespace Qo.DevServer.Tests;

// A clock that stands still until a test moves it.
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset m_Now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => m_Now;

    public void Advance(TimeSpan by) => m_Now += by;
}
