/*
 * Builds the settings panel in code and lays out its two tabs and two cards. Build creates the
 * root and the Settings component, then the tabs, the cards with their rows and finally the
 * overlays, filling the component's fields as it goes. Rows come from one helper that returns the
 * value label and an action slot, so the page builders keep the label they must update later or
 * put a switch into the slot. The finished panel is returned inactive, and showing it makes
 * OnEnable load the values.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// The look of the settings panel: two tabs on the left, my page or the application settings on a card.
public sealed partial class Settings
{
    /// <summary>
    /// Row height, in the same layout units as the widths below.
    /// </summary>
    private const float ROW = 96f;
    private const float ROW_GAP = QoStyle.Space2;
    /// <summary>
    /// The gap is taken off here and in ACTION_WIDTH, so label plus gap take 300 and gap plus
    /// action take 240. The value gets the rest: in a row 1000 wide, 1000 - 300 - 240 = 460.
    /// </summary>
    private const float LABEL_WIDTH = 300f - ROW_GAP;
    // The value ends where the action's slot begins; the button or switch sits at the slot's right end.
    private const float ACTION_WIDTH = 240f - ROW_GAP;
    /// <summary>
    /// Must stay beyond the right edge of the tabs: 120 + 340 = 460, which leaves 60 between tabs
    /// and card.
    /// </summary>
    private const float CARD_LEFT = 520f;
    private const float TAB_LEFT = 120f;
    private const float TAB_WIDTH = 340f;
    private const float TAB_HEIGHT = 96f;
    private const float TAB_GAP = 8f;
    /// <summary>
    /// Three such buttons with two gaps take 3 * 310 + 2 * 20 = 970 across the foot of the card.
    /// </summary>
    private const float ACTION_BUTTON_WIDTH = 310f;
    private const float ACTION_GAP = 20f;

    /// <summary>
    /// Needs a canvas as parent and a home page whose nickname label exists, since saving a
    /// nickname updates that label as well.
    /// </summary>
    public static Settings Build(Transform canvas, Home_new home)
    {
        var root = QoUi.Node("Settings", canvas);
        // The inset of TAB_BAR keeps the panel off the home page's tab bar, so the learner can
        // still leave by it.
        QoUi.Stretch(root, 0, Home_new.TAB_BAR, 0, 0);
        QoUi.AddImage(root, QoStyle.Page, raycast: true);
        var s = root.AddComponent<Settings>();
        s.m_HomeNickname = home.m_Nickname;

        var group = root.AddComponent<QoToggleGroup>();
        var tabs = Stack<VerticalLayoutGroup>(root.transform, "Tabs", TAB_GAP);
        QoUi.Place(tabs.gameObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(TAB_LEFT, -QoStyle.Space6), new Vector2(TAB_WIDTH, 0));
        // The column is placed with height 0 and takes its height from its content: two tabs of 96
        // and one gap of 8 give 200.
        tabs.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // A tab reports being switched off as well as on, so the handlers react to `on` alone;
        // otherwise leaving a tab would open its page again.
        s.m_mPageToggle = Tab(tabs.transform, group, "Setting.MyPage", on => { if (on) s.MyPageInit(); });
        s.m_AppSettingToggle = Tab(tabs.transform, group, "Setting.AppSetting", on => { if (on) s.ShowAppSettings(); });
        group.m_Toggles = [s.m_mPageToggle, s.m_AppSettingToggle];

        var (myPage, myRows) = Card(root.transform, "MyPage");
        s.m_Page = myPage;
        BuildMyPage(s, myPage.transform, myRows);
        var (appPage, appRows) = Card(root.transform, "AppSettingPage");
        s.m_AppSettingPage = appPage;
        BuildAppSettings(s, appRows);
        // The overlays are built after the cards; the password pages and the viewer thereby become
        // later siblings and cover them.
        BuildInputPopup(s, root.transform);
        BuildPasswordPages(s, root.transform);
        BuildWebView(s, root.transform);
        // Hidden last, when the fields are filled. The next activation runs InitSetting, which
        // needs them to show anything.
        root.SetActive(false);
        return s;
    }

    // A layout group on a node of its own, its children sized by the group.
    private static T Stack<T>(Transform parent, string name, float spacing, RectOffset padding = default) where T : HorizontalOrVerticalLayoutGroup, new()
    {
        var stack = QoUi.Node(name, parent).AddComponent<T>();
        return QoUi.Flow(stack, spacing, stack.childAlignment, padding,
            expandWidth: stack is VerticalLayoutGroup, expandHeight: stack is HorizontalLayoutGroup);
    }

    /// <summary>
    /// A size left at -1 counts as not set. Minimum and preferred size get the same value, so a
    /// given width or height is not squeezed when room is short.
    /// </summary>
    private static LayoutElement Size(GameObject go, float width = -1, float height = -1, float flexibleWidth = -1)
    {
        var size = go.AddComponent<LayoutElement>();
        size.minWidth = size.preferredWidth = width;
        size.minHeight = size.preferredHeight = height;
        size.flexibleWidth = flexibleWidth;
        // A fixed height stays fixed: the column does not hand its spare room to the rows.
        if (height >= 0) size.flexibleHeight = 0;
        return size;
    }

    private static QoToggle2 Tab(Transform tabs, QoToggleGroup group, string key, Action<bool> change)
    {
        var tab = QoUi.Toggle(tabs, "Tab", "", QoStyle.Look.Chip, QoStyle.FontLabel, QoStyle.RadiusControl, inset: 4);
        Size(tab.gameObject, height: TAB_HEIGHT);
        // The toggle is created with an empty text and gets it from the key here, so the caption
        // follows the localization.
        ShellUi.Localize(tab, key);
        tab.m_Group = group;
        tab.onChangeEvent!.AddListener(change);
        return tab;
    }

    // A card and the column its rows stack in from the top.
    private static (GameObject card, Transform rows) Card(Transform root, string name)
    {
        var card = QoUi.Card(root, name, QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Stretch(card.gameObject, CARD_LEFT, QoStyle.Space5, 120, QoStyle.Space6);
        var rows = Stack<VerticalLayoutGroup>(card.transform, "Rows", 0, new RectOffset((int)QoStyle.Space5, (int)QoStyle.Space5, (int)QoStyle.Space4, 0));
        rows.childForceExpandHeight = false;
        QoUi.Stretch(rows.gameObject);
        return (card.gameObject, rows.transform);
    }

    // One line of a card: the label, the value, and a slot at the right end for its action.
    private static (Text value, Transform action) Row(Transform rows, string labelKey, string? buttonKey = null, Action? click = null)
    {
        var row = Stack<HorizontalLayoutGroup>(rows, "Row", ROW_GAP);
        Size(row.gameObject, height: ROW);
        var line = QoUi.Node("Line", row.transform);
        QoUi.BottomBand(line, 0, 2, 0, 0);
        QoUi.AddImage(line, QoStyle.Divider);
        // The divider is a child of the row but must not take a place beside the label, so the
        // layout group skips it and its band at the bottom edge holds.
        line.AddComponent<LayoutElement>().ignoreLayout = true;
        var label = ShellUi.Localized(row.transform, "Label", labelKey, QoStyle.FontBody, QoStyle.TextMuted, TextAnchor.MiddleLeft, false);
        Size(label.gameObject, width: LABEL_WIDTH, flexibleWidth: 0);
        var value = QoUi.Label(row.transform, "Value", "", QoStyle.FontBody, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true);
        // Width 0 with flexible width 1: the value claims nothing itself and takes what the fixed
        // label and action slot leave.
        Size(value.gameObject, width: 0, flexibleWidth: 1);
        var action = QoUi.Node("Action", row.transform);
        Size(action, width: ACTION_WIDTH, flexibleWidth: 0);
        if (buttonKey != null && click != null)
        {
            var button = ShellUi.Button(action.transform, "Button", buttonKey, QoStyle.Look.Secondary, click);
            QoUi.Place(button.gameObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(200, QoStyle.ControlHeightSmall));
        }
        return (value, action.transform);
    }

    /// <summary>
    /// Builds a 120 by 64 track with a round 52 handle, which leaves (64 - 52) / 2 = 6 above and
    /// below it. The controller is given its parts before the change handler is attached.
    /// </summary>
    private static ToggleController Switch(Transform action, Action<bool> change)
    {
        var go = QoUi.Node("Switch", action);
        var rt = QoUi.Place(go, new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(120, 64));
        var bg = QoUi.AddImage(go, QoStyle.Accent, QoStyle.RadiusPill, raycast: true);
        var handle = QoUi.Node("Handle", go.transform);
        QoUi.Place(handle, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52, 52));
        var knob = QoUi.AddImage(handle, Color.white, QoStyle.RadiusPill);
        handle.AddComponent<QoShadow>().Set(QoStyle.CardShadow, 26);
        var toggle = go.AddComponent<ToggleController>();
        toggle.toggleBgImage = bg;
        toggle.toggle = rt;
        toggle.toggleImage = knob;
        toggle.handle = handle;
        toggle.OnChange.AddListener(change);
        return toggle;
    }

    private static void BuildMyPage(Settings s, Transform card, Transform rows)
    {
        s.m_EmailText = Row(rows, "Login.Email").value;
        s.m_NickmameText = Row(rows, "Nickname", "Modify", () => s.ClickModify(FIELD_NICKNAME)).value;
        s.m_SchoolText = Row(rows, "School", "Modify", () => s.ClickModify(FIELD_SCHOOL)).value;
        s.m_DepartmentText = Row(rows, "Department", "Modify", () => s.ClickModify(FIELD_DEPARTMENT)).value;
        s.m_JobTypeText = Row(rows, "Occupation", "Modify", () => s.ClickToggleModify(LIST_JOB)).value;
        s.m_MarketingUI = Switch(Row(rows, "Setting.Marketing").action, s.ClickMarketing);
        var actions = Stack<HorizontalLayoutGroup>(card, "Actions", ACTION_GAP);
        // The group must not set the widths here; each button keeps the sizeDelta it is given in
        // the loop below.
        actions.childControlWidth = false;
        QoUi.BottomBand(actions.gameObject, QoStyle.Space4, QoStyle.ControlHeight, QoStyle.Space5, QoStyle.Space5);
        (string Key, QoStyle.Look Look, Action Click)[] buttons =
        [
            ("Setting.ChangePassword", QoStyle.Look.Secondary, s.ClickChangePW),
            ("Setting.Logout", QoStyle.Look.Secondary, s.ClickLogout),
            ("Setting.DeleteAccount", QoStyle.Look.Quiet, s.DeleteAccount),
        ];
        foreach (var (key, look, click) in buttons)
        {
            var b = ShellUi.Button(actions.transform, "Action", key, look, click);
            QoUi.Rect(b.gameObject).sizeDelta = new Vector2(ACTION_BUTTON_WIDTH, QoStyle.ControlHeight);
        }
    }

    private static void BuildAppSettings(Settings s, Transform rows)
    {
        s.m_BGMToggle = Switch(Row(rows, "Setting.BGM").action, s.SetBGMSound);
        s.m_EffectToggle = Switch(Row(rows, "Setting.Effect").action, s.SetEffectSound);
        s.m_AlermToggle = Switch(Row(rows, "Setting.Alarm").action, s.SetAlerm);
        s.m_SelectLanguage = Row(rows, "Language", "Modify", () => s.ClickToggleModify(LIST_LANGUAGE)).value;
        s.m_AppVerText = Row(rows, "Setting.Version").value;
        (string Key, string Document)[] documents = [("Setting.TermsOfUse", "TermsOfUse"), ("Setting.PrivacyPolicy", "PrivacyPolicy"), ("Setting.TrainingGuide", "TrainingGuide")];
        // Each pass has its own `document`, so every button opens the document of its own row.
        foreach (var (key, document) in documents) Row(rows, key, "Setting.View", () => s.SetWebView(document));
    }
}
