using Qo.Engine.Rendering;

namespace Qo.Engine.Video;

/// <summary>What a video player reports to its listeners.</summary>
public enum VideoEvent
{
    /// <summary>Size, rate and length are known.</summary>
    MetaDataReady,
    /// <summary>The first picture of an opened video is on the texture.</summary>
    FirstFrameReady,
    /// <summary>Playback started or resumed.</summary>
    Started,
    /// <summary>Playback was paused.</summary>
    Paused,
    /// <summary>Playback waits for frames that have not arrived.</summary>
    Stalled,
    /// <summary>Frames arrive again after a stall.</summary>
    Unstalled,
    /// <summary>The end of the video was reached.</summary>
    FinishedPlaying,
    /// <summary>The subtitle text changed (see <see cref="VideoPlayer.SubtitleText"/>).</summary>
    SubtitleChange,
    /// <summary>The video cannot play (see <see cref="VideoPlayer.LastError"/>).</summary>
    Error,
}

/// <summary>Plays a video from an address into a texture on the game clock, with SubRip subtitles; no sound.</summary>
/// <remarks>
/// Decoding runs on the decoder's threads; frames are taken and shown in <see cref="Update"/> on the main thread at the
/// video's frame rate. While a video opens, seeks or stalls the player counts as work in flight on the app's
/// main-thread queue, so bounded test waits give the decoder real time.
/// </remarks>
public sealed partial class VideoPlayer : Behaviour
{
    private IVideoDecoder? m_Decoder;
    private MainThreadQueue? m_MainThread;
    private VideoFrame? m_Next;
    private double m_Time;
    private double m_ShownTime;
    private double m_DecodeStart;
    private float m_Held;
    private bool m_PlayRequested;
    private bool m_HasFirstFrame;
    private bool m_Seeking;
    private bool m_Stalled;
    private bool m_Ended;
    private bool m_InfoRaised;
    private volatile bool m_WorkOpen;

    /// <summary>Makes the decoder of each player (ffmpeg by default); tests may supply their own.</summary>
    public Func<IVideoDecoder> DecoderFactory { get; set; } = () => new FfmpegVideoDecoder();

    /// <summary>Raised on the main thread for every event of the player.</summary>
    public event Action<VideoPlayer, VideoEvent>? Events;

    /// <summary>The address opened last, or an empty text.</summary>
    public string VideoPath { get; private set; } = "";

    /// <summary>The picture being shown (null until the size is known).</summary>
    public Texture? texture { get; private set; }

    /// <summary>Size, rate and length of the open video, when known.</summary>
    public VideoInfo? Info => m_Decoder?.Info;

    /// <summary>Whether there is media information (an opened video that was probed).</summary>
    public bool HasMediaInfo => VideoPath.Length > 0 && Info is not null;

    /// <summary>Length of the open video in seconds (0 when unknown).</summary>
    public double Duration => Info?.Duration ?? 0;

    /// <summary>Playback position in seconds.</summary>
    public double CurrentTime => m_Time;

    /// <summary>Whether the video plays (or will play once frames arrive).</summary>
    public bool IsPlaying => m_PlayRequested && !m_Ended;

    /// <summary>Whether the end of the video was reached.</summary>
    public bool IsFinished => m_Ended;

    /// <summary>Whether the player waits for frames (opening, seeking or stalled).</summary>
    public bool IsBuffering => VideoPath.Length > 0 && LastError is null && (!m_HasFirstFrame || m_Seeking || m_Stalled);

    /// <summary>Whether playback waits for frames after having shown some.</summary>
    public bool IsStalled => m_Stalled;

    /// <summary>Share of the video decoded so far, 0 to 1.</summary>
    public float BufferingProgress => Duration > 0 && m_Decoder is not null ? (float)Math.Clamp(m_Decoder.BufferedUntil / Duration, 0, 1) : 0;

    /// <summary>The time ranges decoded ahead, in seconds.</summary>
    public IReadOnlyList<(double start, double end)> BufferedRanges =>
        m_Decoder?.Info is null ? [] : [(m_DecodeStart, Math.Max(m_DecodeStart, m_Decoder.BufferedUntil))];

    /// <summary>Why the video cannot play, or null.</summary>
    public string? LastError { get; private set; }

    /// <summary>How long playback may wait for a frame before it reports a stall, in game seconds.</summary>
    public float StallSeconds { get; set; } = 0.25f;

    /// <summary>Opens a video (web address or file path) and starts decoding; playback starts with the first frame when asked.</summary>
    public void Open(string address, bool autoPlay)
    {
        Stop();
        VideoPath = address ?? "";
        m_PlayRequested = autoPlay;
        if (VideoPath.Length == 0) return;
        m_Decoder ??= CreateDecoder();
        BeginDecoding(0);
    }

    /// <summary>Starts or resumes playback (from the start when the end was reached).</summary>
    public void Play()
    {
        if (m_Ended) Seek(0);
        m_PlayRequested = true;
        if (m_HasFirstFrame) Raise(VideoEvent.Started);
    }

    /// <summary>Pauses playback; the picture stays.</summary>
    public void Pause()
    {
        m_PlayRequested = false;
        Raise(VideoEvent.Paused);
    }

    /// <summary>Moves to a position in seconds: decoding restarts there and the picture follows with its first frame.</summary>
    public void Seek(double seconds)
    {
        if (VideoPath.Length == 0 || m_Decoder is null) return;
        double end = Duration > 0 ? Duration : double.MaxValue;
        BeginDecoding(Math.Clamp(seconds, 0, end));
    }

