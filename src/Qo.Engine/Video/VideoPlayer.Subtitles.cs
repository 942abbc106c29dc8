namespace Qo.Engine.Video;

public sealed partial class VideoPlayer
{
    private SubtitleTrack? m_Subtitles;
    private BackgroundWorkHandle? m_SubtitleFetch;

    /// <summary>The subtitle showing at the playback position (an empty text when none).</summary>
    public string SubtitleText { get; private set; } = "";

    /// <summary>Whether a subtitle track is loaded.</summary>
    public bool HasSubtitles => m_Subtitles is not null;

    /// <summary>Loads SubRip subtitles from a web address or file path; a file that cannot be read leaves the subtitles off.</summary>
    public void EnableSubtitles(string address)
    {
        StopSubtitles();
        if (string.IsNullOrEmpty(address)) return;
        var web = gameObject.App.GetService<SubtitleWebSource>();
        m_SubtitleFetch = gameObject.App.MainThread.Run(
            token => FetchSubtitlesAsync(address, web, token),
            text =>
            {
                m_SubtitleFetch = null;
                if (IsDestroyed || text is null) return;
                m_Subtitles = SubtitleTrack.Parse(text);
            },
            e =>
            {
                m_SubtitleFetch = null;
                Log.Warning($"subtitles not loaded from {WithoutQuery(address)}: {Log.Describe(e)}");
            });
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
        m_SubtitleFetch?.Cancel();
        m_SubtitleFetch = null;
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

    // Null when there is nothing to read (the reason is logged); a failure to read throws.
    private static async Task<string?> FetchSubtitlesAsync(string address, SubtitleWebSource? web, CancellationToken cancel)
    {
        if (WebAddress.TryParse(address, out var uri))
        {
            if (web is null)
            {
                Log.Warning($"subtitles not loaded: no web client for {WithoutQuery(address)}");
                return null;
            }
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            timeout.CancelAfter(web.Timeout);
            using var response = await web.Client.GetAsync(uri, timeout.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode) return await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            Log.Warning($"subtitles not loaded: HTTP {(int)response.StatusCode} from {WithoutQuery(address)}");
            return null;
        }
        if (Path.IsPathRooted(address) && File.Exists(address))
            return await File.ReadAllTextAsync(address, cancel).ConfigureAwait(false);
        Log.Warning($"subtitles not loaded: {WithoutQuery(address)} is neither a web address nor a file");
        return null;
    }

    // Subtitle addresses carry the sign-in token in their query: it never reaches a log line.
    private static string WithoutQuery(string address)
    {
        int q = address.IndexOfAny(['?', '#']);
        return q < 0 ? address : address[..q];
    }
}
