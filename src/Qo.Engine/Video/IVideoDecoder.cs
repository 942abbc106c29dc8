namespace Qo.Engine.Video;

/// <summary>Size, frame rate and length of a video, known once the decoder has probed it.</summary>
public readonly record struct VideoInfo(int Width, int Height, double FrameRate, double Duration)
{
    /// <summary>Bytes of one RGBA frame.</summary>
    public int FrameBytes => Width * Height * 4;
}

/// <summary>One decoded picture: its time in the video (seconds) and its RGBA pixels, rows top to bottom.</summary>
public readonly record struct VideoFrame(double Time, byte[] Pixels);

/// <summary>Turns a video address into RGBA frames on threads of its own.</summary>
/// <remarks>
/// <see cref="Start"/>, <see cref="Stop"/> and <see cref="Recycle"/> are called on the main thread; the state
/// properties may change at any moment from the decoding threads and are read by polling. After
/// <see cref="Start"/> the state of an earlier start is gone.
/// </remarks>
public interface IVideoDecoder : IDisposable
{
    /// <summary>Starts decoding the video at an address (web address or file path) from a position in seconds, ending any earlier decoding.</summary>
    void Start(string address, double startSeconds);

    /// <summary>Stops decoding and releases the frames held.</summary>
    void Stop();

    /// <summary>The probed size, frame rate and length, or null while unknown.</summary>
    VideoInfo? Info { get; }

    /// <summary>Why decoding failed (safe to show: no address with its token), or null.</summary>
    string? Error { get; }

    /// <summary>Whether every frame up to the end of the video has been decoded and taken.</summary>
    bool EndOfStream { get; }

    /// <summary>Video time in seconds up to which frames have been decoded (the start position before the first).</summary>
    double BufferedUntil { get; }

    /// <summary>Takes the next decoded frame in time order, when one is ready.</summary>
    bool TryTakeFrame(out VideoFrame frame);

    /// <summary>Gives a frame's pixel buffer back for reuse once its pixels were copied.</summary>
    void Recycle(byte[] pixels);

    /// <summary>Called from decoding threads whenever the state above changes (info, frames, error, end).</summary>
    Action? StateChanged { get; set; }
}
