using Qo.Engine.Video;

namespace Qo.Engine.Hosting;

/// <summary>A video decoder for headless runs whose frames the caller releases: a 1x1 picture whose red value is the frame number.</summary>
/// <remarks>Main thread only; nothing is decoded until <see cref="Probe"/> and <see cref="Produce"/> are called.</remarks>
public sealed class ScriptedVideoDecoder : IVideoDecoder
{
    private readonly Queue<VideoFrame> m_Ready = new();
    private double m_Start;
    private int m_Made;
    private bool m_Ending;

    /// <summary>Every start in order: the address and the position in seconds.</summary>
    public List<(string address, double start)> Starts { get; } = [];

    /// <inheritdoc />
    public VideoInfo? Info { get; private set; }

    /// <inheritdoc />
    public string? Error { get; set; }

    /// <inheritdoc />
    public bool EndOfStream => m_Ending && m_Ready.Count == 0;

    /// <inheritdoc />
    public double BufferedUntil { get; private set; }

    /// <inheritdoc />
    public Action? StateChanged { get; set; }

    /// <summary>Whether the player released the decoder.</summary>
    public bool Disposed { get; private set; }

    /// <inheritdoc />
    public void Start(string address, double startSeconds)
    {
        Starts.Add((address, startSeconds));
        m_Ready.Clear();
        m_Start = BufferedUntil = startSeconds;
        m_Made = 0;
        m_Ending = false;
    }

    /// <summary>Makes the video known and releases its first frames.</summary>
    public void Probe(double fps, double duration, int frames)
    {
        Info = new VideoInfo(1, 1, fps, duration);
        Produce(frames);
    }

    /// <summary>Releases the next frames from the last start; with <paramref name="ending"/> they are the last ones.</summary>
    public void Produce(int count, bool ending = false)
    {
        double fps = Info?.FrameRate ?? throw new InvalidOperationException("Probe the scripted video before producing frames");
        for (int i = 0; i < count; i++, m_Made++)
        {
            double t = m_Start + m_Made / fps;
            m_Ready.Enqueue(new VideoFrame(t, [(byte)Math.Round(t * fps), 0, 0, 255]));
            BufferedUntil = t + 1 / fps;
        }
        m_Ending = ending;
    }

    /// <summary>The frame number a player shows.</summary>
    public static int ShownFrame(VideoPlayer player) => player.texture?.Pixels?[0] ?? -1;

    /// <inheritdoc />
    public void Stop() => m_Ready.Clear();

    /// <inheritdoc />
    public bool TryTakeFrame(out VideoFrame frame) => m_Ready.TryDequeue(out frame);

    /// <inheritdoc />
    public void Recycle(byte[] pixels)
    {
    }

    /// <inheritdoc />
    public void Dispose() => Disposed = true;
}
