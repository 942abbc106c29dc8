/*
 * Checks scene changes and the quit key through the App of a headless host, stepping frames by
 * hand to see when each change takes effect.
 */
using Qo.Engine.Hosting;

namespace Qo.Engine.Tests;

public class SceneTests
{
    [Fact]
    public void LoadsReplaceScenesAtEndOfFrameAndKeepPersistentObjects()
    {
        using var host = new HeadlessHost();
        var scenes = host.App.Scenes;
        scenes.Register("A", _ => new GameObject("a-root"));
        scenes.Register("B", _ => new GameObject("b-root"));
        // The call only requests the change; the scene's objects appear once a frame has been
        // stepped.
        scenes.LoadScene("A");
        Assert.Null(GameObject.Find("a-root"));
        host.Step();
        Assert.NotNull(GameObject.Find("a-root"));
        // Made while A is active, so it would go away with A if it weren't marked as persistent.
        var keeper = new GameObject("SharedData");
        EngineObject.DontDestroyOnLoad(keeper);

        var op = scenes.LoadSceneAsync("B");
        // While activation is held back, progress stays at 0.9 and the old scene lives on, even
        // over ten frames. Once it is allowed, one step completes the swap.
        op.allowSceneActivation = false;
        host.Frames(10);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.NotNull(GameObject.Find("a-root"));
        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.Null(GameObject.Find("a-root"));
        Assert.NotNull(GameObject.Find("b-root"));
        Assert.Same(keeper, GameObject.Find("SharedData"));
        Assert.Equal("B", scenes.ActiveScene.name);
    }

    [Fact]
    public void UnknownSceneIsRefusedWithItsName()
    {
        using var host = new HeadlessHost();
        // Refused by the call itself, before any frame runs.
        var e = Assert.Throws<ArgumentException>(() => host.App.Scenes.LoadScene("9_Missing"));
        Assert.Contains("9_Missing", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void BackKeyEndsTheApplication()
    {
        using var host = new HeadlessHost();
        host.PressKey(Input.Key.Escape);
        Assert.True(host.App.QuitRequested);
    }
}