    /// <summary>Stops decoding and forgets the video.</summary>
    public void Stop()
    {
        m_Decoder?.Stop();
        RecycleNext();
        VideoPath = "";
        LastError = null;
        m_Time = m_ShownTime = m_DecodeStart = 0;
        m_HasFirstFrame = m_Seeking = m_Stalled = m_Ended = m_InfoRaised = false;
        m_Held = 0;
        StopSubtitles();
        EndWork();
    }

    /// <inheritdoc />
    protected internal override void Awake() => m_MainThread = gameObject.App.MainThread;

    /// <inheritdoc />
    protected internal override void Update()
    {
        if (m_Decoder is null || VideoPath.Length == 0 || LastError is not null) return;
        if (!m_InfoRaised && m_Decoder.Info is not null)
        {
            m_InfoRaised = true;
            Raise(VideoEvent.MetaDataReady);
        }
        if (m_Decoder.Error is { } error)
        {
            LastError = error;
            m_Decoder.Stop();
            m_PlayRequested = false;
            EndWork();
            Raise(VideoEvent.Error);
            return;
        }
        Advance(Time.deltaTime);
        UpdateSubtitle();
    }

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        Stop();
        m_Decoder?.Dispose();
        m_Decoder = null;
    }

    private IVideoDecoder CreateDecoder()
    {
        var decoder = DecoderFactory();
        decoder.StateChanged = WakeMainThread;
        return decoder;
    }

    // Decoding threads only nudge the main thread while something waits for them; Update takes the frames.
    private void WakeMainThread()
    {
        if (m_WorkOpen) m_MainThread?.Post(static () => { });
    }

    private void BeginDecoding(double start)
    {
        RecycleNext();
        m_Time = m_ShownTime = m_DecodeStart = start;
        m_Seeking = m_HasFirstFrame;
        m_Stalled = m_Ended = false;
        m_Held = 0;
        BeginWork();
        m_Decoder!.Start(VideoPath, start);
    }

    private void Advance(float dt)
    {
        if (!m_HasFirstFrame || m_Seeking)
        {
            if (!TryPeek(out var first)) return;
            Present(first);
            m_Time = Math.Max(m_Time, first.Time);
            m_Seeking = false;
            EndWork();
            if (!m_HasFirstFrame)
            {
                m_HasFirstFrame = true;
                Raise(VideoEvent.FirstFrameReady);
                if (m_PlayRequested) Raise(VideoEvent.Started);
            }
            return;
        }
        double interval = 1 / (Info?.FrameRate ?? 30);
        double target = m_PlayRequested && !m_Ended ? m_Time + dt : m_Time;
        while (TryPeek(out var next) && next.Time <= target + 1e-6) Present(next);
        if (!m_PlayRequested || m_Ended) return;

        bool starved = m_Next is null && target > m_ShownTime + interval - 1e-6;
        if (!starved)
        {
            m_Time = target;
            m_Held = 0;
            if (m_Stalled)
            {
                m_Stalled = false;
                EndWork();
                Raise(VideoEvent.Unstalled);
            }
            return;
        }
        if (m_Decoder!.EndOfStream)
        {
            m_Time = Duration > 0 ? Math.Max(m_ShownTime, Duration) : m_ShownTime + interval;
            m_Ended = true;
            if (m_Stalled)
            {
                m_Stalled = false;
                EndWork();
            }
            Raise(VideoEvent.FinishedPlaying);
            return;
        }
        m_Time = m_ShownTime + interval;
        m_Held += dt;
        if (!m_Stalled && m_Held >= StallSeconds)
        {
            m_Stalled = true;
            BeginWork();
            Raise(VideoEvent.Stalled);
        }
    }

    private bool TryPeek(out VideoFrame frame)
    {
        if (m_Next is null && m_Decoder!.TryTakeFrame(out var taken)) m_Next = taken;
        frame = m_Next ?? default;
        return m_Next is not null;
    }

    private void Present(VideoFrame frame)
    {
        m_Next = null;
        var info = Info;
        if (info is { } i && (texture is null || texture.Width != i.Width || texture.Height != i.Height))
            texture = new Texture("video " + name, i.Width, i.Height, new byte[i.FrameBytes]);
        if (texture?.Pixels is { } pixels && pixels.Length == frame.Pixels.Length)
        {
            Buffer.BlockCopy(frame.Pixels, 0, pixels, 0, pixels.Length);
            texture.MarkChanged();
        }
        m_ShownTime = frame.Time;
        m_Decoder!.Recycle(frame.Pixels);
    }

    private void RecycleNext()
    {
        if (m_Next is { } next) m_Decoder?.Recycle(next.Pixels);
        m_Next = null;
    }

    private void BeginWork()
    {
        if (m_WorkOpen) return;
        m_WorkOpen = true;
        m_MainThread?.BeginWork();
    }

    private void EndWork()
    {
        if (!m_WorkOpen) return;
        m_WorkOpen = false;
        m_MainThread?.EndWork();
    }

    private void Raise(VideoEvent e)
    {
        if (Events is not { } handlers) return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action<VideoPlayer, VideoEvent>>())
        {
            try
            {
                handler(this, e);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"video event {e} of '{name}'");
            }
        }
    }
}
