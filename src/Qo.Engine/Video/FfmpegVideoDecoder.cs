/*
 * Turns a web address or local file into timed frames that a consumer polls for. Start replaces
 * the current Session, whose thread probes the input (or reuses the last probe of the same
 * address), creates the frame queue and then reads frames from ffmpeg's output until it ends or is
 * cancelled. TryTakeFrame drains that queue without waiting, and Recycle hands pixel buffers back
 * for later frames, across sessions too. Decoding failures are not thrown to the caller but stored
 * in Error. StateChanged usually runs on the decoder thread, so handlers must cope with that.
 */
using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Qo.Engine.Video;

/// <summary>Decodes a video through the ffmpeg program: ffprobe reads its size, rate and length, ffmpeg streams raw RGBA frames.</summary>
/// <remarks>
/// Each start runs one reader thread and one child process; a bounded queue of frames keeps ffmpeg paced to the
/// consumer. Seeking is a new start at a position. Stopping kills the child's process tree. Audio is not decoded.
/// </remarks>
public sealed class FfmpegVideoDecoder : IVideoDecoder
{
    /// <summary>The error text when the ffmpeg programs are not installed.</summary>
    public const string MISSING_FFMPEG = "Video cannot play: the ffmpeg program was not found. Install the Debian package \"ffmpeg\".";

    /// <summary>
    /// Passed to both programs as the protocols they may open. The list also holds the lower
    /// layers: http runs over tcp and https over tls, so dropping those would break web addresses.
    /// </summary>
    private const string PROTOCOLS = "file,http,https,tcp,tls,crypto";

    /// <summary>
    /// Belongs to the decoder, not to a session, so a seek can reuse the buffers of the run before
    /// it.
    /// </summary>
    private readonly ConcurrentBag<byte[]> m_Pool = [];
    private Session? m_Session;
    private (string address, VideoInfo info, string rate)? m_Probed;

    /// <summary>The ffmpeg program (found on the search path by default).</summary>
    public string FfmpegPath { get; init; } = "ffmpeg";

    /// <summary>The ffprobe program (found on the search path by default).</summary>
    public string FfprobePath { get; init; } = "ffprobe";

    /// <summary>Upper bound of the memory held by decoded frames waiting to be shown.</summary>
    public int MaxQueuedBytes { get; init; } = 48 << 20;

    /// <summary>How long a probe or a network read may take before decoding fails.</summary>
    public TimeSpan NetworkTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <inheritdoc />
    public Action? StateChanged { get; set; }

    /// <inheritdoc />
    public VideoInfo? Info => m_Session?.Info;

    /// <inheritdoc />
    public string? Error => m_Session?.Error;

    /// <inheritdoc />
    public bool EndOfStream => m_Session is { Finished: true } s && s.QueuedCount == 0;

    /// <inheritdoc />
    public double BufferedUntil => m_Session?.BufferedUntil ?? 0;

    /// <summary>Whether a program can be started from the search path or its own path.</summary>
    public static bool IsInstalled(string program = "ffmpeg")
    {
        // Looks for the file without starting it. A bare name is tried in each folder of PATH; an
        // unset PATH gives no folders and so false.
        if (Path.IsPathRooted(program)) return File.Exists(program);
        var folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        return folders.Any(f => File.Exists(Path.Combine(f, program)));
    }

    /// <summary>The address as ffmpeg reads it, or null when it is neither a web address nor an existing local file.</summary>
    public static string? ToInput(string? address)
    {
        if (string.IsNullOrEmpty(address)) return null;
        if (WebAddress.TryParse(address, out var uri)) return uri.AbsoluteUri;
        // The "file:" prefix is also what Probe and Decode test to tell local input from network
        // input. A relative path is refused even if the file exists.
        if (Path.IsPathRooted(address) && File.Exists(address)) return "file:" + Path.GetFullPath(address);
        return null;
    }

