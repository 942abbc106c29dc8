/*
 * Builds, places and fills the panel that shows the web view's state. ShowPanel is the way in: it
 * creates the objects on first use, activates them, then places and refreshes them. PlacePanel and
 * RefreshPanel are also called when the frame or page state changes, and do nothing while no panel
 * exists, so a page can load before anything is shown. The panel is a root object of its own, so
 * hiding and destroying it has to be done explicitly from the component's lifecycle methods.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// The panel of the web view: its own canvas above the application's, so that it lies over everything as a
// native view would, placed over the view's frame.
public sealed partial class QoWebView
{
    /// <summary>
    /// The canvas sorting order: a canvas with a higher one is drawn over the panel.
    /// </summary>
    private const int PANEL_ORDER = 900;
    private const float BAR_HEIGHT = 104f;

    private GameObject? m_Panel;
    private RectTransform? m_FrameRect;
    private Image? m_Surface;
    private QoShadow? m_Shadow;
    private Text? m_Title;
    private Text? m_Body;
    private Text? m_Status;
    private QoButton? m_Close;
    private QoButton? m_Browser;
    private ScrollRect? m_Scroll;

    // The view's own words, in the two languages of the application (its chrome, not page content).
    private static string Word(string korean, string english) => LocalizationManager.Language == "Korean" ? korean : english;

    /// <summary>
    /// Null until the panel has been built by the first ShowPanel(true) on an enabled component.
    /// </summary>
    public QoButton? closeButton => m_Close;
    public QoButton? browserButton => m_Browser;

    private void ShowPanel(bool show)
    {
        if (!show)
        {
            if (m_Panel) m_Panel!.SetActive(false);
            return;
        }
        // While the component is disabled nothing is built, but Show has already set isVisible, so
        // OnEnable calls here again and the panel appears then.
        if (!isActiveAndEnabled) return;
        EnsurePanel();
        m_Panel!.SetActive(true);
        PlacePanel();
        RefreshPanel();
    }

    private void DestroyPanel()
    {
        if (m_Panel) Destroy(m_Panel);
        m_Panel = null;
    }

    /// <summary>
    /// Builds the object tree once and keeps it. A later call returns at once, so the button
    /// listeners are not added twice.
    /// </summary>
    private void EnsurePanel()
    {
        if (m_Panel) return;
        var root = new GameObject($"WebView ({name})", true);
        root.AddComponent<Canvas>().sortingOrder = PANEL_ORDER;
        m_Panel = root;

        var frameObject = QoUi.Node("Frame", root.transform);
        m_FrameRect = QoUi.Rect(frameObject);
        m_Shadow = frameObject.AddComponent<QoShadow>();
        m_Surface = QoUi.AddImage(frameObject, QoStyle.Surface, QoStyle.RadiusCard, raycast: true);

        var bar = QoUi.Node("Bar", frameObject.transform);
        QoUi.TopBand(bar, 0, BAR_HEIGHT, 0, 0);
        m_Title = QoUi.Label(bar.transform, "Title", "", QoStyle.FontHeading, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true);
        m_Title.horizontalOverflow = HorizontalWrapMode.Overflow;
        // The browser button reaches 112 + 300 = 412 units in from the right, so an inset of 460
        // keeps the title clear of it. Overflow keeps a long title on one line.
        QoUi.Stretch(m_Title.gameObject, QoStyle.Space5, 0, 460, 0);
        m_Title.gameObject.AddComponent<RectMask>();

        m_Close = QoUi.CloseButton(bar.transform);
        QoUi.Place(m_Close.gameObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-QoStyle.Space4, 0), new Vector2(64, 64));
        // Hide comes first, so a listener of onClose already finds isVisible false and may show
        // the view again.
        m_Close.OnClick.AddListener(() =>
        {
            Hide();
            onClose?.Invoke();
        });

        m_Browser = QoUi.Button(bar.transform, "OpenInBrowser", "", QoStyle.Look.Secondary, QoStyle.FontCaption + 2);
        QoUi.Place(m_Browser.gameObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-112, 0), new Vector2(300, 64));
        m_Browser.OnClick.AddListener(() => OpenInBrowser());

        var divider = QoUi.Node("Divider", frameObject.transform);
        QoUi.TopBand(divider, BAR_HEIGHT, 2, 0, 0);
        QoUi.AddImage(divider, QoStyle.Divider);

        var viewport = QoUi.Node("Viewport", frameObject.transform);
        QoUi.Stretch(viewport, QoStyle.Space5, QoStyle.Space4, QoStyle.Space5, BAR_HEIGHT + QoStyle.Space4);
        // Invisible, but it takes pointer hits, which lets a drag on empty space scroll; the text
        // itself has raycasts off.
        QoUi.AddImage(viewport, Color.clear, raycast: true);
        viewport.AddComponent<RectMask>();
        var content = QoUi.Node("Content", viewport.transform);
        // The height of 100 is only a start: the ContentSizeFitter sets it to the height of the
        // text, which gives the scroll range.
        QoUi.TopBand(content, 0, 100, 0, 0);
        m_Body = content.AddComponent<Text>();
        m_Body.fontSize = QoStyle.FontBody;
        m_Body.color = QoStyle.TextBody;
        m_Body.lineSpacing = 1.45f;
        // Page text is shown literally, so something like <b> left after entity decoding is not
        // read as formatting.
        m_Body.supportRichText = false;
        m_Body.raycastTarget = false;
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        m_Scroll = viewport.AddComponent<ScrollRect>();
        m_Scroll.viewport = QoUi.Rect(viewport);
        m_Scroll.content = QoUi.Rect(content);
        m_Scroll.horizontal = false;
        m_Scroll.movementType = ScrollMovement.Clamped;

        m_Status = QoUi.Label(frameObject.transform, "Status", "", QoStyle.FontBody, QoStyle.TextMuted);
        QoUi.Stretch(m_Status.gameObject, QoStyle.Space5, QoStyle.Space5, QoStyle.Space5, BAR_HEIGHT + QoStyle.Space5);
    }

    private void PlacePanel()
    {
        if (!m_Panel || m_FrameRect is null) return;
        var app = gameObject.App;
        // No frame means the whole screen, where rounded corners and a shadow have no place.
        if (m_Frame is not { } f)
        {
            QoUi.Stretch(m_FrameRect.gameObject);
            m_Surface!.cornerRadius = 0;
            m_Shadow!.enabled = false;
            return;
        }
        float s = m_Panel!.GetComponent<Canvas>()!.scaleFactor;
        var rt = m_FrameRect;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        // The frame is in screen pixels with y downwards, the anchors are at the bottom left in
        // canvas units. On a screen 1080 high with scale 2, a frame at y 100 and 500 high gets
        // (1080 - 100 - 500) / 2 = 240.
        rt.anchoredPosition = new Vector2(f.x / s, (app.ScreenHeight - f.y - f.height) / s);
        rt.sizeDelta = new Vector2(f.width / s, f.height / s);
        m_Surface!.cornerRadius = QoStyle.RadiusCard;
        m_Shadow!.Set(QoStyle.PopupShadow, QoStyle.RadiusCard);
        m_Shadow.enabled = true;
    }

    /// <summary>
    /// Copies the whole state into the widgets each time, so a panel built late or shown again
    /// catches up, including with a language changed meanwhile.
    /// </summary>
    private void RefreshPanel()
    {
        if (!m_Panel) return;
        m_Close!.gameObject.SetActive(showCloseButton);
        m_Browser!.m_Text!.text = Word("브라우저에서 열기", "Open in browser");
        m_Browser.gameObject.SetActive(state is PageState.Loaded or PageState.Failed or PageState.Loading);
        // A page without a title shows its host. A refused address may not parse as an absolute
        // URI, and then the title stays empty.
        m_Title!.text = pageTitle.Length > 0 ? pageTitle : Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.Host : "";
        m_Body!.text = state == PageState.Loaded ? pageText : "";
        m_Status!.text = state switch
        {
            PageState.Loading => Word("불러오는 중…", "Loading…"),
            PageState.Failed => Word("페이지를 불러오지 못했습니다.", "The page could not be loaded."),
            PageState.Refused => Word("이 주소는 열 수 없습니다.", "This address cannot be opened."),
            PageState.Loaded when pageText.Length == 0 => Word("표시할 내용이 없습니다.", "This page has no text to show."),
            _ => "",
        };
        // 1 is the top. Resetting while a page loads lets its text start there; a loaded page is
        // left alone, so hiding and showing the panel keeps the reader's place.
        if (state != PageState.Loaded) m_Scroll!.verticalNormalizedPosition = 1;
    }
}
