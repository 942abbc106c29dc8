using System.Numerics;
using Qo.Engine.Rendering;
using Qo.Engine.Ui;

namespace Qo.Engine.Hosting;

/// <summary>Runs an app with no window: frames step on a virtual clock, input is injected at screen points.</summary>
/// <remarks>Screen points are pixels with y down, as a window reports them. Everything runs on the calling thread.</remarks>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? m_OwnedRoot;

    /// <summary>Creates an app whose folders live in a fresh temporary directory (deleted on dispose) unless options say otherwise.</summary>
    public HeadlessHost(AppOptions? options = null, float frameSeconds = 1f / 60f)
    {
        FrameSeconds = frameSeconds;
        if (options is null)
        {
            m_OwnedRoot = Directory.CreateTempSubdirectory("qo-headless-").FullName;
            options = new AppOptions
            {
                PersistentDataPath = Path.Combine(m_OwnedRoot, "data"),
                PreferencesPath = Path.Combine(m_OwnedRoot, "prefs"),
                SecureStorePath = Path.Combine(m_OwnedRoot, "secure"),
                UnixClock = new ManualUnixClock(),
                ScreenSize = (1920, 1080),
            };
        }
        App = new App(options);
        UnixClock = options.UnixClock as ManualUnixClock;
    }

    /// <summary>The app.</summary>
    public App App { get; }

    /// <summary>The manual unix clock when the host made one.</summary>
    public ManualUnixClock? UnixClock { get; }

    /// <summary>Real seconds of one frame.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>The draw list of the last <see cref="Draw"/>.</summary>
    public DrawList LastDraw { get; } = new();

    /// <summary>Runs one frame (the unix clock advances with it).</summary>
    public void Step(float? seconds = null)
    {
        float dt = seconds ?? FrameSeconds;
        if (UnixClock is not null) UnixClock.Value += (long)Math.Round(dt * 1000.0);
        App.Step(dt);
    }

    /// <summary>Runs a number of frames.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Step();
    }

    /// <summary>Runs frames for a span of real seconds.</summary>
    public void Seconds(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        Frames(Math.Max(1, n));
    }

    /// <summary>Collects the draw commands of the current state.</summary>
    public DrawList Draw()
    {
        App.CollectDraw(LastDraw, App.ScreenWidth, App.ScreenHeight);
        return LastDraw;
    }

    /// <summary>Applies UI layouts without drawing (so rectangles are current).</summary>
    public void Layout() => LayoutRebuilder.For(App).Run(App);

    /// <summary>Runs frames until a condition holds, failing with the description after a budget of frames.</summary>
    public void WaitUntil(Func<bool> condition, string description, int maxFrames = 600, bool allowRealWait = false)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            if (allowRealWait && App.MainThread.InFlight > 0 && App.MainThread.Pending == 0)
            {
                // Work on other threads (HTTP) completes in real time; give it a moment without advancing the clock much.
                SpinWait.SpinUntil(() => App.MainThread.Pending > 0 || App.MainThread.InFlight == 0, 50);
            }
            Step();
        }
        if (condition()) return;
        throw new TimeoutException($"waited {maxFrames} frames for: {description}");
    }

    /// <summary>Presses and releases the pointer at a screen point (y down) over two frames.</summary>
    public void Tap(Vector2 screenPoint, int fingerId = 0)
    {
        Layout();
        App.Input.SetPointer(fingerId, screenPoint, false);
        Step();
        App.Input.SetPointer(fingerId, screenPoint, true);
        Step();
        App.Input.SetPointer(fingerId, screenPoint, false);
        Step();
    }

    /// <summary>Taps the centre of a UI rectangle.</summary>
    public void Tap(RectTransform rect)
    {
        Layout();
        Tap(rect.ScreenRectYDown.center);
    }

    /// <summary>Drags the pointer from one screen point to another in steps, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8, int fingerId = 0)
    {
        Layout();
        App.Input.SetPointer(fingerId, from, false);
        Step();
        App.Input.SetPointer(fingerId, from, true);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            App.Input.SetPointer(fingerId, Vector2.Lerp(from, to, i / (float)steps), true);
            Step();
        }
        App.Input.SetPointer(fingerId, to, false);
        Step();
    }

    /// <summary>Types text into whatever has keyboard focus.</summary>
    public void Type(string text)
    {
        App.Input.TypeText(text);
        Step();
    }

    /// <summary>Presses and releases a key within one frame.</summary>
    public void PressKey(Input.Key key)
    {
        App.Input.TapKey(key);
        Step();
    }

    /// <summary>Ends the app and deletes the temporary folders the host made.</summary>
    public void Dispose()
    {
        App.Dispose();
        if (m_OwnedRoot is not null)
        {
            try
            {
                Directory.Delete(m_OwnedRoot, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
