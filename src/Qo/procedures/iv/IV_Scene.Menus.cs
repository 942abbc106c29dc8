using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.PPE;

namespace Qo.Procedures;

public static partial class IV_Scene
{
    private static RectOffset Pad(float left, float right, float top, float bottom) => new((int)left, (int)right, (int)top, (int)bottom);

    private static VerticalLayoutGroup Column(GameObject go, float spacing, RectOffset padding = default, bool fillWidth = true) =>
        QoUi.Flow(go.AddComponent<VerticalLayoutGroup>(), spacing, TextAnchor.UpperCenter, padding, controlWidth: fillWidth, expandWidth: fillWidth, expandHeight: false);

    private static void FitHeight(GameObject go) => go.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

    private static T MinHeight<T>(T component, float height) where T : Component
    {
        (component.gameObject.GetComponent<LayoutElement>() ?? component.gameObject.AddComponent<LayoutElement>()).minHeight = height;
        return component;
    }

    private static (GameObject pauseButton, GameObject chartButton, GameObject pausePopup) BuildTopMenu(Transform menus, Transform root, IV runner, IV_AwakeObjects play, IV_Start start)
    {
        var bar = QoUi.Node("TopMenu", menus);
        QoUi.Place(bar, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-QoStyle.Space5, -QoStyle.Space5), new Vector2(200, 88));
        var pause = QoUi.Button(bar.transform, "PauseButton", "II", QoStyle.Look.Secondary, radius: QoStyle.RadiusPill);
        QoUi.Place(pause.gameObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(88, 88));
        var chart = QoUi.Button(bar.transform, "ChartButton", "", QoStyle.Look.Secondary, radius: QoStyle.RadiusPill);
        QoUi.Place(chart.gameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(88, 88));
        // The chart button reopens the patient card.
        var lines = QoUi.Node("Lines", chart.transform);
        QoUi.Place(lines, s_Centre, s_Centre, Vector2.Zero, new Vector2(36, 44));
        QoUi.AddImage(lines, QoStyle.TextBody, 6);
        for (int i = 0; i < 3; i++)
        {
            var line = QoUi.Panel(lines.transform, "Line" + i, Color.white, 2);
            QoUi.Place(line.gameObject, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -10 - i * 10), new Vector2(22, 4));
        }
        chart.OnClick.AddListener(() => start.m_InfoPopup?.Open());
        chart.gameObject.SetActive(false);

        var popup = QoUi.Node("PausePopup", root);
        QoUi.Stretch(popup);
        QoUi.Scrim(popup.transform);
        var card = QoUi.Card(popup.transform, "Card", QoStyle.RadiusPopup, QoStyle.PopupShadow);
        QoUi.Place(card.gameObject, s_Centre, s_Centre, Vector2.Zero, new Vector2(600, 560));
        Column(card.gameObject, QoStyle.Space3, Pad(QoStyle.Space5, QoStyle.Space5, 120, QoStyle.Space4));
        FitHeight(card.gameObject);
        var title = ShellUi.Localized(card.transform, "Title", "IV.Pause.Title", QoStyle.FontHeading, QoStyle.TextStrong, TextAnchor.MiddleCenter, true);
        QoUi.TopBand(title.gameObject, QoStyle.Space4, 64, QoStyle.Space5, QoStyle.Space5);
        title.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        foreach (var (name, key, look, action) in new (string, string, QoStyle.Look, Action)[]
                 {
                     ("RetryButton", "IV.Pause.Retry", QoStyle.Look.Secondary, runner.ResetNoticePopup),
                     ("ReloadButton", "IV.Pause.Reload", QoStyle.Look.Secondary, play.ResetGameByPause),
                     ("ExitButton", "IV.Pause.Exit", QoStyle.Look.Secondary, play.ChangeSceneToHome),
                     ("ResumeButton", "IV.Pause.Resume", QoStyle.Look.Primary, () => popup.SetActive(false)),
                 })
        {
            MinHeight(Button(card.transform, name, key, look, action), QoStyle.ControlHeight);
        }
        pause.OnClick.AddListener(() =>
        {
            popup.SetActive(true);
            popup.transform.SetAsLastSibling();
        });
        popup.SetActive(false);
        pause.gameObject.SetActive(false);
        return (pause.gameObject, chart.gameObject, popup);
    }

    // Shown after the quiz; its button starts the procedure half a second later.
    private static GameObject BuildStartPopup(Transform root, IV runner)
    {
        var popup = QoUi.Node("StartPopup", root);
        QoUi.Stretch(popup);
        QoUi.Scrim(popup.transform);
        var card = QoUi.Card(popup.transform, "Card", QoStyle.RadiusPopup, QoStyle.PopupShadow);
        QoUi.Place(card.gameObject, s_Centre, s_Centre, Vector2.Zero, new Vector2(860, 480));
        Column(card.gameObject, QoStyle.Space3, Pad(QoStyle.Space5, QoStyle.Space5, QoStyle.Space5, QoStyle.Space5));
        FitHeight(card.gameObject);
        MinHeight(ShellUi.Localized(card.transform, "Title", "IV.Start.Title", QoStyle.FontTitle, QoStyle.AccentStrong, TextAnchor.MiddleCenter, true), 72);
        var desc = MinHeight(ShellUi.Localized(card.transform, "Desc", "IV.Start.Desc", QoStyle.FontBody, QoStyle.TextBody, TextAnchor.MiddleCenter), 120);
        desc.horizontalOverflow = HorizontalWrapMode.Wrap;
        MinHeight(Button(card.transform, "StartButton", "IV.Start.Btn", QoStyle.Look.Primary, () =>
        {
            popup.SetActive(false);
            runner.SetIVData();
        }), QoStyle.ControlHeight);
        popup.SetActive(false);
        return popup;
    }

    // Icons, the line above the title, title, dressing preview, body and the two buttons in one column.
    private static IV_StepResultPopup BuildPopup(Transform parent, string name = "StepResultPopup", Vector2? offset = null, Vector2? size = null) =>
        BuildPopup<IV_StepResultPopup>(parent, name, offset, size);

    // The IV popup adds its pencil badge and dressing preview to the shared column.
    internal static T BuildPopup<T>(Transform parent, string name = "StepResultPopup", Vector2? offset = null, Vector2? size = null) where T : ProcedureResultPopup, new()
    {
        var root = QoUi.Node(name, parent);
        QoUi.Stretch(root);
        QoUi.Scrim(root.transform);
        var card = QoUi.Card(root.transform, "Card", QoStyle.RadiusPopup, QoStyle.PopupShadow);
        var cardSize = size ?? new Vector2(920, 560);
        QoUi.Place(card.gameObject, s_Centre, s_Centre, offset ?? Vector2.Zero, cardSize);
        Column(card.gameObject, 6, Pad(40, 40, 40, QoStyle.Space4));
        FitHeight(card.gameObject);
        var popup = root.AddComponent<T>();
        var iv = popup as IV_StepResultPopup;
        popup.m_Animator = QoPopupMotion.Attach(root, "Card");
        var c = card.transform;
        var icons = QoUi.Node("Icons", c);
        Size(icons, cardSize.X - 80, 100);
        popup.m_SuceessIcon = Badge(icons.transform, "SuccessIcon", QoStyle.Success, null);
        PPE_FigureArt.Check(popup.m_SuceessIcon.transform, Color.white, 92);
        popup.m_FailIcon = Badge(icons.transform, "FailIcon", QoStyle.Danger, "!");
        if (iv != null) iv.m_PencilIcon = Badge(icons.transform, "PencilIcon", QoStyle.AccentStrong, "✎");
        var topTop = QoUi.Node("TopTopLine", c);
        Size(topTop, cardSize.X - 80, 44);
        popup.m_TopTopText = QoUi.Label(topTop.transform, "TopTopText", "", QoStyle.FontBody, QoStyle.TextMuted);
        popup.m_TopText = MinHeight(QoUi.Label(c, "TopText", "", QoStyle.FontTitle, QoStyle.AccentStrong, bold: true), 90);
        if (iv != null)
        {
            iv.m_DressingText = MinHeight(QoUi.Label(c, "DressingText", "", QoStyle.FontHeading, QoStyle.TextStrong, bold: true), 90);
            iv.m_DressingText.gameObject.SetActive(false);
        }
        popup.m_BottmText = MinHeight(QoUi.Label(c, "BottomText", "", QoStyle.FontBody, QoStyle.TextBody), 100);
        popup.m_BottmText.horizontalOverflow = HorizontalWrapMode.Wrap;
        var row = QoUi.Node("Buttons", c);
        Size(row, cardSize.X - 80, QoStyle.ControlHeight);
        QoUi.Flow(row.AddComponent<HorizontalLayoutGroup>(), 16, TextAnchor.MiddleCenter, default, controlWidth: true, expandWidth: true, expandHeight: true);
        var left = Share(QoUi.Button(row.transform, "LeftBtn", "", QoStyle.Look.Secondary));
        var right = Share(QoUi.Button(row.transform, "RightBtn", "", QoStyle.Look.Primary));
        // Answers and names come from the record: shown as typed.
        popup.m_LeftBtn = left;
        popup.m_RightBtn = right;
        popup.m_LeftBtnText = Plain(left.m_Text!);
        popup.m_RIghtBtnText = Plain(right.m_Text!);
        left.OnClick.AddListener(popup.LeftClick);
        right.OnClick.AddListener(popup.RightClick);
        root.SetActive(false);
        return popup;
    }

    private static GameObject Badge(Transform parent, string name, Color fill, string? mark)
    {
        var go = QoUi.Node(name, parent);
        QoUi.Place(go, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(92, 92));
        QoUi.AddImage(go, fill, QoStyle.RadiusPill);
        if (mark != null) QoUi.Label(go.transform, "Mark", mark, 52, Color.white, bold: true);
        go.SetActive(false);
        return go;
    }

    private static T Share<T>(T component) where T : Component
    {
        var e = component.gameObject.AddComponent<LayoutElement>();
        e.preferredWidth = 1;
        e.flexibleWidth = 1;
        return component;
    }
}
