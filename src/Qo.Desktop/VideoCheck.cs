using Qo.Engine;
using Qo.PPE;

namespace Qo.Desktop;

/// <summary>A check scene of the desktop host: the tutorial video page playing the address in QO_VIDEO_CHECK_URL.</summary>
/// <remarks>QO_VIDEO_CHECK_SRT names the subtitles. The page is the one the trainers open, so this shows decoding,
/// the seek bar and subtitle colours on the real renderer. With QO_VIDEO_CHECK_NAME instead, the check signs in as
/// QO_VIDEO_CHECK_EMAIL / QO_VIDEO_CHECK_PASSWORD and plays that order video from the configured asset address, as
/// the order step does.</remarks>
internal static class VideoCheck
{
    public const string SCENE_NAME = "VideoCheck";

    public static void Register(App app) => app.Scenes.Register(SCENE_NAME, Build);

    private static void Build(Engine.Scenes.Scene scene)
    {
        _ = scene;
        var canvas = QoUi.MainCanvas();
        var page = App.Current.Templates.Instantiate(QoVideoPlayer.TEMPLATE, canvas.transform).GetComponent<QoVideoPlayer>()!;
        string? name = Environment.GetEnvironmentVariable("QO_VIDEO_CHECK_NAME");
        if (!string.IsNullOrEmpty(name))
        {
            new GameObject("VideoCheckRunner").AddComponent<Runner>().StartCoroutine(PlayOrderVideo(page, name));
            return;
        }
        string url = Environment.GetEnvironmentVariable("QO_VIDEO_CHECK_URL") ?? "";
        page.SetVideoClipAndPlay(url, "영상 확인 — Video check", null, null);
        page.m_SubtitleUrl = Environment.GetEnvironmentVariable("QO_VIDEO_CHECK_SRT") ?? "";
    }

    // The texts first, as the version check reads them (the subtitles follow the language's flag), then the sign-in.
    // Once the picture is past the title and a subtitle line shows, the video is paused there, so that a
    // screenshot taken later holds a decoded frame and its line.
    private const double PAUSE_AFTER_SECONDS = 2.0;

    private static System.Collections.IEnumerator PlayOrderVideo(QoVideoPlayer page, string name)
    {
        var signIn = new CheckSignIn("video check", "QO_VIDEO_CHECK_EMAIL", "QO_VIDEO_CHECK_PASSWORD");
        yield return signIn.Run();
        if (signIn.Record is null) yield break;
        page.SetVideoData(new PPE_VideoData { streamingUrl = name }, name, null);
        Log.Info("video check: playing the order video " + name);
        page.ShowVideo();
        while (page.m_MediaPlayer is not { } player || player.CurrentTime < PAUSE_AFTER_SECONDS || player.SubtitleText.Length == 0)
        {
            if (page.m_MediaPlayer?.LastError is { } error)
            {
                Log.Error("video check: " + error);
                yield break;
            }
            yield return null;
        }
        page.Pause();
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"video check: paused at {page.m_MediaPlayer.CurrentTime:0.00} s under the subtitle \"{page.m_MediaPlayer.SubtitleText}\""));
    }

    // Runs the check's routine while the page itself is still closed.
    private sealed class Runner : Behaviour
    {
    }
}
