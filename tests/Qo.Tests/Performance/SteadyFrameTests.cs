using System.Diagnostics;
using Qo.Content;
using Qo.PPE;
using Qo.TestKit;
using Qo.Tests.Framework;
using Qo.Tests.Ppe;
using Qo.TriageSim.Characters;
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
    public void The_look_development_patients_update_and_draw_without_allocating(string scene)
    {
        ContentServices.Install();
        using var app = new QoTestApp(scene);
        var dev = app.WaitFor<LookDevScene>();
        app.WaitUntil(() => dev.Ready, "the patients to be built");
        // Warm-up: first-frame caches (skinning buffers, pose tables) fill here.
        app.Frames(30);
        MillisecondsPerFrame(() => app.Host.Step(), 1000);

        AssertSteady(app);
    }

    [Fact]
    public void A_PPE_play_updates_and_draws_without_allocating()
    {
        using var play = new IdlePlay();
        play.Start();
        play.Test.Frames(30);
        MillisecondsPerFrame(() => play.Test.Host.Step(), 1000);

        AssertSteady(play.Test);
    }

    // Updates alone, then whole frames as the desktop host runs them: update, then the draw list collected for a
    // renderer (none here). The draws of the warm-up fill the list's own commands first.
    private void AssertSteady(QoTestApp app)
    {
        long updated = AllocatedOver(() => app.Host.Step(), FRAMES);
        output.WriteLine($"update: {updated} bytes over {FRAMES} frames");
        for (int i = 0; i < 10; i++) Frame(app);
        long framed = AllocatedOver(() => Frame(app), FRAMES);
        output.WriteLine($"update and draw collection: {framed} bytes over {FRAMES} frames");
        Assert.Equal((0L, 0L), (updated, framed));
    }

    private static void Frame(QoTestApp app)
    {
        app.Host.Step();
        app.Host.Draw();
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
