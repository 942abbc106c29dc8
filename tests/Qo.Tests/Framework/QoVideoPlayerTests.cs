/*
 * Tests the video page from the address it builds to its subtitles, seek bar, error message and
 * closing. A scripted decoder stands in for real decoding: the test says when the video is known,
 * how many frames exist and when an error occurs, and a loopback server supplies subtitles.
 * BuildPage wires a hidden page by hand, and Open brings it to a playing state in the order the
 * page needs. Server hosts, texts and the user's token are static state, so the constructor sets
 * them for each test.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Hosting;
using Qo.Engine.Rendering;
using Qo.Engine.Ui;
using Qo.Engine.Video;
using Qo.Model;
using Qo.PPE;
using Qo.TestKit;

namespace Qo.Tests.Framework;

/// <summary>
/// Keeps these tests from running in parallel with others of the collection, because they rewrite
/// the static hosts and texts.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class QoVideoPlayerTests : IDisposable
{
    /// <summary>
    /// One frame is 0.05 s, so a decoded video at 10 frames a second advances one picture for every
    /// two application frames.
    /// </summary>
    private readonly QoTestApp m_App = new(frameSeconds: 0.05f);
    private readonly LoopbackWebServer m_Server = new();
    private readonly ScriptedVideoDecoder m_Decoder = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so both hosts are saved before it
    /// overwrites them.
    /// </summary>
    private readonly string m_AssetHost = QoConfig.WWW_ASSET_SERVER;
    private readonly string m_TestHost = QoConfig.WWW_TEST_ASSET_SERVER;
    private readonly Texture m_Still = new("still", 1, 1, new byte[4]);
    private readonly QoVideoPlayer m_Page;
    private readonly QoVideoSeekBar m_SeekBar;
    /// <summary>
    /// Counts runs of the close callback, which lets a test tell one call from two.
    /// </summary>
    private int m_Closed;

    public QoVideoPlayerTests()
    {
        QoConfig.WWW_ASSET_SERVER = m_Server.Host;
        QoConfig.WWW_TEST_ASSET_SERVER = "https://test-assets.example.test";
        // LanguageFlag supplies the language ending of the subtitle file, as in hand_en.srt.
        LocalizationManager.LoadSheet(CsvTable.Parse("Key,Korean,English\nLanguageFlag,ko,en"));
        // The "&" is there to be escaped: left as it is, it would end the token parameter in the
        // address.
        Me.Instance.Token = "tok&en";
        (m_Page, m_SeekBar) = BuildPage();
    }

    public void Dispose()
    {
        QoConfig.WWW_ASSET_SERVER = m_AssetHost;
        QoConfig.WWW_TEST_ASSET_SERVER = m_TestHost;
        LocalizationManager.Reset();
        m_Server.Dispose();
        m_App.Dispose();
    }

    /// <summary>
    /// A slash at the end of the host is not doubled. Inside the name "/" still separates folders,
    /// but a space, "?" and "#" are escaped, as the last two would otherwise begin a query or
    /// fragment.
    /// </summary>
    [Theory]
    [InlineData("https://assets.example.test", "English", "hand_rub", "https://assets.example.test/ppe_video/hand_rub.mp4?token=tok%26en", "https://assets.example.test/ppe_video/hand_rub_en.srt?token=tok%26en")]
    [InlineData("https://assets.example.test/", "Korean", "gown/step 1", "https://assets.example.test/ppe_video/gown/step%201.mp4?token=tok%26en", "https://assets.example.test/ppe_video/gown/step%201_ko.srt?token=tok%26en")]
    [InlineData("http://10.0.0.2:8080", "English", "a?b#c", "http://10.0.0.2:8080/ppe_video/a%3Fb%23c.mp4?token=tok%26en", "http://10.0.0.2:8080/ppe_video/a%3Fb%23c_en.srt?token=tok%26en")]
    public void AddressesCarryHostNameLanguageAndToken(string host, string language, string name, string video, string subtitles)
    {
        QoConfig.WWW_ASSET_SERVER = host;
        LocalizationManager.Language = language;
        m_Page.SetVideoData(Video(name), "Title", null);
        Assert.Equal((video, subtitles), (m_Page.m_CurrentUrl, m_Page.m_SubtitleUrl));
    }

    // The order step asks for the names the records give; the generated content must hold a video and, in each
    // language's own flag, subtitles under exactly those names.
    [Fact]
    public void EveryRecordsVideoAddressNamesAFileTheContentGeneratorWrites()
    {
        var content = Qo.Content.ContentGenerator.Build();
        // The real sheet replaces the small one, so the subtitle endings are those the application
        // uses.
        LocalizationManager.LoadSheet(CsvTable.Parse(File.ReadAllText(Path.Combine(Ppe.PpeContentFiles.DataFolder, "texts", "common.csv"))));
        // Turns an address back into a content path: drops the host and its slash, cuts at the
        // query and undoes the escaping, leaving something like ppe_video/hand.mp4.
        string Served(string url) => Uri.UnescapeDataString(url[(m_Server.Host.TrimEnd('/').Length + 1)..url.IndexOf('?', StringComparison.Ordinal)]);
        foreach (string record in Ppe.PpeContentFiles.Names)
        {
            foreach (var video in Ppe.PpeContentFiles.Read(record).videoData)
            {
                foreach (string language in new[] { "Korean", "English" })
                {
                    LocalizationManager.Language = language;
                    m_Page.SetVideoData(video, "Title", null);
                    Assert.Contains(Served(m_Page.m_CurrentUrl), content.VideoPaths);
                    Assert.True(content.Files.ContainsKey(Served(m_Page.m_SubtitleUrl)), $"{record}: {m_Page.m_SubtitleUrl} names no generated subtitles");
                }
            }
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("assets.example.test")]
    [InlineData("myhttp-mirror/videos")]
    [InlineData("files/https/assets")]
    [InlineData("ftp://assets.example.test")]
    [InlineData("http://")]
    public void AHostThatIsNotAWebAddressGivesWayToTheTestHostForTheRun(string host)
    {
        QoConfig.WWW_ASSET_SERVER = host;
        m_Page.SetVideoData(Video("v"), "Title", null);
        Assert.StartsWith("https://test-assets.example.test/ppe_video/v.mp4", m_Page.m_CurrentUrl);

        m_Page.SetVideoData(Video("w"), "Title", null);
        // The fallback is written into the setting itself, which is why the second video uses it
        // without another check of the bad host.
        Assert.Equal("https://test-assets.example.test", QoConfig.WWW_ASSET_SERVER);
        Assert.StartsWith("https://test-assets.example.test/ppe_video/w.mp4", m_Page.m_CurrentUrl);
    }

    /// <summary>
    /// A font tag becomes a color tag with its value kept as written, quotes included. Underline
    /// tags vanish while the text between them stays.
    /// </summary>
    [Theory]
    [InlineData("<font color=#ff0000>Wash</font> your <u>hands</u>", "<color=#ff0000>Wash</color> your hands")]
    [InlineData("<font color=\"yellow\">A</font><font color=red>B</font>", "<color=\"yellow\">A</color><color=red>B</color>")]
    [InlineData("plain\nsecond line", "plain\nsecond line")]
    [InlineData("<u></u>", "")]
    [InlineData(null, "")]
    public void SubtitlesKeepColourAndLoseFontAndUnderlineTags(string? raw, string shown) =>
        Assert.Equal(shown, QoVideoPlayer.CleanSubtitle(raw));

    [Fact]
    public void TheVideoOpensAtTheEndOfTheFrameAndItsSubtitlesFollowPlayback()
    {
        LocalizationManager.Language = "English";
        // The second cue has no text, so nothing may be displayed once the first one ends at 0.4
        // s.
        m_Server.Serve("/ppe_video/hand_en.srt", "1\n00:00:00,100 --> 00:00:00,400\n<font color=#00ff00>Rub</font> <u>palms</u>\n\n2\n00:00:00,500 --> 00:00:00,600\n\n");
        m_Page.SetVideoData(Video("hand"), "Hand rub", () => m_Closed++);
        Assert.False(m_Page.gameObject.activeSelf);

        m_Page.ShowVideo();
        Assert.True(m_Page.gameObject.activeSelf);
        // ShowVideo activates the page at once but leaves the decoder alone until the frame has
        // run.
        Assert.Empty(m_Decoder.Starts);
        m_App.Frames(1);
        Assert.Equal([(m_Page.m_CurrentUrl, 0.0)], m_Decoder.Starts);
        // The subtitles come over a real connection, so the number of frames they need is not
        // fixed.
        m_App.WaitUntil(() => m_Page.m_MediaPlayer!.HasSubtitles, "the subtitles to load");
        Assert.Contains("/ppe_video/hand_en.srt?token=tok%26en", m_Server.Requests);
        Assert.True(m_Page.m_Thumbnail!.gameObject.activeSelf);

        // Until now the still covered the page; the first decoded frames are what hides it.
        m_Decoder.Probe(fps: 10, duration: 1, frames: 10);
        m_App.Frames(1);
        Assert.False(m_Page.m_Thumbnail.gameObject.activeSelf);
        Assert.True(m_Page.IsPlaying());
        Assert.Same(m_Page.m_PauseSprite, m_Page.m_PlayButtonImage!.sprite);

        m_App.WaitUntil(() => m_Page.m_SubtitleText!.text.Length > 0, "the first subtitle", 20);
        Assert.Equal("<color=#00ff00>Rub</color> palms", m_Page.m_SubtitleText!.text);
        Assert.True(m_Page.m_SubtitleBG!.enabled && m_Page.m_SubtitleBG.gameObject.activeSelf);

        m_App.WaitUntil(() => m_Page.m_SubtitleText.text.Length == 0, "the subtitle to end", 20);
        // The background is switched off with the text, or an empty box would remain over the
        // picture.
        Assert.False(m_Page.m_SubtitleBG.enabled);
    }

    /// <summary>
    /// Pressing the bar pauses, and releasing it seeks to the slider's value. Playback resumes only
    /// if the video was playing when the bar was pressed.
    /// </summary>
    [Fact]
    public void HoldingTheSeekBarStopsItFollowingAndReleasingResumesOnlyAPlayingVideo()
    {
        var player = Open();
        m_App.Frames(4);
        // Four frames of 0.05 s are 0.2 s, a fifth of the one-second video.
        Assert.Equal(0.2f, m_Page._videoSeekSlider!.value, 3);

        m_SeekBar.OnPointerDown(new PointerEventData());
        Assert.False(m_Page.IsPlaying());
        m_Page._videoSeekSlider.value = 0.5f;
        // Two frames in which a page that still followed playback would pull the slider back from
        // 0.5.
        m_App.Frames(2);
        Assert.Equal(0.5f, m_Page._videoSeekSlider.value, 3);

        m_SeekBar.OnPointerUp(new PointerEventData());
        Assert.Equal(0.5, m_Decoder.Starts[^1].start, 6);
        Assert.True(m_Page.IsPlaying() && player.IsPlaying);

        m_Page.Pause();
        m_SeekBar.OnPointerDown(new PointerEventData());
        m_Page._videoSeekSlider.value = 0.25f;
        m_SeekBar.OnPointerUp(new PointerEventData());
        // The seek restarts the decoder at 0.25 even though the video stays paused, so the new
        // position takes effect.
        Assert.Equal(0.25, m_Decoder.Starts[^1].start, 6);
        Assert.False(m_Page.IsPlaying() || player.IsPlaying);
        Assert.Same(m_Page.m_PlaySprite, m_Page.m_PlayButtonImage!.sprite);
    }

    [Fact]
    public void TappingTheTrackSeeksThere()
    {
        var player = Open();
        var track = (RectTransform)m_Page._videoSeekSlider!.transform;
        track.sizeDelta = new Vector2(1000, 40);
        // The size was only just set, so layout has to run before the track's screen rectangle is
        // read.
        m_App.Host.Layout();
        var r = track.ScreenRectYDown;

        m_App.Tap(new Vector2(r.x + 0.75f * r.width, r.y + r.height / 2));

        Assert.Equal(0.75, m_Decoder.Starts[^1].start, 2);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void AStallShowsTheStillUntilFramesComeBack()
    {
        // Only two of the ten frames exist, 0.2 s of picture, and the next ten application frames
        // last 0.5 s, so playback runs dry.
        Open(frames: 2);
        m_App.Frames(10);
        Assert.True(m_Page.m_Thumbnail!.gameObject.activeSelf);
        Assert.True(m_Page.m_Thumbnail.enabled);

        m_Decoder.Produce(5);
        m_App.Frames(1);
        Assert.False(m_Page.m_Thumbnail.gameObject.activeSelf);
    }

    [Fact]
    public void TheBufferedBarSpansTheDecodedShareOfTheVideo()
    {
        Open(frames: 4);
        var bar = m_Page._bufferedSliderRect!;
        // Four decoded frames at 10 a second are 0.4 s of a one-second video, hence the right
        // anchor at 0.4.
        Assert.Equal((0f, 0.4f), (bar.anchorMin.X, bar.anchorMax.X));

        // BuildPage sets only the rectangle; the page finds this image itself. With a filled image
        // the bar keeps its full width and shows playback progress through fillAmount instead.
        m_Page._bufferedSliderImage!.type = ImageType.Filled;
        m_App.Frames(2);
        Assert.Equal((0f, 1f), (bar.anchorMin.X, bar.anchorMax.X));
        Assert.Equal(m_Page.GetProgress(), m_Page._bufferedSliderImage.fillAmount, 3);
    }

    /// <summary>
    /// The callback must run exactly once whether or not the video is playing, and the player must
    /// be stopped along with the page.
    /// </summary>
    [Fact]
    public void ClosingWhilePausedStillRunsTheCallbackAndHidesThePage()
    {
        Open();
        m_Page.ClickPlayPauseButton();
        Assert.False(m_Page.IsPlaying());

        m_Page.Close();
        Assert.Equal(1, m_Closed);
        Assert.False(m_Page.gameObject.activeSelf);
        Assert.False(m_Page.m_MediaPlayer!.IsPlaying);
    }

    [Fact]
    public void WithoutAnAddressShowVideoDoesNothing()
    {
        // No SetVideoData came before, so there is no address. The page must stay hidden and the
        // decoder untouched.
        m_Page.ShowVideo();
        m_App.Frames(2);
        Assert.False(m_Page.gameObject.activeSelf);
        Assert.Empty(m_Decoder.Starts);
    }

    // The message is the learner's language, the control shows play (nothing plays), and play tries again.
    [Theory]
    [InlineData("Korean", FfmpegVideoDecoder.MISSING_FFMPEG, QoVideoPlayer.NO_DECODER_KEY)]
    [InlineData("English", FfmpegVideoDecoder.MISSING_FFMPEG, QoVideoPlayer.NO_DECODER_KEY)]
    [InlineData("Korean", "HTTP error 404 Not Found", QoVideoPlayer.ERROR_KEY)]
    [InlineData("English", "Connection refused", QoVideoPlayer.ERROR_KEY)]
    public void AVideoThatCannotPlaySaysSoInTheLearnersLanguageAndPlayTriesAgain(string language, string error, string key)
    {
        // Uses the real sheet, so the test also fails if a message lacks a translation.
        LocalizationManager.LoadSheet(CsvTable.Parse(File.ReadAllText(Path.Combine(Ppe.PpeContentFiles.DataFolder, "texts", "common.csv"))));
        LocalizationManager.Language = language;
        m_Page.SetVideoData(Video("v"), "Title", null);
        m_Page.ShowVideo();
        m_App.Frames(2);
        // The control shows pause while the video is still opening, so the later change to play is
        // caused by the error.
        Assert.Same(m_Page.m_PauseSprite, m_Page.m_PlayButtonImage!.sprite);
        m_Decoder.Error = error;
        m_App.Frames(1);

        string shown = m_Page.m_SubtitleText!.text;
        Assert.Equal(LocalizationManager.Localize(key), shown);
        // Rules out that the key itself is displayed, which the comparison above would let
        // through.
        Assert.NotEqual(key, shown);
        // The range is that of the Hangul syllables: the Korean message must contain some and the
        // English one none.
        Assert.Equal(language == "Korean", shown.Any(c => c is >= '\uAC00' and <= '\uD7A3'));
        Assert.True(m_Page.m_SubtitleBG!.enabled && m_Page.m_SubtitleBG.gameObject.activeSelf);
        // Repeated over several frames, because a page that updates its control each frame could
        // switch it back.
        for (int i = 0; i < 5; i++)
        {
            m_App.Frames(1);
            Assert.False(m_Page.IsPlaying());
            Assert.Same(m_Page.m_PlaySprite, m_Page.m_PlayButtonImage.sprite);
        }

        // Cleared before the press so that the second attempt can succeed. The old message must be
        // gone immediately, before another frame runs.
        m_Decoder.Error = null;
        m_Page.ClickPlayPauseButton();
        Assert.Equal(2, m_Decoder.Starts.Count);
        Assert.Equal("", m_Page.m_SubtitleText.text);
        m_Decoder.Probe(fps: 10, duration: 1, frames: 10);
        m_App.Frames(2);
        Assert.True(m_Page.IsPlaying());
        Assert.Same(m_Page.m_PauseSprite, m_Page.m_PlayButtonImage.sprite);
    }

    [Fact]
    public void TheControlFollowsTheEndOfTheVideo()
    {
        Open(frames: 3);
        // Adds no frames but marks the end, which is what separates a finished video from one that
        // has stalled.
        m_Decoder.Produce(0, ending: true);
        m_App.WaitUntil(() => m_Page.m_MediaPlayer!.IsFinished, "the end of the video", 40);
        // One more frame lets the page notice that the player has finished.
        m_App.Frames(1);
        Assert.False(m_Page.IsPlaying());
        Assert.Same(m_Page.m_PlaySprite, m_Page.m_PlayButtonImage!.sprite);
    }

    /// <summary>
    /// The order matters: the address first, then showing the page, then a frame in which the
    /// decoder starts, and only then the probe that answers it. The last frame lets the page see
    /// the pictures. With fewer than 10 frames the one-second video is only partly decoded.
    /// </summary>
    private VideoPlayer Open(int frames = 10)
    {
        m_Page.SetVideoData(Video("v"), "Title", () => m_Closed++);
        m_Page.ShowVideo();
        m_App.Frames(1);
        m_Decoder.Probe(fps: 10, duration: 1, frames: frames);
        m_App.Frames(1);
        return m_Page.m_MediaPlayer!;
    }

    /// <summary>
    /// The address field holds just a name; the page adds host, folder, ending and token.
    /// </summary>
    private PPE_VideoData Video(string name) => new() { streamingUrl = name, thumbnail = m_Still };

    private (QoVideoPlayer page, QoVideoSeekBar seekBar) BuildPage()
    {
        var canvas = new GameObject("Canvas", true);
        canvas.AddComponent<Canvas>();
        var root = Child(canvas, "VideoPage");
        ((RectTransform)root.transform).Stretch();
        // The page is hidden while its parts are attached, and showing it is left to ShowVideo.
        root.SetActive(false);
        var page = root.AddComponent<QoVideoPlayer>();
        page.m_MediaPlayer = Child(root, "Media").AddComponent<VideoPlayer>();
        // Each request gets the same decoder, so Starts collects the restarts caused by seeking or
        // trying again.
        page.m_MediaPlayer.DecoderFactory = () => m_Decoder;
        page.m_Thumbnail = Child(root, "Thumbnail").AddComponent<RawImage>();
        page.m_Title = Child(root, "Title").AddComponent<Text>();
        page.m_PlayButtonImage = Child(root, "PlayPause").AddComponent<Image>();
        // Both sprites use the same picture; the tests tell them apart by reference.
        page.m_PlaySprite = new Sprite(m_Still, name: "play");
        page.m_PauseSprite = new Sprite(m_Still, name: "pause");
        page.m_SubtitleText = Child(root, "Subtitle").AddComponent<Text>();
        page.m_SubtitleBG = Child(root, "SubtitleBG").AddComponent<Image>();
        var buffered = Child(root, "Buffered");
        buffered.AddComponent<Image>();
        page._bufferedSliderRect = (RectTransform)buffered.transform;
        var seek = Child(root, "Seek");
        seek.AddComponent<Image>();
        page._videoSeekSlider = seek.AddComponent<Slider>();
        // Sits on the slider's own object, so a press on the track reaches both the slider and the
        // seek bar.
        var seekBar = page._videoSeekSlider.gameObject.AddComponent<QoVideoSeekBar>();
        seekBar.m_VideoPlayer = page;
        return (page, seekBar);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        // The second argument gives the object a RectTransform, which BuildPage relies on when it
        // casts the transforms.
        var go = new GameObject(name, true);
        go.transform.SetParent(parent.transform, false);
        return go;
    }
}