    /// <inheritdoc />
    public void Start(string address, double startSeconds)
    {
        Stop();
        // Starting the same address again, as a seek does, skips ffprobe; another address gives
        // null and is probed afresh.
        var cached = m_Probed is { } p && p.address == address ? p : ((string, VideoInfo, string)?)null;
        var session = new Session(this, address, Math.Max(0, startSeconds), cached);
        // Must be set before Begin: a bad address fails inside Begin, on the caller's thread, and
        // a StateChanged handler then reads Error through m_Session.
        m_Session = session;
        session.Begin();
    }

    /// <inheritdoc />
    public void Stop()
    {
        var session = m_Session;
        // Cleared before the session ends, so Info and Error read null and BufferedUntil reads 0
        // from here on.
        m_Session = null;
        session?.End();
    }

    /// <inheritdoc />
    public bool TryTakeFrame(out VideoFrame frame)
    {
        frame = default;
        return m_Session is { } s && s.TryTake(out frame);
    }

    /// <inheritdoc />
    public void Recycle(byte[] pixels)
    {
        // The caller must be done with the array, since a later frame overwrites it. Beyond about
        // eight spare buffers, the rest are left to the garbage collector.
        if (m_Pool.Count < 8) m_Pool.Add(pixels);
    }

    /// <inheritdoc />
    public void Dispose() => Stop();

    // The running ffmpeg or ffprobe child, for tests that check it ends.
    internal int? ChildProcessId => m_Session?.ProcessId;

    private byte[] Rent(int bytes)
    {
        // Buffers of another length, left from a video of another size, are taken out and dropped
        // on the way. The length must match exactly because ReadFrame fills the whole array. Old
        // pixels are not cleared, as a frame is handed on only once fully overwritten.
        while (m_Pool.TryTake(out var buffer))
            if (buffer.Length == bytes) return buffer;
        return new byte[bytes];
    }

    // The probe result of the address last opened, so a seek does not probe again.
    private void Remember(string address, VideoInfo info, string rate) => m_Probed = (address, info, rate);

