using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.PPE;

// The PPE scene "5_PPE_New" and its templates, built in code with the shapes of QoStyle: the backgrounds,
// the four steps, their popups and the pause menu, wired to PPE_Play.
public static partial class PPE_Screens
{
    public const string SOCKET_ITEM = "PPE/SocketItem";
    public const string TIP_LINE = "PPE/TipLine";
    public const string TOOL_ITEM = "PPE/ToolListItem";
    public const string SELECTED_TOOL_ITEM = "PPE/SelectedToolItem";
    public const string ORDER_ITEM = "PPE/OrderListItem";
    public const string RESULT_ITEM = "PPE/ResultItem";

    private static readonly Vector2 s_Centre = new(0.5f, 0.5f);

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

    public static PPE_Play Build()
    {
        var canvas = QoUi.MainCanvas();
        var root = canvas.transform;
        var play = new GameObject("PPE_Play").AddComponent<PPE_Play>();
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
        play.m_WearingUI = BuildPlay<PPE_WearingUI>(steps.transform, "WearingUI");
        play.m_RemovingUI = BuildPlay<PPE_RemovingUI>(steps.transform, "RemovingUI");
        BuildRemovingParts(play.m_RemovingUI);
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

    private static Text Title(Transform parent) =>
        Place(QoUi.Label(parent, "Title", "", QoStyle.FontTitle, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true),
            new Vector2(0, 1), new Vector2(0, 1), new Vector2(QoStyle.Space6, -QoStyle.Space5), new Vector2(1500, 72));

    private static T Place<T>(T component, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size) where T : Component
    {
        QoUi.Place(component.gameObject, anchor, pivot, offset, size);
        return component;
    }

    private static QoButton Button(Transform parent, string name, string key, QoStyle.Look look, Action onClick, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var button = QoUi.Button(parent, name, LocalizationManager.Localize(key), look);
        button.m_Text!.gameObject.AddComponent<LocalizedText>().LocalizationKey = key;
        QoUi.Place(button.gameObject, anchor, anchor, offset, size);
        button.OnClick.AddListener(onClick);
        return button;
    }

    private static ScrollRect Scroll(Transform parent, string name, bool horizontal, out RectTransform content, float spacing)
    {
        var view = QoUi.Node(name, parent);
        var scroll = view.AddComponent<ScrollRect>();
        view.AddComponent<RectMask>();
        QoUi.AddImage(view, Color.clear, 0, raycast: true);
        var c = QoUi.Node("Content", view.transform);
        content = QoUi.Rect(c);
        if (horizontal)
        {
            content.anchorMin = new Vector2(0, 0);
            content.anchorMax = new Vector2(0, 1);
            content.pivot = new Vector2(0, 0.5f);
            var layout = c.AddComponent<HorizontalLayoutGroup>();
            layout.spacing = spacing;
            layout.childForceExpandWidth = false;
            layout.childForceExpandHeight = true;
            layout.childControlHeight = true;
            layout.childControlWidth = false;
            c.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
        else
        {
            content.anchorMin = new Vector2(0, 1);
            content.anchorMax = new Vector2(1, 1);
            content.pivot = new Vector2(0.5f, 1);
            var layout = c.AddComponent<VerticalLayoutGroup>();
            layout.spacing = spacing;
            layout.childForceExpandHeight = false;
            layout.childForceExpandWidth = true;
            layout.childControlWidth = true;
            layout.childControlHeight = false;
            c.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        scroll.viewport = QoUi.Rect(view);
        scroll.horizontal = horizontal;
        scroll.vertical = !horizontal;
        scroll.movementType = ScrollMovement.Clamped;
        return scroll;
    }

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
        var popup = QoUi.Node("PausePopup", root);
        QoUi.Stretch(popup);
        QoUi.Scrim(popup.transform);
        var card = QoUi.Card(popup.transform, "Card", QoStyle.RadiusPopup, QoStyle.PopupShadow);
        QoUi.Place(card.gameObject, s_Centre, s_Centre, Vector2.Zero, new Vector2(560, 460));
        var title = ShellUi.Localized(card.transform, "Title", "PPE.Pause.Title", QoStyle.FontHeading, QoStyle.TextStrong, TextAnchor.MiddleCenter, true);
        QoUi.TopBand(title.gameObject, QoStyle.Space3, 64, QoStyle.Space5, QoStyle.Space5);
        Button(card.transform, "RetryButton", "PPE.Pause.Retry", QoStyle.Look.Secondary, play.ResetNoticePopup, new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(420, QoStyle.ControlHeight));
        Button(card.transform, "ExitButton", "PPE.Pause.Exit", QoStyle.Look.Secondary, play.ExitNoticePopup, new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(420, QoStyle.ControlHeight));
        Button(card.transform, "ResumeButton", "PPE.Pause.Resume", QoStyle.Look.Primary, () => popup.SetActive(false), new Vector2(0.5f, 1), new Vector2(0, -350), new Vector2(420, QoStyle.ControlHeight));
        pause.OnClick.AddListener(() =>
        {
            popup.SetActive(true);
            popup.transform.SetAsLastSibling();
        });
        popup.SetActive(false);
        return popup;
    }

    // ---- step popup

    private static StepResultPopup BuildStepPopup(Transform parent)
    {
        var root = QoUi.Node("StepResultPopup", parent);
        QoUi.Stretch(root);
        QoUi.Scrim(root.transform);
        var card = QoUi.Card(root.transform, "Card", QoStyle.RadiusPopup, QoStyle.PopupShadow);
        QoUi.Place(card.gameObject, s_Centre, s_Centre, Vector2.Zero, new Vector2(900, 560));
        var popup = root.AddComponent<StepResultPopup>();
        popup.m_Animator = QoPopupMotion.Attach(root, "Card");
        var c = card.transform;
        var success = QoUi.Node("SuccessIcon", c);
        QoUi.Place(success, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(96, 96));
        QoUi.AddImage(success, QoStyle.Success, QoStyle.RadiusPill);
        PPE_FigureArt.Check(success.transform, Color.white, 96);
        var fail = QoUi.Node("FailIcon", c);
        QoUi.Place(fail, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(96, 96));
        QoUi.AddImage(fail, QoStyle.Danger, QoStyle.RadiusPill);
        QoUi.Label(fail.transform, "Mark", "!", 56, Color.white, bold: true);
        popup.m_SuceessIcon = success;
        popup.m_FailIcon = fail;
        popup.m_TopTopText = Place(QoUi.Label(c, "TopTopText", "", QoStyle.FontBody, QoStyle.TextMuted), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(800, 44));
        popup.m_TopText = Place(QoUi.Label(c, "TopText", "", QoStyle.FontTitle, QoStyle.AccentStrong, bold: true), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -196), new Vector2(820, 110));
        popup.m_BottmText = Place(QoUi.Label(c, "BottomText", "", QoStyle.FontBody, QoStyle.TextBody), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -310), new Vector2(820, 100));
        var row = QoUi.Node("Buttons", c);
        QoUi.BottomBand(row, QoStyle.Space4, QoStyle.ControlHeight, QoStyle.Space5, QoStyle.Space5);
        var left = QoUi.Button(row.transform, "LeftBtn", "", QoStyle.Look.Secondary, inset: 8);
        Half(left, true);
        var right = QoUi.Button(row.transform, "RightBtn", "", QoStyle.Look.Primary, inset: 8);
        Half(right, false);
        popup.m_LeftBtn = left;
        popup.m_RightBtn = right;
        popup.m_LeftBtnText = left.m_Text;
        popup.m_RIghtBtnText = right.m_Text;
        left.OnClick.AddListener(popup.LeftClick);
        right.OnClick.AddListener(popup.RightClick);
        root.SetActive(false);
        return popup;
    }

