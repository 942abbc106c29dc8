using Qo.Engine;

namespace Qo.Desktop;

/// <summary>A check scene of the desktop host: the tutorial video page playing the address in QO_VIDEO_CHECK_URL.</summary>
/// <remarks>QO_VIDEO_CHECK_SRT names the subtitles. The page is the one the trainers open, so this shows decoding,
/// the seek bar and subtitle colours on the real renderer.</remarks>
internal static class VideoCheck
{
    public const string SCENE_NAME = "VideoCheck";

    public static void Register(App app) => app.Scenes.Register(SCENE_NAME, Build);

    private static void Build(Engine.Scenes.Scene scene)
    {
        _ = scene;
        var canvas = QoUi.MainCanvas();
        var page = App.Current.Templates.Instantiate(QoVideoPlayer.TEMPLATE, canvas.transform).GetComponent<QoVideoPlayer>()!;
        string url = Environment.GetEnvironmentVariable("QO_VIDEO_CHECK_URL") ?? "";
        page.SetVideoClipAndPlay(url, "영상 확인 — Video check", null, null);
        page.m_SubtitleUrl = Environment.GetEnvironmentVariable("QO_VIDEO_CHECK_SRT") ?? "";
    }
}
