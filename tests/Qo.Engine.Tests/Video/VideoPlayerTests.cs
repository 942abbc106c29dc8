/*
 * Drives the video player with a scripted decoder, so each test decides when metadata, frames, the
 * end or an error arrive. Those calls only prepare the decoder; the player reacts during the next
 * host step, and the test then checks its events, clock and shown frame. MainThread.InFlight is
 * watched throughout: it is 1 while the player waits for frames and must return to 0 once they
 * arrive, playback fails or the player is destroyed.
 */
using Qo.Engine.Hosting;
using Qo.Engine.Video;

namespace Qo.Engine.Tests.Video;

// The player's clock, stalls, seeks and end over a decoder whose frames the test hands out.
public sealed class VideoPlayerTests : IDisposable
{
    /// <summary>
    /// At 0.05 s a step and 10 frames a second, each picture lasts two steps.
    /// </summary>
    private readonly HeadlessHost m_Host = new(frameSeconds: 0.05f);
    private readonly ScriptedVideoDecoder m_Decoder = new();
    private readonly VideoPlayer m_Player;
    private readonly List<VideoEvent> m_Events = [];

    public VideoPlayerTests()
    {
        m_Player = new GameObject("video").AddComponent<VideoPlayer>();
        // The factory hands out this same decoder on every call, which lets a test script it and
        // inspect it after the player has used it.
        m_Player.DecoderFactory = () => m_Decoder;
        m_Player.Events += (_, e) => m_Events.Add(e);
    }

    public void Dispose()
    {
        m_Host.Dispose();
        m_Decoder.Dispose();
    }

    [Fact]
    public void FramesShowOnTheGameClockAtTheVideoRate()
    {
        m_Player.Open("http://host/v.mp4", autoPlay: true);
        Assert.Equal(1, m_Host.App.MainThread.InFlight);
        m_Decoder.Probe(fps: 10, duration: 1, frames: 10);
        m_Host.Step();

        Assert.Equal([VideoEvent.MetaDataReady, VideoEvent.FirstFrameReady, VideoEvent.Started], m_Events);
        Assert.Equal(0, m_Host.App.MainThread.InFlight);
        // The step that brings the first picture leaves the clock at 0, so the two steps after it
        // reach 0.1 and frame 1.
        Assert.Equal(0, ScriptedVideoDecoder.ShownFrame(m_Player));

        m_Host.Step();
        m_Host.Step();
        Assert.Equal(1, ScriptedVideoDecoder.ShownFrame(m_Player));
        Assert.Equal(0.1, m_Player.CurrentTime, 6);

        m_Player.Pause();
        m_Host.Frames(10);
        Assert.Equal(0.1, m_Player.CurrentTime, 6);
        Assert.Equal(1, ScriptedVideoDecoder.ShownFrame(m_Player));
    }

    [Fact]
    public void MissingFramesStallTheClockUntilTheyArrive()
    {
        m_Player.Open("http://host/v.mp4", autoPlay: true);
        m_Decoder.Probe(fps: 10, duration: 2, frames: 3);
        // Three frames cover 0 to 0.3 s. Twelve steps would carry a free clock beyond that, but it
        // stops at 0.3, where the next picture is missing.
        m_Host.Frames(12);

        Assert.Equal([VideoEvent.MetaDataReady, VideoEvent.FirstFrameReady, VideoEvent.Started, VideoEvent.Stalled], m_Events);
        Assert.True(m_Player.IsStalled && m_Player.IsWaitingForFrames && m_Player.IsBuffering);
        Assert.Equal(0.3, m_Player.CurrentTime, 6);
        Assert.Equal(1, m_Host.App.MainThread.InFlight);

        // The new frames are numbers 3 and 4, and number 3 starts exactly at the held time of 0.3,
        // so one step ends the stall.
        m_Decoder.Produce(2);
        m_Host.Step();
        Assert.Equal(VideoEvent.Unstalled, m_Events[^1]);
        Assert.Equal(3, ScriptedVideoDecoder.ShownFrame(m_Player));
        Assert.Equal(0, m_Host.App.MainThread.InFlight);
    }

