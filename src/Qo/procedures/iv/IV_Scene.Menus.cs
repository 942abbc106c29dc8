/*
 * Builds the IV scene's menus in code: the top bar with its pause menu, the start card and the
 * result popups. BuildTopMenu and BuildStartPopup hook their buttons to the runner and to actions
 * passed in, while the generic BuildPopup makes a common layout that the IV overload extends with
 * its own text and icon. The popups and the two top buttons are returned inactive, so other code
 * has to show them. The small helpers set the sizes and spacing that the columns and rows work
 * with.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.PPE;

namespace Qo.Procedures;

public static partial class IV_Scene
{
    /// <summary>
    /// The casts drop any fraction, so a padding of 12.7 becomes 12.
    /// </summary>
    private static RectOffset Pad(float left, float right, float top, float bottom) => new((int)left, (int)right, (int)top, (int)bottom);

    /// <summary>
    /// One flag drives both width control and width expansion, so children either fill the column
    /// or keep their own width. Height is not expanded, which keeps spare room from being spread
    /// between the entries.
    /// </summary>
    private static VerticalLayoutGroup Column(GameObject go, float spacing, RectOffset padding = default, bool fillWidth = true) =>
        QoUi.Flow(go.AddComponent<VerticalLayoutGroup>(), spacing, TextAnchor.UpperCenter, padding, controlWidth: fillWidth, expandWidth: fillWidth, expandHeight: false);

    /// <summary>
    /// The content's preferred height replaces the height given to Place, so a card grows or
    /// shrinks with its entries.
    /// </summary>
    private static void FitHeight(GameObject go) => go.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

    /// <summary>
    /// Reuses the object's LayoutElement if there is one, so a second call changes the height
    /// instead of adding a rival element.
    /// </summary>
    private static T MinHeight<T>(T component, float height) where T : Component
    {
        (component.gameObject.GetComponent<LayoutElement>() ?? component.gameObject.AddComponent<LayoutElement>()).minHeight = height;
        // Returned so that the call can wrap the creation of the component.
        return component;
    }

    // The pause button and the card's button at the top right, and the pause menu: the runner's retry in the same
    // scene, the play object's reload and give-up, the runner's leave when the procedure has one, and resume.
    internal static (GameObject pauseButton, GameObject chartButton, GameObject pausePopup) BuildTopMenu(Transform menus, Transform root,
        ProcedureRunner runner, Action reload, Action giveUp, IV_InfoPopup? card, Action? leave = null)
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
        // The strokes sit 10, 20 and 30 below the top of the 44 high sheet: i = 2 gives -10 - 20 =
        // -30.
        for (int i = 0; i < 3; i++)
        {
            var line = QoUi.Panel(lines.transform, "Line" + i, Color.white, 2);
            QoUi.Place(line.gameObject, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -10 - i * 10), new Vector2(22, 4));
        }
        // Without a card the press does nothing.
        chart.OnClick.AddListener(() => card?.Open());
        chart.gameObject.SetActive(false);

        var popup = QoUi.Node("PausePopup", root);
        QoUi.Stretch(popup);
        QoUi.Scrim(popup.transform);
        var sheet = QoUi.Card(popup.transform, "Card", QoStyle.RadiusPopup, QoStyle.PopupShadow);
        QoUi.Place(sheet.gameObject, s_Centre, s_Centre, Vector2.Zero, new Vector2(600, 560));
        // The top padding of 120 keeps the first button clear of the title, which is placed by
        // hand and takes no slot in the column.
        Column(sheet.gameObject, QoStyle.Space3, Pad(QoStyle.Space5, QoStyle.Space5, 120, QoStyle.Space4));
        FitHeight(sheet.gameObject);
        var title = ShellUi.Localized(sheet.transform, "Title", "IV.Pause.Title", QoStyle.FontHeading, QoStyle.TextStrong, TextAnchor.MiddleCenter, true);
        QoUi.TopBand(title.gameObject, QoStyle.Space4, 64, QoStyle.Space5, QoStyle.Space5);
        // Without ignoreLayout the column would take the title as its first entry and override the
        // band set above.
        title.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        // Each entry is object name, text key, look and action; the list order is the order of the
        // buttons from top to bottom.
        var entries = new List<(string, string, QoStyle.Look, Action)>
        {
            ("RetryButton", "IV.Pause.Retry", QoStyle.Look.Secondary, runner.ResetNoticePopup),
            ("ReloadButton", "IV.Pause.Reload", QoStyle.Look.Secondary, reload),
            ("ExitButton", "IV.Pause.Exit", QoStyle.Look.Secondary, giveUp),
        };
        // Added before resume so that resume stays at the bottom: four buttons without a leave
        // action, five with one.
        if (leave != null) entries.Add(("LeaveButton", "BD.Pause.Leave", QoStyle.Look.Secondary, leave));
        entries.Add(("ResumeButton", "IV.Pause.Resume", QoStyle.Look.Primary, () => popup.SetActive(false)));
        foreach (var (name, key, look, action) in entries)
        {
            MinHeight(Button(sheet.transform, name, key, look, action), QoStyle.ControlHeight);
        }
        pause.OnClick.AddListener(() =>
        {
            popup.SetActive(true);
            // Moved to the end at each opening, so that the menu draws over whatever was added to
            // the same root since it was built.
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
            // The card closes before the runner is called, so its button can't be pressed again
            // during the wait.
            popup.SetActive(false);
            runner.SetIVData();
        }), QoStyle.ControlHeight);
        popup.SetActive(false);
        return popup;
    }

    // Icons, the line above the title, title, dressing preview, body and the two buttons in one column.
    private static IV_StepResultPopup BuildPopup(Transform parent, string name = "StepResultPopup", Vector2? offset = null, Vector2? size = null)
    {
        // The generic overload builds and wires the common parts; the lines below only add to the
        // card it hands out.
        var popup = BuildPopup<IV_StepResultPopup>(parent, name, offset, size, out var card);
        popup.m_DressingText = MinHeight(QoUi.Label(card, "DressingText", "", QoStyle.FontHeading, QoStyle.TextStrong, bold: true), 90);
        popup.m_DressingText.gameObject.SetActive(false);
        // The label was added last, below the buttons, so it is moved to just after the title:
        // with TopText at index 2 it lands at index 3. The column lays out by sibling order.
        popup.m_DressingText.transform.SetSiblingIndex(popup.m_TopText!.transform.GetSiblingIndex() + 1);
        popup.m_PencilIcon = Badge(card.Find("Icons")!, "PencilIcon", QoStyle.AccentStrong, "✎");
        return popup;
    }

    // A result popup of either procedure, without the IV's own pieces.
    internal static T BuildPopup<T>(Transform parent, string name, Vector2? offset, Vector2? size, out Transform cardTransform) where T : ProcedureResultPopup, new()
    {
        var root = QoUi.Node(name, parent);
        QoUi.Stretch(root);
        QoUi.Scrim(root.transform);
        var card = QoUi.Card(root.transform, "Card", QoStyle.RadiusPopup, QoStyle.PopupShadow);
        // Without a size the card is 920 wide; the rows inside are derived from this width, so a
        // narrower card narrows them too.
        var cardSize = size ?? new Vector2(920, 560);
        QoUi.Place(card.gameObject, s_Centre, s_Centre, offset ?? Vector2.Zero, cardSize);
        Column(card.gameObject, 6, Pad(40, 40, 40, QoStyle.Space4));
        FitHeight(card.gameObject);
        var popup = root.AddComponent<T>();
        popup.m_Animator = QoPopupMotion.Attach(root, "Card");
        var c = card.transform;
        cardTransform = c;
        var icons = QoUi.Node("Icons", c);
        // The 80 taken off is the column's left and right padding of 40 each: a 920 wide card
        // gives 840 wide rows.
        Size(icons, cardSize.X - 80, 100);
        // No mark is passed because the check is drawn into the badge on the next line.
        popup.m_SuceessIcon = Badge(icons.transform, "SuccessIcon", QoStyle.Success, null);
        PPE_FigureArt.Check(popup.m_SuceessIcon.transform, Color.white, 92);
        popup.m_FailIcon = Badge(icons.transform, "FailIcon", QoStyle.Danger, "!");
        var topTop = QoUi.Node("TopTopLine", c);
        Size(topTop, cardSize.X - 80, 44);
        popup.m_TopTopText = QoUi.Label(topTop.transform, "TopTopText", "", QoStyle.FontBody, QoStyle.TextMuted);
        popup.m_TopText = MinHeight(QoUi.Label(c, "TopText", "", QoStyle.FontTitle, QoStyle.AccentStrong, bold: true), 90);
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
        // Both buttons go to the popup's own handlers; the steps hand their actions to ShowPopup
        // and add no listeners here.
        left.OnClick.AddListener(popup.LeftClick);
        right.OnClick.AddListener(popup.RightClick);
        root.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Badges share one spot in the icon row and start hidden, so showing two at once would stack
    /// them. A null mark leaves the disc empty for a drawn picture.
    /// </summary>
    private static GameObject Badge(Transform parent, string name, Color fill, string? mark)
    {
        var go = QoUi.Node(name, parent);
        QoUi.Place(go, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(92, 92));
        QoUi.AddImage(go, fill, QoStyle.RadiusPill);
        if (mark != null) QoUi.Label(go.transform, "Mark", mark, 52, Color.white, bold: true);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Equal preferred and flexible widths make the buttons of a row equally wide, whatever their
    /// text: two in an 840 wide row with a gap of 16 get (840 - 16) / 2 = 412 each.
    /// </summary>
    private static T Share<T>(T component) where T : Component
    {
        var e = component.gameObject.AddComponent<LayoutElement>();
        e.preferredWidth = 1;
        e.flexibleWidth = 1;
        return component;
    }
}