    /// <summary>
    /// Invariant culture keeps the decimal point a dot whatever the system locale, with at most
    /// three decimals: 12.3456 becomes "12.346" and 5 becomes "5".
    /// </summary>
    private static string Argument(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    // One start: its thread, its child process and its frames. Nothing of it outlives End.
    private sealed class Session
    {
        private readonly FfmpegVideoDecoder m_Owner;
        private readonly string m_Address;
        private readonly double m_Start;
        private readonly (string address, VideoInfo info, string rate)? m_Probed;
        private readonly CancellationTokenSource m_Cancel = new();
        /// <summary>
        /// Guards m_Info, m_Error, m_BufferedUntil and m_Finished, which the decoder thread writes
        /// and the consumer reads. The error text has its own lock, m_Stderr itself.
        /// </summary>
        private readonly Lock m_Lock = new();
        private readonly StringBuilder m_Stderr = new();
        /// <summary>
        /// Null until the probe is done, because its capacity depends on the frame size; until then
        /// TryTake returns false and QueuedCount is 0.
        /// </summary>
        private BlockingCollection<VideoFrame>? m_Queue;
        /// <summary>
        /// The child launched last: ffprobe first, then ffmpeg. It stays set after that process is
        /// disposed, which is why ProcessId and Kill catch InvalidOperationException.
        /// </summary>
        private Process? m_Process;
        private VideoInfo? m_Info;
        private string? m_Error;
        private double m_BufferedUntil;
        private bool m_Finished;

        public Session(FfmpegVideoDecoder owner, string address, double start, (string address, VideoInfo info, string rate)? probed)
        {
            m_Owner = owner;
            m_Address = address;
            m_Start = start;
            m_Probed = probed;
            m_BufferedUntil = start;
        }

        public VideoInfo? Info
        {
            get
            {
                lock (m_Lock) return m_Info;
            }
        }

        public string? Error
        {
            get
            {
                lock (m_Lock) return m_Error;
            }
        }

        public bool Finished
        {
            get
            {
                lock (m_Lock) return m_Finished;
            }
        }

        public double BufferedUntil
        {
            get
            {
                lock (m_Lock) return m_BufferedUntil;
            }
        }

        public int QueuedCount => m_Queue?.Count ?? 0;

        public int? ProcessId
        {
            get
            {
                try
                {
                    return m_Process?.Id;
                }
                catch (InvalidOperationException)
                {
                    return null;
                }
            }
        }

        public void Begin()
        {
            if (ToInput(m_Address) is not { } input)
            {
                Fail("Video cannot play: the address is neither a web address nor a video file.");
                return;
            }
            // A background thread does not keep the application alive when it exits during
            // playback.
            var thread = new Thread(() => Run(input)) { IsBackground = true, Name = "video decoder" };
            thread.Start();
        }

        public bool TryTake(out VideoFrame frame)
        {
            frame = default;
            return m_Queue is { } queue && queue.TryTake(out frame);
        }

        public void End()
        {
            // Cancel comes before the kill, so that when the thread's read ends because the child
            // died, it already sees a stop and reports no error. The thread is not joined and may
            // still be unwinding when this returns.
            m_Cancel.Cancel();
            Kill(m_Process);
        }

        private void Run(string input)
        {
            try
            {
                var (info, rate) = m_Probed is { } p ? (p.info, p.rate) : Probe(input);
                if (m_Cancel.IsCancellationRequested) return;
                if (m_Probed is null) m_Owner.Remember(m_Address, info, rate);
                // Frames that fit the memory bound, kept within 2 to 60. At the default 50,331,648
                // bytes, a 1920x1080 RGBA frame of 8,294,400 bytes gives 6. A frame larger than
                // half the bound still gets 2, so the queue can then exceed it.
                int capacity = Math.Clamp(m_Owner.MaxQueuedBytes / Math.Max(1, info.FrameBytes), 2, 60);
                // Created before m_Info is published, so whoever sees Info can already take
                // frames.
                m_Queue = new BlockingCollection<VideoFrame>(capacity);
                lock (m_Lock) m_Info = info;
                m_Owner.StateChanged?.Invoke();
                Decode(input, info, rate);
            }
            catch (OperationCanceledException)
            {
            }
            catch (Win32Exception)
            {
                // Process.Start throws Win32Exception when the program cannot be started.
                Fail(MISSING_FFMPEG);
            }
            catch (VideoDecodeException e)
            {
                Fail(e.Message);
            }
            catch (Exception e)
            {
                // A pipe closed by a stop ends the thread quietly; nothing may escape a thread of its own.
                if (!m_Cancel.IsCancellationRequested) Fail($"Video cannot play: {e.Message}");
            }
        }

        private (VideoInfo info, string rate) Probe(string input)
        {
            var args = new List<string> { "-v", "error", "-protocol_whitelist", PROTOCOLS };
            if (!input.StartsWith("file:", StringComparison.Ordinal)) args.AddRange(["-rw_timeout", Microseconds(m_Owner.NetworkTimeout)]);
            args.AddRange(["-select_streams", "v:0", "-show_entries", "stream=width,height,avg_frame_rate,r_frame_rate,duration:format=duration", "-of", "json", input]);
            using var process = Launch(m_Owner.FfprobePath, args);
            // Bounds the whole probe, local files included. Killing ffprobe closes its output,
            // which releases the blocking ReadToEnd below.
            using var timer = new Timer(_ => Kill(process), null, m_Owner.NetworkTimeout, Timeout.InfiniteTimeSpan);
            string json = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            // Checked before the exit code, since a child killed by a stop would otherwise be
            // reported as a video that cannot be opened.
            m_Cancel.Token.ThrowIfCancellationRequested();
            if (process.ExitCode != 0) throw new VideoDecodeException("Video cannot be opened: " + StderrTail());
            return ParseProbe(json);
        }

        private void Decode(string input, VideoInfo info, string rate)
        {
            var args = new List<string> { "-hide_banner", "-nostdin", "-loglevel", "error", "-protocol_whitelist", PROTOCOLS };
            if (!input.StartsWith("file:", StringComparison.Ordinal)) args.AddRange(["-rw_timeout", Microseconds(m_Owner.NetworkTimeout)]);
            // Placed before "-i", so ffmpeg seeks in the input and does not decode everything up
            // to the position.
            if (m_Start > 0) args.AddRange(["-ss", Argument(m_Start)]);
            // The fps filter makes the frame spacing constant, which lets the loop compute times
            // from a counter. Raw RGBA has no headers, so frames are cut from the stream by byte
            // count alone.
            args.AddRange(["-i", input, "-map", "0:v:0", "-an", "-sn", "-dn", "-vf", "fps=" + rate, "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1"]);
            // Drops what ffprobe wrote, so a later message quotes ffmpeg.
            lock (m_Stderr) m_Stderr.Clear();
            using var process = Launch(m_Owner.FfmpegPath, args);
            var stream = process.StandardOutput.BaseStream;
            int frames = 0;
            while (!m_Cancel.IsCancellationRequested)
            {
                byte[] pixels = m_Owner.Rent(info.FrameBytes);
                if (!ReadFrame(stream, pixels)) break;
                // Time comes from the frame's index: starting at 10 s with 25 fps, the fourth
                // frame (frames = 3) is at 10.12 and BufferedUntil becomes 10.16.
                double time = m_Start + frames / info.FrameRate;
                frames++;
                // Blocks while the queue is full; ffmpeg then stalls on its full pipe, which paces
                // it to the consumer. The token wakes a blocked Add on a stop, and Run swallows
                // the resulting exception.
                m_Queue!.Add(new VideoFrame(time, pixels), m_Cancel.Token);
                lock (m_Lock) m_BufferedUntil = time + 1 / info.FrameRate;
                m_Owner.StateChanged?.Invoke();
            }
            // Without a time limit, this also waits for the redirected error text to be read to
            // its end, so StderrTail sees the last line.
            process.WaitForExit();
            m_Cancel.Token.ThrowIfCancellationRequested();
            // A bad exit code is an error only if no frame arrived. After at least one frame it is
            // logged and the stream counts as finished, so the frames already queued still play
            // out.
            if (process.ExitCode != 0 && frames == 0) throw new VideoDecodeException("Video cannot be opened: " + StderrTail());
            if (process.ExitCode != 0) Log.Warning("video decoding ended early: " + StderrTail());
            lock (m_Lock) m_Finished = true;
            m_Owner.StateChanged?.Invoke();
        }

        // Only a whole frame counts: a short read at the end of the stream is dropped.
        private static bool ReadFrame(Stream stream, byte[] pixels)
        {
            int filled = 0;
            while (filled < pixels.Length)
            {
                // A pipe may return fewer bytes than asked for, so reading goes on until the frame
                // is full.
                int n = stream.Read(pixels, filled, pixels.Length - filled);
                if (n <= 0) return false;
                filled += n;
            }
            return true;
        }

        private Process Launch(string program, List<string> args)
        {
            var info = new ProcessStartInfo(program)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = false,
                CreateNoWindow = true,
            };
            // Passed one by one, an address with spaces or quotes stays a single argument without
            // any escaping.
            foreach (var a in args) info.ArgumentList.Add(a);
            var process = new Process { StartInfo = info };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (m_Stderr)
                {
                    // Keeps only the start of a long error output: lines after about 4096
                    // characters are dropped but still read, so the child cannot block on a full
                    // error pipe.
                    if (m_Stderr.Length < 4096) m_Stderr.AppendLine(e.Data);
                }
            };
            process.Start();
            process.BeginErrorReadLine();
            m_Process = process;
            // Covers a stop that came before m_Process was set, when End had no such child to
            // kill.
            if (m_Cancel.IsCancellationRequested) Kill(process);
            return process;
        }

