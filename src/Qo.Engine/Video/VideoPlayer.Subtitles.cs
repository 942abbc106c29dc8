namespace Qo.Engine.Video;

public sealed partial class VideoPlayer
{
    // One client for every subtitle fetch of the run.
    private static readonly HttpClient s_Http = new() { Timeout = TimeSpan.FromSeconds(20) };

    private SubtitleTrack? m_Subtitles;
    private int m_SubtitleGeneration;

    /// <summary>The subtitle showing at the playback position (an empty text when none).</summary>
    public string SubtitleText { get; private set; } = "";

    /// <summary>Whether a subtitle track is loaded.</summary>
    public bool HasSubtitles => m_Subtitles is not null;

    /// <summary>Loads SubRip subtitles from a web address or file path; a file that cannot be read leaves the subtitles off.</summary>
    public void EnableSubtitles(string address)
    {
        StopSubtitles();
        if (string.IsNullOrEmpty(address)) return;
        int generation = m_SubtitleGeneration;
        var queue = gameObject.App.MainThread;
        queue.BeginWork();
        _ = FetchSubtitlesAsync(address, text => queue.Post(() =>
        {
            if (generation != m_SubtitleGeneration || IsDestroyed) return;
            if (text is null) return;
            m_Subtitles = SubtitleTrack.Parse(text);
        }), queue);
    }

    /// <summary>Removes the subtitles; the text becomes empty.</summary>
    public void DisableSubtitles()
    {
        bool had = SubtitleText.Length > 0;
        StopSubtitles();
        if (had) Raise(VideoEvent.SubtitleChange);
    }

    private void StopSubtitles()
    {
        m_SubtitleGeneration++;
        m_Subtitles = null;
        SubtitleText = "";
    }

    private void UpdateSubtitle()
    {
        string text = m_Subtitles?.TextAt(m_Time) ?? "";
        if (text == SubtitleText) return;
        SubtitleText = text;
        Raise(VideoEvent.SubtitleChange);
    }

    private static async Task FetchSubtitlesAsync(string address, Action<string?> done, MainThreadQueue queue)
    {
        string? text = null;
        try
        {
            if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            {
                using var response = await s_Http.GetAsync(uri).ConfigureAwait(false);
                if (response.IsSuccessStatusCode) text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                else Log.Warning($"subtitles not loaded: HTTP {(int)response.StatusCode} from {WithoutQuery(address)}");
            }
            else if (Path.IsPathRooted(address) && File.Exists(address))
                text = await File.ReadAllTextAsync(address).ConfigureAwait(false);
            else
                Log.Warning($"subtitles not loaded: {WithoutQuery(address)} is neither a web address nor a file");
        }
        catch (Exception e)
        {
            Log.Warning($"subtitles not loaded from {WithoutQuery(address)}: {e.GetType().Name}");
        }
        done(text);
        queue.EndWork();
    }

    // Subtitle addresses carry the sign-in token in their query: it never reaches a log line.
    private static string WithoutQuery(string address)
    {
        int q = address.IndexOfAny(['?', '#']);
        return q < 0 ? address : address[..q];
    }
}
