/*
 * Builds the video page in code and registers the builder as a template. Build makes the visible
 * parts first, from the scrim at the back to the seek bar, then adds the player component and
 * hands it the parts it works with. The buttons and the seek bar are tied to that same component,
 * so user input ends up there.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Ui;
using Qo.Engine.Video;

namespace Qo;

public sealed partial class QoVideoPlayer
{
    public const string TEMPLATE = "UI/QoVideoPlayer";

    /// <summary>
    /// Only the builder is handed over here; the page can be instantiated from an App once this has
    /// run for it.
    /// </summary>
    public static void Register(App app) => app.Templates.Register(TEMPLATE, Build);

    // The tutorial video page: a card over a scrim with the title, the picture (16:9), the subtitle line,
    // play/pause, the seek bar over its buffered bar, and a close button. It starts hidden; ShowVideo opens it.
    private static GameObject Build()
    {
        var root = QoUi.Node("QoVideoPlayer", null);
        QoUi.Stretch(root);
        QoUi.Scrim(root.transform);
        var card = QoUi.Card(root.transform, "Card", QoStyle.RadiusPopup, QoStyle.PopupShadow);
        QoUi.Place(card.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1440, 960));

        var title = QoUi.Label(card.transform, "Title", "", QoStyle.FontTitle, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true);
        QoUi.TopBand(title.gameObject, QoStyle.Space4, 64, QoStyle.Space5, 140);
        var close = QoUi.CloseButton(card.transform);
        QoUi.Place(close.gameObject, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-QoStyle.Space4, -QoStyle.Space3), new Vector2(80, 80));

        var screen = QoUi.Panel(card.transform, "Screen", Color.black, QoStyle.RadiusControl);
        QoUi.Place(screen.gameObject, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(1280, 720));
        var media = QoUi.Node("Media", screen.transform);
        QoUi.Stretch(media);
        var player = media.AddComponent<VideoPlayer>();
        var display = media.AddComponent<VideoDisplay>();
        display.player = player;
        // Media and thumbnail both fill the screen panel. The thumbnail is the later sibling, so
        // it covers the video picture while it is shown, and the subtitle band lies over both.
        var still = QoUi.Node("Thumbnail", screen.transform);
        QoUi.Stretch(still);
        var thumbnail = still.AddComponent<RawImage>();

        var subtitleBg = QoUi.Panel(screen.transform, "SubtitleBG", new Color(0, 0, 0, 0.6f), QoStyle.RadiusControl);
        QoUi.BottomBand(subtitleBg.gameObject, QoStyle.Space3, 96, 120, 120);
        var subtitle = QoUi.Label(subtitleBg.transform, "Subtitle", "", QoStyle.FontBody, Color.white, TextAnchor.MiddleCenter);
        QoUi.Stretch(subtitle.gameObject, QoStyle.Space2, 4, QoStyle.Space2, 4);

        var play = QoUi.Button(card.transform, "PlayPause", "", QoStyle.Look.Primary, radius: QoStyle.RadiusPill);
        QoUi.Place(play.gameObject, new Vector2(0, 0), new Vector2(0, 0), new Vector2(QoStyle.Space5, QoStyle.Space4), new Vector2(72, 72));
        var glyph = QoUi.Node("Glyph", play.transform);
        QoUi.Place(glyph, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(32, 32));
        var glyphImage = glyph.AddComponent<Image>();
        glyphImage.color = Color.white;

        var track = QoUi.Panel(card.transform, "Seek", QoStyle.Divider, 6, raycast: true);
        // The play button is 72 high and stands at Space4, so its middle is at Space4 + 36; with
        // the pivot at half height the bar is centred on it. It runs from 160 to 1390 of the
        // card's 1440 width.
        QoUi.Place(track.gameObject, new Vector2(0, 0), new Vector2(0, 0.5f), new Vector2(160, QoStyle.Space4 + 36), new Vector2(1230, 12));
        var buffered = QoUi.Panel(track.transform, "Buffered", QoStyle.Outline, 6);
        var bufferedRect = QoUi.Rect(buffered.gameObject);
        // Both anchors start at x = 0 with no offsets, so the bar has no width yet. Its width
        // follows anchorMax.X as a share of the track: 0.5 would cover 615 of the 1230 units.
        bufferedRect.anchorMin = Vector2.Zero;
        bufferedRect.anchorMax = new Vector2(0, 1);
        bufferedRect.offsetMin = bufferedRect.offsetMax = Vector2.Zero;
        var fill = QoUi.Panel(track.transform, "Fill", QoStyle.Accent, 6);
        var fillRect = QoUi.Rect(fill.gameObject);
        var handle = QoUi.Panel(track.transform, "Handle", Color.white, 16);
        QoUi.Place(handle.gameObject, new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(32, 32));
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fillRect;
        slider.handleRect = QoUi.Rect(handle.gameObject);
        var seekBar = track.gameObject.AddComponent<QoVideoSeekBar>();

        // Hidden before the page component is added, so its Awake runs on opening, with every part in place.
        root.SetActive(false);
        var page = root.AddComponent<QoVideoPlayer>();
        page.m_MediaPlayer = player;
        page.m_MediaDisplay = display;
        page.m_Thumbnail = thumbnail;
        // The still image serves as both thumbnail and screen view, so a change made through one
        // field shows in the other.
        page.m_ScreenView = thumbnail;
        page.m_Title = title;
        page.m_PlayButtonImage = glyphImage;
        page.m_PlaySprite = new Sprite(PlayGlyph(false), name: "play");
        page.m_PauseSprite = new Sprite(PlayGlyph(true), name: "pause");
        // The button starts with the play sign, as nothing is playing when the page is built.
        glyphImage.sprite = page.m_PlaySprite;
        page.m_SubtitleText = subtitle;
        page.m_SubtitleBG = subtitleBg;
        page._bufferedSliderRect = bufferedRect;
        page._videoSeekSlider = slider;
        // The seek bar needs both references: the slider it sits beside and the page that owns the
        // player.
        seekBar.m_VideoPlayer = page;
        seekBar.m_Slider = slider;
        play.OnClick.AddListener(page.ClickPlayPauseButton);
        close.OnClick.AddListener(page.Close);
        return root;
    }

    // White play triangle or pause bars on a transparent 32x32 square.
    private static Texture PlayGlyph(bool pause)
    {
        const int size = 32;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Pause is two bars, each 6 wide and 20 high, placed evenly about the middle at
                // 15.5. Play is a triangle pointing right whose half height shrinks by 0.55 per
                // column: 10.5 at x = 9 lights rows 5 to 26, and 1.15 at x = 26 lights only rows
                // 15 and 16.
                bool on = pause
                    ? (x is >= 7 and <= 12 || x is >= 19 and <= 24) && y is >= 6 and <= 25
                    : x >= 9 && x <= 26 && Math.Abs(y - 15.5f) <= (x - 9) * -0.55f + 10.5f;
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                // Alpha alone carries the shape. Clear pixels are white as well, so smoothing at
                // the edges has no dark colour to mix in.
                rgba[i + 3] = on ? (byte)255 : (byte)0;
            }
        return new Texture(pause ? "pause" : "play", size, size, rgba);
    }
}
