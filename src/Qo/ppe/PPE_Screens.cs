/*
 * Builds the PPE scene as an object tree and registers it with the templates that are instantiated
 * by name. Register comes first, because scene and templates are looked up under the names it
 * stores. Build creates the PPE_Play controller, then hangs backgrounds, steps and pause menu
 * under the canvas and stores each in a field of the controller. The backgrounds and popups made
 * here start inactive and are shown later. The helpers place an object in one of two ways: by
 * anchor and offset, or through a LayoutElement that a column or row reads.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.PPE;

// The PPE scene "5_PPE_New" and its templates, built in code with the shapes of QoStyle: the backgrounds,
// the four steps, their popups and the pause menu, wired to PPE_Play.
public static partial class PPE_Screens
{
    /// <summary>
    /// These names link Register to the components that keep a template name as a string, such as
    /// PPE_TipPopup.m_TipPrefab. Using the constant on both sides keeps the two from drifting
    /// apart.
    /// </summary>
    public const string SOCKET_ITEM = "PPE/SocketItem";
    public const string TIP_LINE = "PPE/TipLine";
    public const string TOOL_ITEM = "PPE/ToolListItem";
    public const string SELECTED_TOOL_ITEM = "PPE/SelectedToolItem";
    public const string ORDER_ITEM = "PPE/OrderListItem";
    public const string RESULT_ITEM = "PPE/ResultItem";

    private static readonly Vector2 s_Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Hands over build methods rather than finished objects. The scene lambda drops its argument
    /// because Build needs none.
    /// </summary>
    public static void Register(App app)
    {
        app.Scenes.Register(QoConfig.SCENE_PPE, _ => Build());
        app.Templates.Register(SOCKET_ITEM, BuildSocketItem);
        app.Templates.Register(TIP_LINE, BuildTipLine);
        app.Templates.Register(TOOL_ITEM, BuildToolItem);
        app.Templates.Register(SELECTED_TOOL_ITEM, BuildSelectedToolItem);
        app.Templates.Register(ORDER_ITEM, BuildOrderItem);
        app.Templates.Register(RESULT_ITEM, BuildResultItem);
        PPE_Preview.Register(app);
    }

    /// <summary>
    /// Sibling order is drawing order here, so the sequence backgrounds, steps, pause menu must be
    /// kept.
    /// </summary>
    public static PPE_Play Build()
    {
        var canvas = QoUi.MainCanvas();
        var root = canvas.transform;
        var play = new GameObject("PPE_Play").AddComponent<PPE_Play>();
        // Readers reach these by index: 0 is order, 1 is tool choice, 2 is play. Reordering the
        // array changes which one a given index shows.
        play.m_BackGrounds =
        [
            Background(root, "BG_Order", Color.FromBytes(236, 242, 248)),
            Background(root, "BG_Tool", Color.FromBytes(244, 242, 238)),
            Background(root, "BG_Play", Color.FromBytes(228, 236, 240)),
        ];
        var steps = QoUi.Node("Steps", root);
        QoUi.Stretch(steps);
        play.m_OrderUI = BuildOrder(steps.transform);
        play.m_SelectToolUI = BuildSelectTool(steps.transform);
        // Wearing and removing share one builder. Wearing discards the out value; removing passes
        // it on to BuildRemovingParts, which therefore has to follow this call.
        play.m_WearingUI = BuildPlay<PPE_WearingUI>(steps.transform, "WearingUI", out _);
        play.m_RemovingUI = BuildPlay<PPE_RemovingUI>(steps.transform, "RemovingUI", out var removingParts);
        BuildRemovingParts(play.m_RemovingUI, removingParts);
        // Needs the finished controller, because the retry and exit buttons bind to its methods.
        play.m_PausePopup = BuildPause(root, play);
        return play;
    }

    private static GameObject Background(Transform root, string name, Color color)
    {
        var bg = QoUi.Panel(root, name, color).gameObject;
        bg.SetActive(false);
        return bg;
    }

    // ---- small shared pieces

    private static GameObject Step(Transform parent, string name)
    {
        var go = QoUi.Node(name, parent);
        QoUi.Stretch(go);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Anchored and pivoted at the top left, where y grows upwards, so the negative y offset moves
    /// the title down from the edge.
    /// </summary>
    private static Text Title(Transform parent) =>
        Place(QoUi.Label(parent, "Title", "", QoStyle.FontTitle, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true),
            new Vector2(0, 1), new Vector2(0, 1), new Vector2(QoStyle.Space6, -QoStyle.Space5), new Vector2(1500, 72));

    /// <summary>
    /// Returns the component it was given, so a label can be created, placed and assigned in one
    /// expression.
    /// </summary>
    private static T Place<T>(T component, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size) where T : Component
    {
        QoUi.Place(component.gameObject, anchor, pivot, offset, size);
        return component;
    }

    /// <summary>
    /// The anchor also serves as the pivot. With anchor (1, 1) the offset therefore runs from the
    /// parent's top right corner to the button's own top right corner, and a negative offset moves
    /// it inwards.
    /// </summary>
    private static QoButton Button(Transform parent, string name, string key, QoStyle.Look look, Action onClick, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var button = Button(parent, name, key, look, onClick);
        QoUi.Place(button.gameObject, anchor, anchor, offset, size);
        return button;
    }

    // A button for a column or row, which gives it its place; the size is what it asks for there.
    private static QoButton Button(Transform parent, string name, string key, QoStyle.Look look, Action onClick, Vector2? size = null)
    {
        var button = QoUi.Button(parent, name, LocalizationManager.Localize(key), look);
        // The key stays on the label next to the text already set, so the LocalizedText component
        // knows which entry the label shows.
        button.m_Text!.gameObject.AddComponent<LocalizedText>().LocalizationKey = key;
        // Without a size no LayoutElement is added, which is what the anchored overload relies on.
        if (size is { } s) Size(button.gameObject, s.X, s.Y);
        button.OnClick.AddListener(onClick);
        return button;
    }

    private static ScrollRect Scroll(Transform parent, string name, bool horizontal, out RectTransform content, float spacing) =>
        QoUi.Scroll(parent, name, horizontal, out content, spacing);

    /// <summary>
    /// Sets the size twice: the preferred size is for a parent column or row, sizeDelta for a
    /// parent without layout. Each call adds another LayoutElement, so call it once per object.
    /// </summary>
    private static void Size(GameObject go, float w, float h)
    {
        var e = go.AddComponent<LayoutElement>();
        e.preferredWidth = w;
        e.preferredHeight = h;
        QoUi.Rect(go).sizeDelta = new Vector2(w, h);
    }

    // ---- pause menu

    private static GameObject BuildPause(Transform root, PPE_Play play)
    {
        var pause = QoUi.Button(root, "PauseButton", "II", QoStyle.Look.Secondary, radius: QoStyle.RadiusPill);
        QoUi.Place(pause.gameObject, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-QoStyle.Space5, -QoStyle.Space5), new Vector2(88, 88));
        // Created after the pause button and as its sibling, so the open popup and its scrim cover
        // that button.
        var popup = QoUi.Node("PausePopup", root);
        QoUi.Stretch(popup);
        QoUi.Scrim(popup.transform);
        var card = QoUi.Card(popup.transform, "Card", QoStyle.RadiusPopup, QoStyle.PopupShadow);
        QoUi.Place(card.gameObject, s_Centre, s_Centre, Vector2.Zero, new Vector2(560, 460));
        // The top padding of 110 keeps the band free in which the title is placed further down.
        Column(card.gameObject, QoStyle.Space4, Pad(0, 0, 110, 22), fillWidth: false);
        FitHeight(card.gameObject);
        var size = new Vector2(420, QoStyle.ControlHeight);
        Button(card.transform, "RetryButton", "PPE.Pause.Retry", QoStyle.Look.Secondary, play.ResetNoticePopup, size);
        Button(card.transform, "ExitButton", "PPE.Pause.Exit", QoStyle.Look.Secondary, play.ExitNoticePopup, size);
        // Resuming only hides the popup. Retry and exit go to PPE_Play instead, and their handlers
        // here leave the popup as it is.
        Button(card.transform, "ResumeButton", "PPE.Pause.Resume", QoStyle.Look.Primary, () => popup.SetActive(false), size);
        // The title sits in the column's top margin, outside the column.
        var title = ShellUi.Localized(card.transform, "Title", "PPE.Pause.Title", QoStyle.FontHeading, QoStyle.TextStrong, TextAnchor.MiddleCenter, true);
        QoUi.TopBand(title.gameObject, QoStyle.Space3, 64, QoStyle.Space5, QoStyle.Space5);
        // Without this the column would lay the title out as its fourth row, below the resume
        // button.
        title.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        pause.OnClick.AddListener(() =>
        {
            popup.SetActive(true);
            // Moves the popup over anything that was added to the canvas after it was built.
            popup.transform.SetAsLastSibling();
        });
        popup.SetActive(false);
        return popup;
    }

    // ---- step popup

    // Icon, up to three texts and the buttons in one column; the card grows with a longer message.
    private static StepResultPopup BuildStepPopup(Transform parent)
    {
        var root = QoUi.Node("StepResultPopup", parent);
        QoUi.Stretch(root);
        QoUi.Scrim(root.transform);
        var card = QoUi.Card(root.transform, "Card", QoStyle.RadiusPopup, QoStyle.PopupShadow);
        QoUi.Place(card.gameObject, s_Centre, s_Centre, Vector2.Zero, new Vector2(900, 560));
        // Side paddings of 40 leave 900 - 80 = 820 for the content, which is the width given to
        // the fixed rows below. Change the three numbers together.
        Column(card.gameObject, 4, Pad(40, 40, 40, QoStyle.Space4));
        FitHeight(card.gameObject);
        var popup = root.AddComponent<StepResultPopup>();
        // The animated part is given by name, so the string must match the name of the card
        // created above.
        popup.m_Animator = QoPopupMotion.Attach(root, "Card");
        var c = card.transform;
        var icons = QoUi.Node("Icons", c);
        // The icons are 96 high and hang from the top of a 106 high row, which leaves 10 free
        // below them.
        Size(icons, 820, 106);
        var success = QoUi.Node("SuccessIcon", icons.transform);
        QoUi.Place(success, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(96, 96));
        QoUi.AddImage(success, QoStyle.Success, QoStyle.RadiusPill);
        PPE_FigureArt.Check(success.transform, Color.white, 96);
        // Takes exactly the same place as the success icon, so the popup is meant to show one of
        // the two at a time.
        var fail = QoUi.Node("FailIcon", icons.transform);
        QoUi.Place(fail, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(96, 96));
        QoUi.AddImage(fail, QoStyle.Danger, QoStyle.RadiusPill);
        QoUi.Label(fail.transform, "Mark", "!", 56, Color.white, bold: true);
        popup.m_SuceessIcon = success;
        popup.m_FailIcon = fail;
        // The line above the title keeps its room when it is hidden, so the title stays where it is.
        var topTop = QoUi.Node("TopTopLine", c);
        Size(topTop, 820, 44);
        popup.m_TopTopText = QoUi.Label(topTop.transform, "TopTopText", "", QoStyle.FontBody, QoStyle.TextMuted);
        popup.m_TopText = AtLeast(QoUi.Label(c, "TopText", "", QoStyle.FontTitle, QoStyle.AccentStrong, bold: true), 110);
        popup.m_BottmText = AtLeast(QoUi.Label(c, "BottomText", "", QoStyle.FontBody, QoStyle.TextBody), 100);
        Gap(c, 20, flexible: true);
        var row = QoUi.Node("Buttons", c);
        Size(row, 820, QoStyle.ControlHeight);
        // One button shown takes the whole row.
        Row(row, 0, Pad(8, 8, 0, 0), fillWidth: true);
        // The captions start empty. The popup receives both the buttons and their texts, so it can
        // set captions for each outcome.
        var left = Share(QoUi.Button(row.transform, "LeftBtn", "", QoStyle.Look.Secondary, inset: 8));
        var right = Share(QoUi.Button(row.transform, "RightBtn", "", QoStyle.Look.Primary, inset: 8));
        popup.m_LeftBtn = left;
        popup.m_RightBtn = right;
        popup.m_LeftBtnText = left.m_Text;
        popup.m_RIghtBtnText = right.m_Text;
        left.OnClick.AddListener(popup.LeftClick);
        right.OnClick.AddListener(popup.RightClick);
        // Hidden only after all fields and listeners are set, so the first showing finds the popup
        // complete.
        root.SetActive(false);
        return popup;
    }

    // ---- tip popup

    private static PPE_TipPopup BuildTipPopup(Transform parent)
    {
        // Unlike the step popup, the card keeps a fixed height of 640, and a long list of tips
        // scrolls inside it.
        var root = QoUi.Node("TipPopup", parent);
        QoUi.Stretch(root);
        QoUi.Scrim(root.transform);
        var card = QoUi.Card(root.transform, "Card", QoStyle.RadiusPopup, QoStyle.PopupShadow);
        QoUi.Place(card.gameObject, s_Centre, s_Centre, Vector2.Zero, new Vector2(1000, 640));
        Column(card.gameObject, 0, Pad(QoStyle.Space5, QoStyle.Space5, QoStyle.Space5, QoStyle.Space4));
        var tip = root.AddComponent<PPE_TipPopup>();
        tip.m_Animator = QoPopupMotion.Attach(root, "Card");
        var c = card.transform;
        var header = QoUi.Node("Header", c);
        Size(header, 904, 48);
        var badge = QoUi.Node("Badge", header.transform);
        QoUi.Place(badge, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(120, 48));
        QoUi.AddImage(badge, QoStyle.AccentSoft, QoStyle.RadiusPill);
        QoUi.Label(badge.transform, "Text", "TIP", QoStyle.FontCaption, QoStyle.AccentStrong, bold: true);
        Gap(c, QoStyle.Space3);
        tip.m_Title = AtLeast(QoUi.Label(c, "Title", "", QoStyle.FontTitle, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true), 64);
        Gap(c, QoStyle.Space2);
        var scroll = Scroll(c, "Tips", horizontal: false, out var content, QoStyle.Space2);
        // The list is the elastic part of the column: it asks for 300, may shrink to 120 when the
        // title needs more lines, and takes up height that is left over.
        var tipsSize = scroll.gameObject.AddComponent<LayoutElement>();
        tipsSize.minHeight = 120;
        tipsSize.preferredHeight = 300;
        tipsSize.flexibleHeight = 1;
        tip.m_TipContents = content;
        tip.m_ScollBar = scroll;
        // Only the template's name is stored; PPE_TipPopup.ShowPopup instantiates one line per tip
        // from it.
        tip.m_TipPrefab = TIP_LINE;
        Gap(c, 20);
        var row = QoUi.Node("Buttons", c);
        Size(row, 904, QoStyle.ControlHeight);
        Row(row, 0);
        var video = QoUi.Button(row.transform, "VideoButton", LocalizationManager.Localize("PPE.Tip.Video"), QoStyle.Look.Secondary, inset: 8);
        Size(video.gameObject, 420, QoStyle.ControlHeight);
        // The two buttons use 840 of the row's 904, and this flexible gap takes the other 64,
        // which pushes them to opposite ends.
        Gap(row.transform, 0, flexible: true);
        var close = QoUi.Button(row.transform, "CloseButton", LocalizationManager.Localize("PPE.Btn.Confirm"), QoStyle.Look.Primary, inset: 8);
        Size(close.gameObject, 420, QoStyle.ControlHeight);
        tip.m_VideoButton = video;
        video.OnClick.AddListener(tip.ShowVideo);
        close.OnClick.AddListener(tip.ClosePopup);
        // The player hangs under the full-screen root instead of the card, and comes last so that
        // it lies over the card. Its template has to be registered before this method runs.
        tip.m_VideoPlayer = App.Current.Templates.Instantiate(QoVideoPlayer.TEMPLATE, root.transform).GetComponent<QoVideoPlayer>();
        tip.m_VideoPlayer?.gameObject.SetActive(false);
        root.SetActive(false);
        return tip;
    }

    /// <summary>
    /// Made without a parent, since the template system attaches the line. PPE_TipPopup fills the
    /// first Text it finds below this node, so a second label would have to come after this one.
    /// </summary>
    private static GameObject BuildTipLine()
    {
        var go = QoUi.Node("TipLine", null);
        Size(go, 900, 84);
        var dot = QoUi.Node("Dot", go.transform);
        QoUi.Place(dot, new Vector2(0, 1), new Vector2(0, 1), new Vector2(8, -18), new Vector2(14, 14));
        QoUi.AddImage(dot, QoStyle.Accent, QoStyle.RadiusPill);
        var text = QoUi.Label(go.transform, "Text", "", QoStyle.FontBody, QoStyle.TextBody, TextAnchor.UpperLeft);
        // The inset of 40 clears the dot, which ends at 8 + 14 = 22, and leaves a gap of 18 before
        // the text.
        QoUi.Stretch(text.gameObject, 40, 0, 0, 0);
        return go;
    }
}
