/*
 * Plays a small generated clip through a real video player or decoder and checks frames, seeking,
 * errors and the end of the child process. The player tests share one pattern: open an address,
 * let the headless host step until an event, state or error shows up, then assert on the player
 * and the recorded events. Decoding runs in other processes, so the waits allow real time to pass.
 * ClipServer stands in for the web side and counts requests, and Ended tells from the system's
 * process files whether a decoder is gone.
 */
using System.Net;
using Qo.Engine.Hosting;
using Qo.Engine.Video;
using Qo.TestKit;

namespace Qo.Engine.Tests.Video;

// Real decoding through the ffmpeg programs, from a file and from a loopback web server.
public sealed class FfmpegDecodeTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("qo-video-").FullName;
    /// <summary>
    /// Steps are a third of the clip's 0.1 s frame time, so the player gets several updates for
    /// each picture.
    /// </summary>
    private readonly HeadlessHost m_Host = new(frameSeconds: 1f / 30f);
    private readonly List<VideoEvent> m_Events = [];
    private readonly VideoPlayer m_Player;

    public FfmpegDecodeTests()
    {
        m_Player = new GameObject("video").AddComponent<VideoPlayer>();
        m_Player.Events += (_, e) => m_Events.Add(e);
    }

    public void Dispose()
    {
        // The host goes first, so the player is shut down before the folder holding its clip is
        // deleted.
        m_Host.Dispose();
        Directory.Delete(m_Folder, true);
    }

    [RequiresFfmpegFact]
    public void AClipFromAFilePlaysEveryFrameToTheEnd()
    {
        string clip = RequiresFfmpegFactAttribute.MakeClip(m_Folder);
        m_Player.Open(clip, autoPlay: true);
        var versions = new HashSet<int>();
        // The condition doubles as a sampler: each check notes the texture's version, and the set
        // keeps the distinct ones. Waiting on LastError as well ends the wait at a failure, so the
        // assertion below can show its text instead of a timeout.
        m_Host.WaitUntil(() =>
        {
            if (m_Player.texture is { } t) versions.Add(t.Version);
            return m_Player.IsFinished || m_Player.LastError is not null;
        }, "the clip to finish", 3000, allowRealWait: true);

        Assert.Null(m_Player.LastError);
        Assert.Equal(new VideoInfo(160, 120, 10, 1), m_Player.Info);
        Assert.Equal(VideoEvent.FinishedPlaying, m_Events[^1]);
        Assert.Contains(VideoEvent.FirstFrameReady, m_Events);
        // The clip holds ten pictures in its one second; nine are accepted because the versions
        // are only sampled.
        Assert.InRange(versions.Count, 9, 10);
        var pixels = m_Player.texture!.Pixels!;
        Assert.Equal(160 * 120 * 4, pixels.Length);
        // Every fourth byte is left out because it is alpha, which would pass the check even for a
        // black picture.
        Assert.Contains(pixels.Where((_, i) => i % 4 != 3), b => b > 32);
    }

    [RequiresFfmpegFact]
    public void AClipOverHttpSeeksByRestartingAtThePosition()
    {
        string clip = RequiresFfmpegFactAttribute.MakeClip(m_Folder);
        using var server = new ClipServer(File.ReadAllBytes(clip), "secret-token");
        m_Player.Open(server.Address + "?token=secret-token", autoPlay: false);
        m_Host.WaitUntil(() => m_Events.Contains(VideoEvent.FirstFrameReady) || m_Player.LastError is not null, "the first frame", 3000, allowRealWait: true);
        Assert.Null(m_Player.LastError);
        // Without autoPlay the first picture is shown but the clock stays at zero until Play.
        Assert.Equal(0, m_Player.CurrentTime);

        m_Player.Seek(0.5);
        // Seek leaves the player waiting for frames, so this flag clearing means that the picture
        // at the new position has arrived.
        m_Host.WaitUntil(() => !m_Player.IsWaitingForFrames || m_Player.LastError is not null, "the frame after the seek", 3000, allowRealWait: true);
        Assert.Equal(0.5, m_Player.CurrentTime, 3);

        m_Player.Play();
        m_Host.WaitUntil(() => m_Player.IsFinished || m_Player.LastError is not null, "the end after the seek", 3000, allowRealWait: true);
        Assert.Null(m_Player.LastError);
        Assert.Equal(1.0, m_Player.CurrentTime, 3);
        Assert.True(server.Requests >= 3, "probe, first decode and the decode after the seek each fetch the clip");
    }

    [RequiresFfmpegFact]
    public void ARefusedAddressFailsWithoutLoggingItsToken()
    {
        // Capturing starts before Open so that lines logged during the opening are covered too.
        using var capture = new LogLines();
        // The clip can be empty because a request with the wrong token gets a 403 and no clip
        // bytes.
        using var server = new ClipServer([], "right-token");
        m_Player.Open(server.Address + "?token=wrong-token", autoPlay: true);
        m_Host.WaitUntil(() => m_Player.LastError is not null, "the error", 3000, allowRealWait: true);

        // The whole list is compared, so a metadata or first-frame event before the error would
        // fail the test.
        Assert.Equal([VideoEvent.Error], m_Events);
        Assert.StartsWith("Video cannot be opened", m_Player.LastError);
        Assert.DoesNotContain("wrong-token", m_Player.LastError);
        Assert.DoesNotContain(capture.Lines, l => l.Contains("wrong-token", StringComparison.Ordinal));
    }

    [RequiresFfmpegFact]
    public void StoppingKillsTheDecoderBlockedOnAFullQueue()
    {
        string clip = RequiresFfmpegFactAttribute.MakeClip(m_Folder);
        // A limit of one byte is below the size of any picture (160 * 120 * 4 = 76,800 bytes), so
        // the queue fills at once and the decoder has to wait.
        using var decoder = new FfmpegVideoDecoder { MaxQueuedBytes = 1 };
        decoder.Start(clip, 0);
        // The first picture lasts until 0.1 s and the second until 0.2 s, so passing 0.15 means
        // that two have arrived.
        Assert.True(SpinWait.SpinUntil(() => decoder.BufferedUntil > 0.15, 5000), "frames should arrive");
        using var child = System.Diagnostics.Process.GetProcessById(decoder.ChildProcessId!.Value);
        Assert.False(child.HasExited, "two queued frames hold ffmpeg back");

        int pid = child.Id;
        decoder.Stop();
        bool gone = SpinWait.SpinUntil(() => Ended(pid), 3000);
        Assert.True(gone, "ffmpeg should end when decoding stops: " + (File.Exists($"/proc/{pid}/stat") ? File.ReadAllText($"/proc/{pid}/stat") : "gone"));
        Assert.Null(decoder.Info);
    }

    /// <summary>
    /// A plain fact, since it needs no installed ffmpeg: both program paths point to names that do
    /// not exist in the test's folder. The clip file does exist, so the address is accepted and the
    /// failure comes from starting the programs.
    /// </summary>
    [Fact]
    public void AMissingFfmpegIsReportedInPlainWords()
    {
        string clip = Path.Combine(m_Folder, "any.mp4");
        File.WriteAllBytes(clip, [0]);
        m_Player.DecoderFactory = () => new FfmpegVideoDecoder { FfprobePath = Path.Combine(m_Folder, "no-ffprobe"), FfmpegPath = Path.Combine(m_Folder, "no-ffmpeg") };
        m_Player.Open(clip, autoPlay: true);
        m_Host.WaitUntil(() => m_Player.LastError is not null, "the error", 600, allowRealWait: true);

        Assert.Equal(FfmpegVideoDecoder.MISSING_FFMPEG, m_Player.LastError);
        Assert.Equal([VideoEvent.Error], m_Events);
    }

    // Serves one clip at /ppe_video/clip.mp4 to requests carrying the right token, 403 to the others.
    private sealed class ClipServer : IDisposable
    {
        private readonly HttpListener m_Listener = new();
        private readonly byte[] m_Clip;
        private readonly string m_Token;
        private int m_Requests;

        public ClipServer(byte[] clip, string token)
        {
            m_Clip = clip;
            m_Token = token;
            // HttpListener needs a definite port in its prefix, so a socket bound to port 0 finds
            // a free one. The block ends before the listener starts, which releases the port for
            // it.
            using (var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0))
            {
                probe.Start();
                Address = $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}/ppe_video/clip.mp4";
            }
            // A prefix must end in a slash, so the address is cut just after the one before
            // "ppe_video".
            m_Listener.Prefixes.Add(Address[..(Address.IndexOf("/ppe_video", StringComparison.Ordinal) + 1)]);
            m_Listener.Start();
            // Serving runs beside the test. Dispose closes the listener, which makes the pending
            // GetContextAsync throw and so ends the loop.
            _ = ServeAsync();
        }

        public string Address { get; }

        public int Requests => Volatile.Read(ref m_Requests);

        public void Dispose() => m_Listener.Close();

        private async Task ServeAsync()
        {
            while (m_Listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await m_Listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
                // Counted before the token is checked, so refused requests are included;
                // interlocked because the test reads the count from another thread.
                Interlocked.Increment(ref m_Requests);
                try
                {
                    if (context.Request.QueryString["token"] != m_Token)
                        context.Response.StatusCode = 403;
                    else
                    {
                        context.Response.ContentType = "video/mp4";
                        context.Response.ContentLength64 = m_Clip.Length;
                        await context.Response.OutputStream.WriteAsync(m_Clip);
                    }
                    context.Response.Close();
                }
                catch (HttpListenerException)
                {
                    // The decoder hung up (a seek or a stop).
                }
            }
        }
    }

    // The process may vanish between looking for its status file and reading it.
    private static bool Ended(int pid)
    {
        // The third field of the stat file is the process state, as in "123 (ffmpeg) S", and Z
        // marks a process that has ended but has not yet been collected by its parent. A missing
        // file raises an IOException and counts as ended too.
        try
        {
            return File.ReadAllText($"/proc/{pid}/stat").Split(' ')[2] == "Z";
        }
        catch (IOException)
        {
            return true;
        }
    }
}