    private static void Half(QoButton button, bool left)
    {
        var rt = button.rectTransform;
        rt.anchorMin = new Vector2(left ? 0 : 0.5f, 0);
        rt.anchorMax = new Vector2(left ? 0.5f : 1, 1);
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
    }

    // ---- tip popup

    private static PPE_TipPopup BuildTipPopup(Transform parent)
    {
        var root = QoUi.Node("TipPopup", parent);
        QoUi.Stretch(root);
        QoUi.Scrim(root.transform);
        var card = QoUi.Card(root.transform, "Card", QoStyle.RadiusPopup, QoStyle.PopupShadow);
        QoUi.Place(card.gameObject, s_Centre, s_Centre, Vector2.Zero, new Vector2(1000, 640));
        var tip = root.AddComponent<PPE_TipPopup>();
        tip.m_Animator = QoPopupMotion.Attach(root, "Card");
        var c = card.transform;
        var badge = QoUi.Node("Badge", c);
        QoUi.Place(badge, new Vector2(0, 1), new Vector2(0, 1), new Vector2(QoStyle.Space5, -QoStyle.Space5), new Vector2(120, 48));
        QoUi.AddImage(badge, QoStyle.AccentSoft, QoStyle.RadiusPill);
        QoUi.Label(badge.transform, "Text", "TIP", QoStyle.FontCaption, QoStyle.AccentStrong, bold: true);
        tip.m_Title = Place(QoUi.Label(c, "Title", "", QoStyle.FontTitle, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true),
            new Vector2(0, 1), new Vector2(0, 1), new Vector2(QoStyle.Space5, -120), new Vector2(900, 64));
        var scroll = Scroll(c, "Tips", horizontal: false, out var content, QoStyle.Space2);
        QoUi.Place(scroll.gameObject, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(900, 300));
        tip.m_TipContents = content;
        tip.m_ScollBar = scroll;
        tip.m_TipPrefab = TIP_LINE;
        var video = QoUi.Button(c, "VideoButton", LocalizationManager.Localize("PPE.Tip.Video"), QoStyle.Look.Secondary, inset: 8);
        QoUi.Place(video.gameObject, new Vector2(0, 0), new Vector2(0, 0), new Vector2(QoStyle.Space5, QoStyle.Space4), new Vector2(420, QoStyle.ControlHeight));
        var close = QoUi.Button(c, "CloseButton", LocalizationManager.Localize("PPE.Btn.Confirm"), QoStyle.Look.Primary, inset: 8);
        QoUi.Place(close.gameObject, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-QoStyle.Space5, QoStyle.Space4), new Vector2(420, QoStyle.ControlHeight));
        tip.m_VideoButton = video;
        video.OnClick.AddListener(tip.ShowVideo);
        close.OnClick.AddListener(tip.ClosePopup);
        tip.m_VideoPlayer = App.Current.Templates.Instantiate(QoVideoPlayer.TEMPLATE, root.transform).GetComponent<QoVideoPlayer>();
        tip.m_VideoPlayer?.gameObject.SetActive(false);
        root.SetActive(false);
        return tip;
    }

    private static GameObject BuildTipLine()
    {
        var go = QoUi.Node("TipLine", null);
        Size(go, 900, 84);
        var dot = QoUi.Node("Dot", go.transform);
        QoUi.Place(dot, new Vector2(0, 1), new Vector2(0, 1), new Vector2(8, -18), new Vector2(14, 14));
        QoUi.AddImage(dot, QoStyle.Accent, QoStyle.RadiusPill);
        var text = QoUi.Label(go.transform, "Text", "", QoStyle.FontBody, QoStyle.TextBody, TextAnchor.UpperLeft);
        QoUi.Stretch(text.gameObject, 40, 0, 0, 0);
        return go;
    }
}