        private string StderrTail()
        {
            string text;
            lock (m_Stderr) text = m_Stderr.ToString();
            var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // The last line kept serves as the reason.
            return lines.Length == 0 ? "the decoder gave no reason" : Log.Redact(lines[^1]);
        }

        private void Fail(string message)
        {
            // Redacted before it is stored, so Error and the log carry the same text.
            message = Log.Redact(message);
            lock (m_Lock) m_Error = message;
            Log.Error(message);
            m_Owner.StateChanged?.Invoke();
        }

        /// <summary>
        /// The "-rw_timeout" option takes microseconds: 15 seconds become "15000000".
        /// </summary>
        private static string Microseconds(TimeSpan span) => ((long)span.TotalMicroseconds).ToString(CultureInfo.InvariantCulture);

        private static void Kill(Process? process)
        {
            if (process is null) return;
            try
            {
                if (!process.HasExited) process.Kill(entireProcessTree: true);
            }
            catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
            {
            }
        }
    }

    /// <summary>Reads ffprobe's JSON: the first video stream's size and frame rate, the container's (or stream's) length.</summary>
    internal static (VideoInfo info, string rate) ParseProbe(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (!root.TryGetProperty("streams", out var streams) || streams.GetArrayLength() == 0)
                throw new VideoDecodeException("Video cannot play: the file holds no video stream.");
            var stream = streams[0];
            int width = stream.TryGetProperty("width", out var w) ? w.GetInt32() : 0;
            int height = stream.TryGetProperty("height", out var h) ? h.GetInt32() : 0;
            if (width <= 0 || height <= 0) throw new VideoDecodeException("Video cannot play: the video has no picture size.");
            string rate = "";
            double fps = 0;
            // The average rate comes first. "0/0" fails to parse and leaves fps at 0, so
            // r_frame_rate is tried next. The text is kept beside the number so that ffmpeg gets
            // the exact fraction, such as "30000/1001", not a rounded 29.97.
            foreach (var name in new[] { "avg_frame_rate", "r_frame_rate" })
                if (fps <= 0 && stream.TryGetProperty(name, out var r) && TryParseRate(r.GetString(), out fps)) rate = r.GetString()!;
            // With no usable rate, or one above 240, both values change together: ffmpeg resamples
            // to 30 fps and the frame times are computed for the same rate.
            if (fps <= 0 || fps > 240)
            {
                fps = 30;
                rate = "30";
            }
            // The container's length wins when above zero, then the first stream's; 0 means
            // neither was readable.
            double duration = ReadSeconds(root, "format") is { } d and > 0 ? d : ReadSeconds(root, "streams") ?? 0;
            return (new VideoInfo(width, height, fps, duration), rate);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // The filter lets the VideoDecodeExceptions thrown above pass with their own messages;
            // JSON of an unexpected shape or type ends here.
            throw new VideoDecodeException("Video cannot play: the video could not be probed.");
        }
    }

    /// <summary>Reads a frame rate written as a fraction ("30000/1001") or a number.</summary>
    internal static bool TryParseRate(string? text, out double fps)
    {
        fps = 0;
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split('/');
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double num)) return false;
        double den = 1;
        if (parts.Length == 2 && !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out den)) return false;
        // Rejects zero and negative parts as well as more than one slash. A plain "25" passes with
        // the denominator left at 1.
        if (parts.Length > 2 || den <= 0 || num <= 0) return false;
        fps = num / den;
        return true;
    }

    private static double? ReadSeconds(JsonElement root, string section)
    {
        if (!root.TryGetProperty(section, out var e)) return null;
        // "streams" is an array, "format" an object. An empty array becomes a default element of
        // undefined kind, which the next check turns into null.
        if (e.ValueKind == JsonValueKind.Array) e = e.GetArrayLength() > 0 ? e[0] : default;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("duration", out var d)) return null;
        // The duration is read as a JSON string; text that is no number, such as "N/A", gives
        // null.
        return double.TryParse(d.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) ? s : null;
    }
}

/// <summary>A decoding failure whose message can be shown to the learner.</summary>
public sealed class VideoDecodeException(string message) : Exception(message);
