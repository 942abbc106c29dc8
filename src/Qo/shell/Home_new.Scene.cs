/*
 * Builds the home screen's object tree in code and wires it to a Home_new component. Build creates
 * the root and that component first, because the helper methods store their widgets in its fields
 * or attach its methods as listeners. The home content hangs under the root, while the scenario
 * page, records, notices, settings, tab bar and info popup are siblings on the canvas. Clicks then
 * reach the methods of Home_new, which show and hide the objects made here.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Scenes;
using Qo.Engine.Ui;

namespace Qo;

// The look of "2_Home": a top bar with the learner's name, a banner, the course row, and the tab bar.
public sealed partial class Home_new
{
    public const float TOP_BAR = 112f;
    /// <summary>
    /// Lower edge of the banner, measured from the top: 112 for the bar, a gap of 32 and a banner
    /// 208 high give 352.
    /// </summary>
    private const float BANNER_BOTTOM = TOP_BAR + 32 + 208;
    private const float TILES_GAP = 92f;
    public const float TAB_BAR = 120f;

    public static void Build(Scene scene)
    {
        var canvas = QoUi.MainCanvas();
        var root = QoUi.Node("Home", canvas.transform);
        QoUi.Stretch(root);
        QoUi.AddImage(root, QoStyle.Page);
        var home = root.AddComponent<Home_new>();

        BuildTopBar(home, root.transform);
        BuildBanner(root.transform);

        // The tiles hang under the banner, so a taller window adds room below them rather than a gap above.
        var courses = QoUi.Node("CourseListContents", root.transform);
        // The offset is -(352 + 92) = -444, so the row starts 92 below the banner's lower edge.
        QoUi.Place(courses, new Vector2(0, 1), new Vector2(0, 1), new Vector2(120, -(BANNER_BOTTOM + TILES_GAP)), new Vector2(1680, HomeCatalog.TILE_HEIGHT));
        home.m_CourseListContents = courses.transform;

        // Pages over the home page, under the tab bar.
        home.m_ScenarioUI = BuildScenarioPage(canvas.transform);
        var records = Records.RecordsScreens.Build(canvas.transform, TAB_BAR);
        // One object fills two fields: as a QoPage it is shown and hidden, as IHomeRecords it is
        // told what to display.
        home.m_StatusUI_New = records;
        home.m_Records = records;
        home.m_NoticePopup = NoticePopup.Build(canvas.transform);
        // ShowHomeTab selects the home tab once the notices close; without it the tab bar would
        // still mark notices as chosen.
        home.m_NoticePopup.m_OnClosed = home.ShowHomeTab;
        home.m_Settings = Settings.Build(canvas.transform, home);
        BuildTabs(home, canvas.transform);
        var info = App.Current.Templates.Instantiate(QoPopupTemplates.INFO, canvas.transform);
        info.SetActive(false);
        home.m_InfoPopup = info.GetComponent<InfoPopup>();
    }

    private static void BuildTopBar(Home_new home, Transform root)
    {
        var bar = QoUi.Node("TopBar", root);
        QoUi.TopBand(bar, 0, TOP_BAR, 0, 0);
        QoUi.AddImage(bar, QoStyle.Surface);
        var brand = QoUi.Label(bar.transform, "Brand", "Qo", QoStyle.FontTitle, QoStyle.Accent, TextAnchor.MiddleLeft, bold: true);
        QoUi.Stretch(brand.gameObject, 120, 0, 0, 0);
        var tagline = ShellUi.Localized(bar.transform, "Tagline", "Home.Title", QoStyle.FontBody, QoStyle.TextBody, TextAnchor.MiddleLeft, false);
        QoUi.Stretch(tagline.gameObject, 220, 0, 600, 0);

        var user = QoUi.Button(bar.transform, "UserButton", "", QoStyle.Look.Quiet, radius: QoStyle.RadiusPill);
        QoUi.Place(user.gameObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-120, 0), new Vector2(420, 72));
        // The button gets an empty caption, but its label is needed: it becomes m_Nickname, into
        // which HomeInit writes the learner's name.
        user.m_Text!.alignment = TextAnchor.MiddleRight;
        QoUi.Stretch(user.m_Text.gameObject, 0, 0, 96, 0);
        home.m_Nickname = user.m_Text;
        var avatar = QoUi.Node("Avatar", user.transform);
        QoUi.Place(avatar, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(64, 64));
        QoUi.AddImage(avatar, QoStyle.AccentSoft, QoStyle.RadiusPill);
        QoUi.Label(avatar.transform, "Glyph", "●", 28, QoStyle.Accent);
        // A button has no off state, so the handler, written for a toggle, is handed true on each
        // click.
        user.OnClick.AddListener(() => home.ClickUserToggle(true));
    }

    private static void BuildBanner(Transform root)
    {
        var banner = QoUi.Node("Banner", root);
        QoUi.TopBand(banner, TOP_BAR + 32, BANNER_BOTTOM - TOP_BAR - 32, 120, 120);
        QoUi.AddImage(banner, QoStyle.Ink, QoStyle.RadiusCard);
        var moving = banner.AddComponent<MovingBanner>();
        var floats = new List<Transform>();
        (Vector2 At, float Size, float Alpha)[] dots = [(new(-260, 20), 140, 0.18f), (new(-90, -40), 80, 0.28f), (new(-420, -50), 60, 0.22f)];
        foreach (var (at, size, alpha) in dots)
        {
            var dot = QoUi.Node("Float", banner.transform);
            QoUi.Place(dot, new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
            // The listed alphas are raised by 0.5 before use, so 0.18, 0.28 and 0.22 are drawn as
            // 0.68, 0.78 and 0.72.
            QoUi.AddImage(dot, new Color(QoStyle.Accent.r, QoStyle.Accent.g, QoStyle.Accent.b, alpha + 0.5f), QoStyle.RadiusPill);
            floats.Add(dot.transform);
        }
        moving.m_MoveObject = [.. floats];
        // One distance per dot, in the order of the dots array; a further dot calls for a further
        // distance here.
        moving.m_MoveDistance = [18f, -12f, 10f];
        moving.m_LoopTime = 2.4f;
        var title = ShellUi.Localized(banner.transform, "BannerTitle", "Home.BannerTitle", QoStyle.FontTitle, QoStyle.TextOnAccent, TextAnchor.UpperLeft, true);
        QoUi.Stretch(title.gameObject, 64, 96, 700, 44);
        var ment = ShellUi.Localized(banner.transform, "BannerMent", "Home.BannerMent", QoStyle.FontBody, new Color(1, 1, 1, 0.8f), TextAnchor.UpperLeft, false);
        QoUi.Stretch(ment.gameObject, 64, 20, 700, 124);
    }

    private static Home_ScenarioMenu BuildScenarioPage(Transform canvas)
    {
        var go = QoUi.Node("ScenarioUI", canvas);
        // The inset of TAB_BAR keeps the tabs uncovered, so the learner can leave a course through
        // them.
        QoUi.Stretch(go, 0, TAB_BAR, 0, 0);
        QoUi.AddImage(go, QoStyle.Page, raycast: true);
        var page = go.AddComponent<Home_ScenarioMenu>();
        var back = QoUi.Button(go.transform, "BackButton", "‹", QoStyle.Look.Quiet, QoStyle.FontTitle, QoStyle.RadiusPill);
        QoUi.Place(back.gameObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(96, -24), new Vector2(88, 88));
        back.OnClick.AddListener(page.Back);
        var title = ShellUi.Localized(go.transform, "Title", "Home.SelectScenario", QoStyle.FontTitle, QoStyle.TextStrong, TextAnchor.MiddleLeft, true);
        QoUi.TopBand(title.gameObject, 24, 88, 200, 120);
        var list = QoUi.Node("ListContents", go.transform);
        QoUi.Stretch(list, 0, 0, 0, 140);
        page.m_ListContents = list.transform;
        // Hidden until ClickCourse opens it; HideAll hides it again when the home tab is chosen.
        go.SetActive(false);
        return page;
    }

    private static void BuildTabs(Home_new home, Transform canvas)
    {
        var bar = QoUi.Node("TabBar", canvas);
        QoUi.BottomBand(bar, 0, TAB_BAR, 0, 0);
        QoUi.AddImage(bar, QoStyle.Surface, raycast: true);
        var line = QoUi.Node("Line", bar.transform);
        QoUi.TopBand(line, 0, 2, 0, 0);
        QoUi.AddImage(line, QoStyle.Divider);
        var group = bar.AddComponent<QoToggleGroup>();
        (string Key, Action<bool> Change)[] tabs =
        [
            ("Home.Tab.Home", home.ClickHomeToggle),
            ("Home.Tab.Records", home.ClickStatusToggle),
            ("Home.Tab.Notices", home.ClickAlarmToggle),
            ("Home.Tab.Settings", home.ClickSettingToggle),
        ];
        var toggles = new QoToggle2[tabs.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            var toggle = QoUi.Toggle(bar.transform, "Tab" + i, "", QoStyle.Look.Chip, QoStyle.FontLabel, QoStyle.RadiusPill, inset: 4);
            // 1.5 is the middle of the indexes 0 to 3, so the centres fall at -450, -150, 150 and
            // 450; with a width of 260 that leaves 40 between tabs. Another number of tabs needs
            // another middle.
            QoUi.Place(toggle.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2((i - 1.5f) * 300, 0), new Vector2(260, 80));
            ShellUi.Localize(toggle, tabs[i].Key);
            toggle.m_Group = group;
            toggle.onChangeEvent!.AddListener(tabs[i].Change);
            toggles[i] = toggle;
        }
        group.m_Toggles = toggles;
        // These fixed indexes rely on the order of the tabs array, so a tab inserted in the middle
        // must shift them.
        home.m_HomeToggle = toggles[0];
        home.m_StatusToggle = toggles[1];
        home.m_AlarmToggle = toggles[2];
        home.m_SettingToggle = toggles[3];
    }
}
