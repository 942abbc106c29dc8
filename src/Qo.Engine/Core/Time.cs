namespace Qo.Engine;

/// <summary>The clocks of the current app: game time with a time scale, real time, frame count and unix time.</summary>
/// <remarks>
/// Game time advances by the real frame delta times <see cref="timeScale"/>; a scale of 0 pauses it.
/// Real time is never scaled or paused. All values are those of the app running on this thread.
/// </remarks>
public static class Time
{
    /// <summary>Game seconds since start (scaled).</summary>
    public static float time => (float)Clocks.GameTime;
    /// <summary>Game seconds of this frame (scaled, capped).</summary>
    public static float deltaTime => Clocks.GameDelta;
    /// <summary>Unscaled seconds of this frame.</summary>
    public static float unscaledDeltaTime => Clocks.RealDelta;
    /// <summary>Unscaled seconds since start.</summary>
    public static float unscaledTime => (float)Clocks.RealTime;
    /// <summary>Real seconds since the app started (not scaled, not paused).</summary>
    public static float realtimeSinceStartup => (float)Clocks.RealTime;
    /// <summary>Real seconds since start in double precision.</summary>
    public static double realtimeSinceStartupAsDouble => Clocks.RealTime;
    /// <summary>Scale of game time (0 = paused).</summary>
    public static float timeScale
    {
        get => Clocks.TimeScale;
        set => Clocks.TimeScale = Math.Max(0f, value);
    }
    /// <summary>Fixed step of the fixed update in game seconds.</summary>
    public static float fixedDeltaTime
    {
        get => Clocks.FixedDelta;
        set => Clocks.FixedDelta = Math.Max(0.001f, value);
    }
    /// <summary>Frames run so far.</summary>
    public static int frameCount => Clocks.FrameCount;
    /// <summary>Current UTC time as unix milliseconds, from the app's unix clock (injectable for tests).</summary>
    public static long UnixMilliseconds => Clocks.Unix.Now();

    internal static EngineClocks Clocks => EngineClocks.Current;
}

/// <summary>Source of the current unix time in milliseconds.</summary>
public interface IUnixClock
{
    /// <summary>Current UTC time as unix milliseconds.</summary>
    long Now();
}

/// <summary>The system's UTC clock.</summary>
public sealed class SystemUnixClock : IUnixClock
{
    /// <inheritdoc />
#pragma warning disable RS0030 // the single sanctioned read of the wall clock
    public long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
#pragma warning restore RS0030
}

/// <summary>A unix clock that tests set and advance by hand.</summary>
public sealed class ManualUnixClock(long start = 1_767_225_600_000) : IUnixClock
{
    /// <summary>The current value in unix milliseconds.</summary>
    public long Value { get; set; } = start;

    /// <inheritdoc />
    public long Now() => Value;
}

/// <summary>Clock state of one app; the frame loop advances it.</summary>
public sealed class EngineClocks
{
    [ThreadStatic] private static EngineClocks? t_Current;
    private static readonly EngineClocks s_Fallback = new();

    /// <summary>The clocks of the app on this thread (a fallback before any app exists).</summary>
    public static EngineClocks Current
    {
        get => t_Current ?? s_Fallback;
        internal set => t_Current = value;
    }

    /// <summary>Game seconds since start.</summary>
    public double GameTime { get; internal set; }
    /// <summary>Game seconds of this frame.</summary>
    public float GameDelta { get; internal set; }
    /// <summary>Real seconds since start.</summary>
    public double RealTime { get; internal set; }
    /// <summary>Real seconds of this frame.</summary>
    public float RealDelta { get; internal set; }
    /// <summary>Scale of game time.</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>Fixed update step.</summary>
    public float FixedDelta { get; set; } = 0.02f;
    /// <summary>Largest game delta of one frame.</summary>
    public float MaximumDelta { get; set; } = 1f / 3f;
    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; internal set; }
    /// <summary>The unix clock.</summary>
    public IUnixClock Unix { get; set; } = new SystemUnixClock();

    /// <summary>Advances both clocks by one frame of real time.</summary>
    public void Advance(float realDelta)
    {
        RealDelta = Math.Max(0f, realDelta);
        RealTime += RealDelta;
        GameDelta = Math.Min(RealDelta, MaximumDelta) * TimeScale;
        GameTime += GameDelta;
        FrameCount++;
    }
}
