/*
 * Keeps one video player and the page around it in step. SetVideoData or SetVideoClipAndPlay
 * stores the address, and ShowVideo then activates the page and opens that address at the end of
 * the frame. From there control comes back two ways: OnVideoEvent reacts to first frame, stall,
 * subtitle and error events, while LateUpdate polls the player for the button, seek slider and
 * buffered bar. QoVideoSeekBar shares m_IsPlaying and m_IsSeeking, and holds the latter true
 * during a drag so that polling does not fight the learner's finger.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Ui;
using Qo.Engine.Video;
using Qo.Model;
using Qo.PPE;

namespace Qo;

// The full-screen tutorial video page: title, thumbnail until the first frame, play/pause, seek bar with the
// buffered range, subtitles in the learner's language, close.
public sealed partial class QoVideoPlayer : Behaviour
{
    /// <summary>
    /// Placeholders are filled by position in SetVideoData: host, escaped name, token. The subtitle
    /// pattern puts the language before the token, so a change here must be matched in the argument
    /// order there.
    /// </summary>
    public const string VIDEO_URL = "{0}/ppe_video/{1}.mp4?token={2}";
    public const string SUBTITLE_URL = "{0}/ppe_video/{1}_{2}.srt?token={3}";
    public const string ERROR_KEY = "Video.Error.CannotPlay";
    public const string NO_DECODER_KEY = "Video.Error.NoDecoder";
    private static readonly CompositeFormat s_VideoUrl = CompositeFormat.Parse(VIDEO_URL);
    private static readonly CompositeFormat s_SubtitleUrl = CompositeFormat.Parse(SUBTITLE_URL);

    public VideoPlayer? m_MediaPlayer;
    public VideoDisplay? m_MediaDisplay;
    public RectTransform? _bufferedSliderRect;
    public Image? _bufferedSliderImage;
    public RawImage? m_Thumbnail;
    public RawImage? m_ScreenView;
    public Text? m_Title;
    public Image? m_PlayButtonImage;
    public Sprite? m_PlaySprite;
    public Sprite? m_PauseSprite;
    public Slider? _videoSeekSlider;
    public Text? m_SubtitleText;
    public Image? m_SubtitleBG;
    /// <summary>
    /// True between press and release of the seek bar; LateUpdate then leaves both the slider and
    /// the play button alone.
    /// </summary>
    public bool m_IsSeeking;
    /// <summary>
    /// The state the button shows, stored by SetPlaying. The seek bar copies it at the press,
    /// before its own Pause call clears it.
    /// </summary>
    public bool m_IsPlaying;
    public RenderTarget? m_RenderTexture;
    public Action? m_Callback;
    public string m_CurrentUrl = "";
    public string m_SubtitleUrl = "";

    protected override void Awake()
    {
        if (m_MediaPlayer != null) m_MediaPlayer.Events += OnVideoEvent;
        // A display that already has a player keeps it; only an unset one is given this player.
        if (m_MediaDisplay != null && m_MediaDisplay.player == null) m_MediaDisplay.player = m_MediaPlayer;
        _bufferedSliderImage = _bufferedSliderRect?.GetComponent<Image>();
    }

    protected override void OnDestroy()
    {
        // The player may be destroyed before this page, so it is touched only while still alive.
        if (EngineObject.IsAlive(m_MediaPlayer)) m_MediaPlayer!.Events -= OnVideoEvent;
    }

    protected override void OnEnable()
    {
        if (m_SubtitleBG != null)
        {
            m_SubtitleBG.gameObject.SetActive(false);
            m_SubtitleBG.enabled = false;
        }
        if (m_SubtitleText != null) m_SubtitleText.text = "";
        // Asks the player instead of assuming a state, because ShowVideo activates the page before
        // the new address is opened.
        SetPlaying(PlayerPlays);
    }

    protected override void OnDisable() => m_MediaPlayer?.DisableSubtitles();

    // Prepares the addresses and the still; the page opens with ShowVideo.
    public void SetVideoData(PPE_VideoData data, string title, Action? callback)
    {
        if (m_SubtitleBG != null) m_SubtitleBG.enabled = false;
        if (m_SubtitleText != null) m_SubtitleText.text = "";
        m_Callback = callback;
        if (m_Title != null) m_Title.text = title ?? "";
        if (m_Thumbnail != null) m_Thumbnail.texture = data.thumbnail;
        ShowThumbnail(true);
        // LateUpdate does not move the slider until media info arrives, so the last video's
        // position would otherwise stay visible.
        if (_videoSeekSlider != null) _videoSeekSlider.value = 0;

        string host = AssetHost();
        // Token and language are percent-encoded because they become parts of an address; a
        // missing token leaves an empty value after "token=".
        string token = Uri.EscapeDataString(Me.Instance.Token ?? "");
        string name = EscapePath(data.streamingUrl);
        string language = Uri.EscapeDataString(LocalizationManager.Localize("LanguageFlag"));
        m_CurrentUrl = string.Format(CultureInfo.InvariantCulture, s_VideoUrl, host, name, token);
        m_SubtitleUrl = string.Format(CultureInfo.InvariantCulture, s_SubtitleUrl, host, name, language, token);
    }

    public void ShowVideo()
    {
        // With no address the page is not even activated, so SetVideoData or SetVideoClipAndPlay
        // has to come first.
        if (string.IsNullOrEmpty(m_CurrentUrl)) return;
        gameObject.SetActive(true);
        StartCoroutine(OpenAtEndOfFrame());
    }

    public void SetVideoClipAndPlay(string url, string title, Texture? thumbnail, Action? callback)
    {
        m_Callback = callback;
        if (m_Title != null) m_Title.text = title ?? "";
        // Opening waits for the end of the frame, so the previous video is paused now and the
        // still covers its last picture.
        Pause();
        if (m_Thumbnail != null) m_Thumbnail.texture = thumbnail;
        ShowThumbnail(true);
        m_CurrentUrl = url ?? "";
        ShowVideo();
    }

    // After a failure (or with nothing open) play tries the address again.
    public void Play()
    {
        var player = m_MediaPlayer;
        if (player == null) return;
        // A player with an error or no path has nothing to resume, so the stored address is opened
        // afresh and the old error text cleared. A video that is merely paused has a path and no
        // error, and goes to the plain Play below.
        if ((player.LastError != null || player.VideoPath.Length == 0) && m_CurrentUrl.Length > 0)
        {
            ShowError("");
            player.Open(m_CurrentUrl, autoPlay: true);
            player.EnableSubtitles(m_SubtitleUrl);
        }
        else player.Play();
        // Without media info there is no picture yet, so the still stays until FirstFrameReady
        // hides it.
        if (player.HasMediaInfo) ShowThumbnail(false);
        SetPlaying(PlayerPlays);
    }

    // Playing or about to (opened with autoplay, first frame on its way); never a video that failed.
    private bool PlayerPlays => m_MediaPlayer is { } p && p.VideoPath.Length > 0 && p.LastError == null && p.IsPlaying;

    public void Pause()
    {
        m_MediaPlayer?.Pause();
        SetPlaying(false);
    }

    public void ClickPlayPauseButton()
    {
        if (m_IsPlaying) Pause();
        else Play();
    }

    public void Close()
    {
        Pause();
        // The callback runs after playback has paused but while the page is still active.
        m_Callback?.Invoke();
        gameObject.SetActive(false);
    }

    // value is the share of the video, 0 to 1.
    public void Seek(float value)
    {
        if (m_MediaPlayer == null) return;
        // A value of 0.25 with a duration of 120 seeks to 30.
        m_MediaPlayer.Seek(value * m_MediaPlayer.Duration);
    }

    public bool IsPlaying() => m_IsPlaying;

    public float GetProgress()
    {
        // Returns 0 when nothing is open or the duration is not yet known, which also keeps the
        // division below from dividing by zero.
        if (m_MediaPlayer == null || m_MediaPlayer.VideoPath.Length == 0 || m_MediaPlayer.Duration <= 0) return 0;
        return (float)Math.Clamp(m_MediaPlayer.CurrentTime / m_MediaPlayer.Duration, 0, 1);
    }

    public void CreateRenderTexture(RectTransform rect)
    {
        var size = rect.rect;
        // The casts drop fractions, so a width of 640.8 gives a target 640 wide.
        m_RenderTexture = new RenderTarget((int)size.width, (int)size.height);
        if (m_ScreenView != null) m_ScreenView.renderTarget = m_RenderTexture;
    }

    public void VideoPleyr_loopPointReached(VideoPlayer player) => Pause();

    // The label understands colour tags but not font or underline tags.
    public static string CleanSubtitle(string? text) =>
        (text ?? "")
            .Replace("<font color=", "<color=", StringComparison.Ordinal)
            .Replace("</font>", "</color>", StringComparison.Ordinal)
            .Replace("<u>", "", StringComparison.Ordinal)
            .Replace("</u>", "", StringComparison.Ordinal);

    public void SetSubtitle()
    {
        string text = CleanSubtitle(m_MediaPlayer?.SubtitleText);
        // An empty line switches the background image off, although its object is made active
        // again below after OnVideoEvent hid it.
        if (m_SubtitleBG != null) m_SubtitleBG.enabled = text.Length > 0;
        if (m_SubtitleText != null) m_SubtitleText.text = text;
        m_SubtitleBG?.gameObject.SetActive(true);
    }

    // After the player's own update, so the bars show this frame's position.
    protected override void LateUpdate()
    {
        var player = m_MediaPlayer;
        // The control shows what the player does, whatever asked it (end of the video, a failure, a seek).
        if (player != null && !m_IsSeeking) SetPlaying(PlayerPlays);
        // Until the duration is known the bars keep their last values, as every share below is
        // divided by it.
        if (player == null || !player.HasMediaInfo || player.Duration <= 0) return;
        float p = (float)Math.Clamp(player.CurrentTime / player.Duration, 0, 1);
        if (!m_IsSeeking && _videoSeekSlider != null) _videoSeekSlider.value = p;
        if (_bufferedSliderRect == null || !player.IsBuffering) return;

        float b = player.BufferingProgress;
        float start = 0, end = b;
        // A positive progress value is drawn from 0 to b. Otherwise the first buffered range is
        // used: 30 to 60 of a duration of 120 gives start 0.25 and end 0.5. Further ranges are not
        // drawn.
        if (b <= 0 && player.BufferedRanges.Count > 0)
        {
            var range = player.BufferedRanges[0];
            start = (float)(range.start / player.Duration);
            end = (float)(range.end / player.Duration);
        }
        if (_bufferedSliderImage is { type: ImageType.Filled } filled)
        {
            filled.fillAmount = p;
            _bufferedSliderRect.anchorMin = Vector2.Zero;
            _bufferedSliderRect.anchorMax = Vector2.One;
        }
        else
        {
            // Anchors are shares of the parent's width, so 0.25 and 0.5 span its second quarter.
            _bufferedSliderRect.anchorMin = new Vector2(start, 0);
            _bufferedSliderRect.anchorMax = new Vector2(end, 1);
        }
    }

    private IEnumerator OpenAtEndOfFrame()
    {
        // The address is read after this wait, so the value current at the end of the frame is the
        // one opened; the player is checked again for the same reason.
        yield return new WaitForEndOfFrame();
        if (m_MediaPlayer == null) yield break;
        m_MediaPlayer.Open(m_CurrentUrl, autoPlay: true);
        m_MediaPlayer.EnableSubtitles(m_SubtitleUrl);
    }

    private void OnVideoEvent(VideoPlayer player, VideoEvent e)
    {
        Log.Info("Event: " + e);
        switch (e)
        {
            case VideoEvent.FirstFrameReady:
                ShowThumbnail(false);
                SetPlaying(true);
                break;
            case VideoEvent.SubtitleChange:
                // Hides the old line at once; SetSubtitle reads the new text from the player 0.1
                // seconds later and shows the background again.
                m_SubtitleBG?.gameObject.SetActive(false);
                Invoke(nameof(SetSubtitle), 0.1f);
                break;
            case VideoEvent.Stalled:
                ShowThumbnail(true);
                break;
            case VideoEvent.Unstalled:
                ShowThumbnail(false);
                break;
            case VideoEvent.Error:
                Log.Warning($"video cannot play: {player.LastError}");
                SetPlaying(false);
                // Only the decoder's missing-FFmpeg message selects the no-decoder text; any other
                // error gets the general one.
                ShowError(LocalizationManager.Localize(player.LastError == FfmpegVideoDecoder.MISSING_FFMPEG ? NO_DECODER_KEY : ERROR_KEY));
                break;
        }
    }

    // A video that cannot play at all (no decoder installed, address refused) says so on the subtitle line in
    // the learner's language (the decoder's own words go to the log); a stall is not an error and only shows the still.
    private void ShowError(string message)
    {
        // A subtitle update still pending from the last 0.1 seconds would overwrite the message.
        // An empty message clears the line and switches its background off.
        CancelInvoke(nameof(SetSubtitle));
        if (m_SubtitleText != null) m_SubtitleText.text = message;
        if (m_SubtitleBG == null) return;
        m_SubtitleBG.enabled = message.Length > 0;
        m_SubtitleBG.gameObject.SetActive(true);
    }

    private void SetPlaying(bool playing)
    {
        // The sprite shows what a press will do, so a playing video shows the pause sprite.
        if (m_PlayButtonImage != null) m_PlayButtonImage.sprite = playing ? m_PauseSprite : m_PlaySprite;
        m_IsPlaying = playing;
    }

    private void ShowThumbnail(bool shown)
    {
        if (m_Thumbnail == null) return;
        m_Thumbnail.gameObject.SetActive(shown);
        m_Thumbnail.enabled = shown;
    }
}
