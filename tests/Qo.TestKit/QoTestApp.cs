using System.Numerics;
using Qo.Engine;
using Qo.Engine.Hosting;
using Qo.Engine.Input;
using Qo.Engine.Ui;

namespace Qo.TestKit;

/// <summary>A fresh headless application with fresh storage, driven in the application's own words.</summary>
public sealed class QoTestApp : IDisposable
{
    /// <summary>Creates the app, configures it as the desktop host does and optionally opens a scene.</summary>
    public QoTestApp(string? scene = null, float frameSeconds = 1f / 60f)
    {
        Host = new HeadlessHost(frameSeconds: frameSeconds);
        QoComposition.Configure(Host.App);
        if (scene is not null)
        {
            Host.App.Scenes.LoadScene(scene);
            Host.Step();
        }
    }

    /// <summary>Creates the app on the given options (a device of its own, its own folders) and configures it as the desktop host does.</summary>
    public QoTestApp(AppOptions options, float frameSeconds = 1f / 60f)
    {
        Host = new HeadlessHost(options, frameSeconds);
        QoComposition.Configure(Host.App);
    }

    /// <summary>The headless host underneath.</summary>
    public HeadlessHost Host { get; }

    /// <summary>The app.</summary>
    public App App => Host.App;

    /// <summary>Runs frames.</summary>
    public void Frames(int count) => Host.Frames(count);

    /// <summary>Runs frames for a span of real seconds.</summary>
    public void Seconds(float seconds) => Host.Seconds(seconds);

    /// <summary>Waits (bounded) until a condition holds; the description names what was awaited in the failure.</summary>
    public void WaitUntil(Func<bool> condition, string description, int maxFrames = 900) =>
        Host.WaitUntil(condition, description, maxFrames, allowRealWait: true);

    /// <summary>Waits until the named scene is the active one.</summary>
    public void WaitForScene(string scene, int maxFrames = 900) =>
        WaitUntil(() => App.Scenes.ActiveScene.name == scene, $"scene '{scene}' (now '{App.Scenes.ActiveScene.name}')", maxFrames);

    /// <summary>Waits until an active object with this name exists, and returns it.</summary>
    public GameObject WaitForObject(string name, int maxFrames = 900)
    {
        GameObject? found = null;
        WaitUntil(() => (found = GameObject.Find(name)) is not null, $"object '{name}'", maxFrames);
        return found!;
    }

    /// <summary>Waits until an active component of type T exists, and returns it.</summary>
    public T WaitFor<T>(Func<T, bool>? match = null, int maxFrames = 900) where T : Component
    {
        T? found = null;
        WaitUntil(() => (found = App.FindObjectsOfType<T>().FirstOrDefault(c => match?.Invoke(c) ?? true)) is not null, $"a {typeof(T).Name}", maxFrames);
        return found!;
    }

    /// <summary>The first active component of type T, or a failure naming it.</summary>
    public T Find<T>(Func<T, bool>? match = null) where T : class =>
        App.FindObjectsOfType<T>().FirstOrDefault(c => match?.Invoke(c) ?? true) ?? throw new InvalidOperationException($"no active {typeof(T).Name}");

    /// <summary>Taps a UI component at the centre of its rectangle.</summary>
    public void Tap(Component component)
    {
        var rect = component.transform as RectTransform ?? throw new InvalidOperationException($"'{component.name}' is not a UI object");
        Host.Tap(rect);
    }

    /// <summary>Taps a screen point (pixels, y down).</summary>
    public void Tap(Vector2 screenPoint) => Host.Tap(screenPoint);

    /// <summary>Types text into the focused field.</summary>
    public void Type(string text) => Host.Type(text);

    /// <summary>Presses and releases a key.</summary>
    public void Press(Key key) => Host.PressKey(key);

    /// <inheritdoc />
    public void Dispose() => Host.Dispose();
}