    [Fact]
    public void SeekingRestartsDecodingThereAndTheEndIsReported()
    {
        m_Player.Open("http://host/v.mp4", autoPlay: true);
        m_Decoder.Probe(fps: 10, duration: 1, frames: 2);
        m_Host.Step();

        m_Player.Seek(0.8);
        Assert.Equal(("http://host/v.mp4", 0.8), m_Decoder.Starts[^1]);
        Assert.True(m_Player.IsWaitingForFrames);
        // Two frames from 0.8 reach 1.0, the clip's end, so the buffer counts as full. The picture
        // shown is number 8, from 0.8 * 10.
        m_Decoder.Produce(2, ending: true);
        m_Host.Step();
        Assert.False(m_Player.IsBuffering);
        Assert.Equal(8, ScriptedVideoDecoder.ShownFrame(m_Player));
        Assert.Equal((0.8, 1.0), m_Player.BufferedRanges[0]);
        Assert.Equal(1f, m_Player.BufferingProgress, 3);

        // The remaining 0.2 s takes four steps; six leave room for the end to be reported.
        m_Host.Frames(6);
        Assert.Equal(VideoEvent.FinishedPlaying, m_Events[^1]);
        // The restart after the seek must not announce a first frame again.
        Assert.Equal(1, m_Events.Count(e => e == VideoEvent.FirstFrameReady));
        Assert.False(m_Player.IsPlaying);
        Assert.Equal(1.0, m_Player.CurrentTime, 6);

        // A target past the end is held to the duration, so decoding starts at 1.0.
        m_Player.Seek(5);
        Assert.Equal(1.0, m_Decoder.Starts[^1].start);
    }

    [Fact]
    public void ADecoderErrorStopsPlaybackWithItsText()
    {
        m_Player.Open("http://host/v.mp4", autoPlay: true);
        // The error comes before any probe result, so it must be the only event and must also
        // release the work counted by Open.
        m_Decoder.Error = FfmpegVideoDecoder.MISSING_FFMPEG;
        m_Host.Step();

        Assert.Equal([VideoEvent.Error], m_Events);
        Assert.Equal(FfmpegVideoDecoder.MISSING_FFMPEG, m_Player.LastError);
        Assert.False(m_Player.IsPlaying);
        Assert.Equal(0, m_Host.App.MainThread.InFlight);
    }

    [Fact]
    public void APlayerOpenedWhileHiddenCountsItsWorkOnce()
    {
        var go = new GameObject("hidden video");
        // Opening while inactive already counts the work. If activation counted it again, a single
        // step would leave InFlight at 1 instead of 0.
        go.SetActive(false);
        var hidden = go.AddComponent<VideoPlayer>();
        hidden.DecoderFactory = () => m_Decoder;
        hidden.Open("http://host/v.mp4", autoPlay: false);
        Assert.Equal(1, m_Host.App.MainThread.InFlight);

        go.SetActive(true);
        m_Decoder.Probe(fps: 10, duration: 1, frames: 1);
        m_Host.Step();
        Assert.Equal(0, m_Host.App.MainThread.InFlight);
        // With autoPlay off, the first picture still shows although the player is not playing.
        Assert.False(hidden.IsPlaying);
        Assert.Equal(0, ScriptedVideoDecoder.ShownFrame(hidden));
    }

    [Fact]
    public void DestroyingThePlayerStopsTheDecoder()
    {
        m_Player.Open("http://host/v.mp4", autoPlay: true);
        // Destroyed while still waiting for its first frame, the player has to give back its
        // counted work as well as dispose the decoder; the step lets the destruction take effect.
        EngineObject.Destroy(m_Player.gameObject);
        m_Host.Step();
        Assert.True(m_Decoder.Disposed);
        Assert.Equal(0, m_Host.App.MainThread.InFlight);
    }
}
