using System.Diagnostics;
using Qo.Content;
using Qo.PPE;
using Qo.TestKit;
using Qo.Tests.Framework;
using Qo.Tests.Ppe;
using Qo.TriageSim;
using Xunit.Abstractions;

namespace Qo.Tests.Performance;

// A frame in which nothing is created or destroyed allocates nothing: every allocation there is garbage the
// collector sweeps in the middle of an animation.
[Collection(StaticStateCollection.Name)]
public sealed class SteadyFrameTests(ITestOutputHelper output)
{
    private const int FRAMES = 100;

    private static long AllocatedOver(Action frame, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private double MillisecondsPerFrame(Action frame, int frames)
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        double ms = watch.Elapsed.TotalMilliseconds / frames;
        output.WriteLine($"update {ms:0.000} ms a frame over {frames} frames");
        return ms;
    }

    [Theory]
    [InlineData(LookDevScene.CROWD_SCENE_NAME)]
    [InlineData(LookDevScene.SCENE_NAME)]
    public void The_look_development_patients_update_without_allocating(string scene)
    {
        ContentServices.Install();
        using var app = new QoTestApp(scene);
        var dev = app.WaitFor<LookDevScene>();
        app.WaitUntil(() => dev.Ready, "the patients to be built");
        // Warm-up: first-frame caches (skinning buffers, pose tables) fill here.
        app.Frames(30);
        MillisecondsPerFrame(() => app.Host.Step(), 1000);

        long bytes = AllocatedOver(() => app.Host.Step(), FRAMES);
        output.WriteLine($"{bytes} bytes over {FRAMES} frames");
        long drawn = AllocatedOver(() => app.Host.Draw(), FRAMES);
        output.WriteLine($"draw collection: {drawn} bytes over {FRAMES} frames");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_PPE_play_updates_without_allocating()
    {
        using var play = new IdlePlay();
        play.Start();
        play.Test.Frames(30);
        MillisecondsPerFrame(() => play.Test.Host.Step(), 1000);

        long bytes = AllocatedOver(() => play.Test.Host.Step(), FRAMES);
        output.WriteLine($"{bytes} bytes over {FRAMES} frames");
        Assert.Equal(0, bytes);
    }

    private sealed class IdlePlay : ScreensPlay
    {
        public new QoTestApp Test => base.Test;

        // Past the order videos and the tool choice: the wearing step with its figure and tool bar waits for a drag.
        public void Start()
        {
            Open("LevelD", PPE_Play.WEARING);
            ToWearing();
        }
    }
}
